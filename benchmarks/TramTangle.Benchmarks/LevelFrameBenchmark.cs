using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using TramTangle.Engine.Hosting;
using TramTangle.Game.Board;
using TramTangle.Game.Levels;
using TramTangle.Game.Simulation;

namespace TramTangle.Benchmarks;

/// <summary>
/// Headless frames of level 12 in the real game scene (the largest of the hand-made levels, on
/// which the performance figures are taken): the yellow bus is boarding
/// at its stop while the player drags the blue bus up to its own stop, where it starts boarding
/// too. Each iteration opens the level afresh (not measured) and measures a window of frames.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(FullyCompiled))]
public class LevelFrameBenchmark
{
    /// <summary>
    /// One window per fresh level runs much of its code only a few times, so tiered compilation
    /// would still be promoting methods long after warm-up and the figures would drift from 210 to
    /// 45 µs over a run; compile every method fully at once to measure the settled game.
    /// </summary>
    public sealed class FullyCompiled : ManualConfig
    {
        public FullyCompiled() => AddJob(Job.Default
            .WithEnvironmentVariables(new EnvironmentVariable("DOTNET_TieredCompilation", "0"))
            .WithWarmupCount(10)
            .WithIterationCount(40));
    }

    public const int Frames = 60;
    public const int DragFrames = 20;

    private LevelTemplate level = null!;
    private HeadlessHost host = null!;
    private Vector3 from;
    private Vector3 to;
    private readonly HashSet<string> boardedAt = new();

    [GlobalSetup]
    public void Setup()
    {
        // The scripted moves below are level 12's; the generated levels after 40 are larger.
        level = LevelFile.LoadFromContent(ShippedLevels.ContentRoot, 12).Template!;
    }

    [IterationSetup]
    public void OpenLevel()
    {
        host = LevelSimulator.Open(level);
        // Stations and vehicles settle in the first 0.3 s, as in every solution.
        host.Advance(0.5);
        LevelSimulator.Drag(host, Vehicle("v1").Transform, level.CellCentre(new Cell(3, 7)) + new Vector3(0.5f, 0, 0));
        // Yellow drives onto its stop and starts boarding; blue is picked up at once.
        LevelSimulator.Drag(host, Vehicle("v5").Transform, level.CellCentre(new Cell(0, 6)) + new Vector3(0, 0, 0.5f));
        var blue = Vehicle("v3").Transform;
        from = blue.Position with { Y = 0 };
        to = level.CellCentre(new Cell(2, 6)) + new Vector3(0, 0, 0.5f);
        host.PointerDownAtWorld(from);
        host.Step();
        boardedAt.Clear();
        using var _ = host.Enter();
        ItemEntryPoint.OnPassengerBoarded += (station, _, _) => boardedAt.Add(station.Name);
    }

    // Drag for a third of a second, let go, and watch the blue bus board too.
    [Benchmark(OperationsPerInvoke = Frames)]
    public void DragWhileBoarding() => DragThenWatch(host, from, to);

    /// <summary>The measured frames: the held pointer moves to the target for DragFrames frames, lets
    /// go, and the rest of the Frames run on.</summary>
    public static void DragThenWatch(HeadlessHost host, Vector3 from, Vector3 to)
    {
        for (var i = 1; i <= Frames; i++)
        {
            if (i <= DragFrames) host.PointerMoveToWorld(Vector3.Lerp(from, to, Math.Min(1f, i / 12f)));
            else if (i == DragFrames + 1) host.PointerUpAtWorld(to);
            host.Step();
        }
    }

    [IterationCleanup]
    public void Check()
    {
        host.Dispose();
        // The window must have seen both: blue boarding and yellow dragged onto its stop and boarding.
        if (!boardedAt.Contains("s2") || !boardedAt.Contains("s1"))
            throw new InvalidOperationException($"The frames measured boarded at [{string.Join(", ", boardedAt)}], not at s1 and s2.");
    }

    private ItemCollectorBehaviour Vehicle(string id) =>
        host.Context.Scenes.FindObjectsOfType<ItemCollectorBehaviour>().First(v => v.Name == id);

    private ItemEntryPoint Station(string id) =>
        host.Context.Scenes.FindObjectsOfType<ItemEntryPoint>().First(s => s.Name == id);

    /// <summary>Runs the scripted window once and says what it saw (for a quick check without the benchmark runner).</summary>
    public string Probe()
    {
        Setup();
        OpenLevel();
        DragWhileBoarding();
        Check();
        return $"level {level.Id}: boarded at {string.Join(", ", boardedAt.Order())}";
    }
}
