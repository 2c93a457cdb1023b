using BenchmarkDotNet.Attributes;
using TramTangle.Engine.Hosting;
using TramTangle.Game.Board;
using TramTangle.Game.Levels;
using TramTangle.Game.Simulation;

namespace TramTangle.Benchmarks;

/// <summary>
/// Headless frames of the busiest lock level (17): its red bus at the first stop boards,
/// completes and sends its key into the blue padlock, while the other key waits under the ice of
/// its bus and the stones stand. Each iteration opens the level afresh (not measured).
/// </summary>
[MemoryDiagnoser]
[Config(typeof(LevelFrameBenchmark.FullyCompiled))]
public class LockLevelFrameBenchmark
{
    public const int LevelId = 17;
    public const int Frames = 60;

    private LevelTemplate level = null!;
    private HeadlessHost host = null!;
    private bool unlocked;

    [GlobalSetup]
    public void Setup() => level = LevelFile.LoadFromContent(ShippedLevels.ContentRoot, LevelId).Template!;

    [IterationSetup]
    public void OpenLevel()
    {
        host = LevelSimulator.Open(level);
        host.Advance(1.3);
        var carrier = Vehicle("v1");
        LevelSimulator.Drag(host, carrier.Transform, level.CellCentre(new Cell(0, 5)) + new System.Numerics.Vector3(0, 0, 0.5f));
        // The measured second holds the last landings, the completion and the key's jump.
        if (!host.AdvanceUntil(() => carrier.myItems.Count == carrier.mySeats.Count, 3)) throw new InvalidOperationException("The red bus did not board.");
        unlocked = false;
        using var _ = host.Enter();
        KeyBehaviour.OnKeyUsed += (_, _) => unlocked = true;
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void KeyIntoItsLock() => host.Step(Frames);

    [IterationCleanup]
    public void Check()
    {
        host.Dispose();
        if (!unlocked) throw new InvalidOperationException("The frames measured did not see the key open its station.");
    }

    private ItemCollectorBehaviour Vehicle(string id) =>
        host.Context.Scenes.FindObjectsOfType<ItemCollectorBehaviour>().First(v => v.Name == id);
}
