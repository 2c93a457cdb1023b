using System.Numerics;
using BenchmarkDotNet.Attributes;
using TramTangle.Engine.Hosting;
using TramTangle.Game.Board;
using TramTangle.Game.Levels;
using TramTangle.Game.Simulation;

namespace TramTangle.Benchmarks;

/// <summary>
/// Headless frames of level 31 with two joined pairs: the green–yellow pair is boarding at the
/// yellow stop while the player drags the red–blue pair up to the red stop, where red starts
/// boarding too. The group's body drives two members and their copied shapes every step.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(LevelFrameBenchmark.FullyCompiled))]
public class JoinedFrameBenchmark
{
    public const int LevelId = 31;

    private LevelTemplate level = null!;
    private HeadlessHost host = null!;
    private Vector3 from;
    private Vector3 to;
    private readonly HashSet<string> boardedAt = new();

    [GlobalSetup]
    public void Setup() => level = LevelFile.LoadFromContent(ShippedLevels.ContentRoot, LevelId).Template!;

    [IterationSetup]
    public void OpenLevel()
    {
        host = LevelSimulator.Open(level);
        host.Advance(0.5);
        LevelSimulator.Drag(host, Vehicle("v4").Transform, level.CellCentre(new Cell(4, 5)) + new Vector3(0, 0, 0.5f));
        from = Vehicle("v1").Transform.Position with { Y = 0 };
        to = level.CellCentre(new Cell(0, 5)) + new Vector3(0, 0, 0.5f);
        host.PointerDownAtWorld(from);
        host.Step();
        boardedAt.Clear();
        using var _ = host.Enter();
        ItemEntryPoint.OnPassengerBoarded += (station, _, _) => boardedAt.Add(station.Name);
    }

    [Benchmark(OperationsPerInvoke = LevelFrameBenchmark.Frames)]
    public void DragGroupWhileBoarding() => LevelFrameBenchmark.DragThenWatch(host, from, to);

    [IterationCleanup]
    public void Check()
    {
        host.Dispose();
        // The window must have seen both: yellow boarding and the dragged pair's red bus boarding.
        if (!boardedAt.Contains("s1") || !boardedAt.Contains("s4"))
            throw new InvalidOperationException($"The frames measured boarded at [{string.Join(", ", boardedAt)}], not at s1 and s4.");
    }

    private ItemCollectorBehaviour Vehicle(string id) =>
        host.Context.Scenes.FindObjectsOfType<ItemCollectorBehaviour>().First(v => v.Name == id);

    /// <summary>Runs the scripted window once and says what it saw (for a quick check without the benchmark runner).</summary>
    public string Probe()
    {
        Setup();
        OpenLevel();
        DragGroupWhileBoarding();
        Check();
        return $"level {level.Id}: boarded at {string.Join(", ", boardedAt.Order())}";
    }
}
