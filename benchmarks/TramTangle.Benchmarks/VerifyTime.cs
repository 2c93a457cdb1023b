using System.Diagnostics;
using TramTangle.Game.Simulation;

namespace TramTangle.Benchmarks;

/// <summary>The whole `levels verify`: every shipped level solved by the solver and played with its solution, in parallel.</summary>
public static class VerifyTime
{
    /// <summary>The cores the figure is stated for.</summary>
    public const int Cores = 8;

    /// <summary>
    /// Runs the verification once to warm up, then rounds times on at most <see cref="Cores"/>
    /// threads, timing each whole run; prints each run, the median, and the median per level with
    /// what it comes to for 300 levels, and names the levels that were not proven.
    /// </summary>
    public static void Run(int rounds, TextWriter output)
    {
        var content = ShippedLevels.ContentRoot;
        var times = new List<double>();
        var count = 0;
        var unproven = new SortedSet<int>();
        for (var round = 0; round <= rounds; round++)
        {
            var watch = Stopwatch.StartNew();
            var results = ShippedLevels.Verify(content, maxParallel: Cores);
            var wall = watch.Elapsed.TotalSeconds;
            unproven.UnionWith(results.Where(r => !r.Proven).Select(r => r.Id));
            count = results.Count;
            output.WriteLine(round == 0 ? $"warm-up: {wall:0.00} s for {count} levels" : $"run {round}: {wall:0.00} s");
            if (round > 0) times.Add(wall);
        }
        var median = PlayRate.Median(times);
        output.WriteLine($"levels verify, {count} levels on {Cores} threads ({rounds} runs after a warm-up): median {median:0.00} s " +
                         $"(min {times.Min():0.00}, max {times.Max():0.00}); {median / count * 1000:0} ms per level, " +
                         $"{median / count * 300:0.0} s for 300 at that rate" +
                         (unproven.Count == 0 ? "; every level proven" : $"; NOT proven: levels {string.Join(", ", unproven)}"));
    }
}
