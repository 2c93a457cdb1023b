using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(TramTangle.Benchmarks.EngineFrameBenchmark).Assembly).Run(args);
