using BenchmarkDotNet.Attributes;
using TramTangle.Engine.Hosting;
using TramTangle.Game.Levels;
using TramTangle.Game.Simulation;

namespace TramTangle.Benchmarks;

/// <summary>
/// Headless frames of a board where nothing is touched, level 12 against the 20x20 board with 60
/// buses: what standing objects cost. The Ratio column is the big board's frame over level 12's.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(LevelFrameBenchmark.FullyCompiled))]
public class IdleFrameBenchmark
{
    public const int Frames = 60;

    private LevelTemplate level12 = null!;
    private LevelTemplate big = null!;
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        level12 = LevelFile.LoadFromContent(ShippedLevels.ContentRoot, 12).Template!;
        big = BigBoard.Template();
    }

    [IterationSetup(Target = nameof(Level12))]
    public void OpenLevel12() => Open(level12);

    [IterationSetup(Target = nameof(Board20x20))]
    public void OpenBig() => Open(big);

    private void Open(LevelTemplate level)
    {
        host = LevelSimulator.Open(level);
        // Past the stations' and vehicles' first settling.
        host.Advance(1);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    public void Level12() => host.Step(Frames);

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Board20x20() => host.Step(Frames);

    [IterationCleanup]
    public void Close() => host.Dispose();
}
