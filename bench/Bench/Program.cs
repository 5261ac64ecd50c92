using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Bench.Net.EventBusRoundTripBench).Assembly).Run(args);
return 0;
