/*
 * Runs the benchmarks of this assembly that the command-line arguments select.
 */
using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Bench.UI.UIFrameBench).Assembly).Run(args);
return 0;
