using System.Numerics;
using BenchmarkDotNet.Attributes;
using TramTangle.Engine.Hosting;
using TramTangle.Game.Board;
using TramTangle.Game.Levels;
using TramTangle.Game.Simulation;

namespace TramTangle.Benchmarks;

/// <summary>
/// Headless frames of the largest shipped level in the real game scene: the blue bus is boarding
/// at its stop while the player drags the yellow bus up to its own stop, where it starts boarding
/// too. Each iteration opens the level afresh (not measured) and measures a window of frames.
/// </summary>
[MemoryDiagnoser]
public class LevelFrameBenchmark
{
    public const int Frames = 30;

    private LevelTemplate level = null!;
    private HeadlessHost host = null!;
    private Vector3 from;
    private Vector3 to;

    [GlobalSetup]
    public void Setup()
    {
        var content = ShippedLevels.ContentRoot;
        level = ShippedLevels.Ids(content)
            .Select(id => LevelFile.LoadFromContent(content, id).Template!)
            .MaxBy(l => (l.Width * l.Height, l.Vehicles.Count))!;
        if (level.Id != 12) throw new InvalidOperationException($"The scripted moves are for level 12, the largest is {level.Id}.");
    }

    [IterationSetup]
    public void OpenLevel()
    {
        host = LevelSimulator.Open(level);
        LevelSimulator.Drag(host, Vehicle("v1").Transform, level.CellCentre(new Cell(3, 7)) + new Vector3(0.5f, 0, 0));
        LevelSimulator.Drag(host, Vehicle("v3").Transform, level.CellCentre(new Cell(2, 6)) + new Vector3(0, 0, 0.5f));
        var blue = Station("s2");
        var queued = blue.myItems.Count;
        host.AdvanceUntil(() => blue.myItems.Count < queued, 2);
        var yellow = Vehicle("v5").Transform;
        from = yellow.Position with { Y = 0 };
        to = from + new Vector3(0, 0, 1);
        host.PointerDownAtWorld(from);
        host.Step();
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void DragWhileBoarding()
    {
        for (var i = 1; i <= Frames; i++)
        {
            host.PointerMoveToWorld(Vector3.Lerp(from, to, Math.Min(1f, i / 12f)));
            host.Step();
        }
    }

    [IterationCleanup]
    public void Check()
    {
        // The window must have seen both: blue boarding and yellow dragged onto its stop.
        if (Station("s2").myItems.Count > 3 || Station("s1").myItems.Count > 3)
            throw new InvalidOperationException("The frames measured did not board passengers.");
    }

    private ItemCollectorBehaviour Vehicle(string id) =>
        host.Context.Scenes.FindObjectsOfType<ItemCollectorBehaviour>().First(v => v.Name == id);

    private ItemEntryPoint Station(string id) =>
        host.Context.Scenes.FindObjectsOfType<ItemEntryPoint>().First(s => s.Name == id);
}
