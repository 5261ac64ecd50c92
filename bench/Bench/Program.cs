using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Bench.Lua.LuaBindingBench).Assembly).Run(args);
return 0;
