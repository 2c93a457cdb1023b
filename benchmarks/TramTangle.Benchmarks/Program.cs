using BenchmarkDotNet.Running;

// "--probe" runs the level frame window once and says what it saw, without the benchmark runner.
if (args is ["--probe"])
{
    Console.WriteLine(new TramTangle.Benchmarks.LevelFrameBenchmark().Probe());
    Console.WriteLine(new TramTangle.Benchmarks.JoinedFrameBenchmark().Probe());
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(TramTangle.Benchmarks.EngineFrameBenchmark).Assembly).Run(args);
