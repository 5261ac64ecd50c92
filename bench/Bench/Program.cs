using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Bench.Net.XXTEABench).Assembly).Run(args);
return 0;
