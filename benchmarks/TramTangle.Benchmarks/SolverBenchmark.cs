using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using TramTangle.Game.Levels;
using TramTangle.Game.Simulation;
using TramTangle.Game.Solving;

namespace TramTangle.Benchmarks;

/// <summary>The solver on the shipped 6x8 levels (9 to 12: 6 to 9 vehicles, 4 or 5 stations).</summary>
[MemoryDiagnoser]
[Config(typeof(LevelFrameBenchmark.FullyCompiled))]
public class SolverBenchmark
{
    [Params(9, 10, 11, 12)]
    public int LevelId;

    private LevelTemplate level = null!;

    [GlobalSetup]
    public void Setup() => level = LevelFile.LoadFromContent(ShippedLevels.ContentRoot, LevelId).Template!;

    [Benchmark]
    public SolveResult Solve()
    {
        var result = LevelSolver.Solve(level);
        if (result.Outcome != SolveOutcome.Solved) throw new InvalidOperationException($"Level {LevelId}: {result.Bound}");
        return result;
    }
}

/// <summary>Stopwatch figures for the solver over every shipped level, and for proving them (solve, time the moves in the scene, play them).</summary>
public static class SolveRate
{
    /// <summary>Each shipped level solved rounds times after a warm-up round: the median milliseconds per level and states explored.</summary>
    public static void PerLevel(int rounds, TextWriter output)
    {
        var content = ShippedLevels.ContentRoot;
        var total = 0.0;
        foreach (var id in ShippedLevels.Ids(content))
        {
            var level = LevelFile.LoadFromContent(content, id).Template!;
            var times = new List<double>();
            SolveResult? result = null;
            for (var round = 0; round <= rounds; round++)
            {
                var watch = Stopwatch.StartNew();
                result = LevelSolver.Solve(level);
                if (round > 0) times.Add(watch.Elapsed.TotalMilliseconds);
            }
            times.Sort();
            var median = times[times.Count / 2];
            total += median;
            output.WriteLine($"level {id} ({level.Width}x{level.Height}, {level.Vehicles.Count} vehicles): {median:0.00} ms, {result!.Outcome}, {result.Stats.StatesExplored} states, {result.Stats.SolutionLength} moves");
        }
        output.WriteLine($"all: {total:0.0} ms");
    }

    /// <summary>Every shipped level solved, its solution timed in the scene and played to the win, in parallel: the wall seconds.</summary>
    public static void Proof(TextWriter output)
    {
        var content = ShippedLevels.ContentRoot;
        var ids = ShippedLevels.Ids(content);
        var watch = Stopwatch.StartNew();
        var won = 0;
        Parallel.ForEach(ids, id =>
        {
            var proof = SolutionTiming.Prove(LevelFile.LoadFromContent(content, id).Template!, new SolverOptions { UseBoosters = true });
            if (proof.Won) Interlocked.Increment(ref won);
        });
        output.WriteLine($"{won} of {ids.Count} levels proved in {watch.Elapsed.TotalSeconds:0.00} s on {Environment.ProcessorCount} processors");
    }
}
