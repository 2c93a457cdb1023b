using System.Diagnostics;
using System.Text.RegularExpressions;
using TramTangle.Game.Levels;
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
    /// what it comes to for 300 levels, and names the levels that were not proven. With total
    /// above the shipped count, the set is filled up to total levels with copies of the shipped
    /// levels whose solutions need no booster (under new ids, in a temporary content folder that
    /// is removed afterwards): a set of the full size before the levels exist.
    /// </summary>
    public static void Run(int rounds, TextWriter output, int? total = null)
    {
        var content = ShippedLevels.ContentRoot;
        string? copies = null;
        if (total is { } n && n > ShippedLevels.Ids(content).Count)
        {
            copies = FilledUp(content, n);
            content = copies;
        }
        try
        {
            Time(content, rounds, output, copies != null ? " (the shipped levels and copies)" : "");
        }
        finally
        {
            if (copies != null) Directory.Delete(copies, recursive: true);
        }
    }

    private static void Time(string content, int rounds, TextWriter output, string what)
    {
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
        output.WriteLine($"levels verify, {count} levels{what} on {Cores} threads ({rounds} runs after a warm-up): median {median:0.00} s " +
                         $"(min {times.Min():0.00}, max {times.Max():0.00}); {median / count * 1000:0} ms per level, " +
                         $"{median / count * 300:0.0} s for 300 at that rate" +
                         (unproven.Count == 0 ? "; every level proven" : $"; NOT proven: levels {string.Join(", ", unproven)}"));
    }

    private static readonly Regex IdField = new("\"id\"\\s*:\\s*\\d+", RegexOptions.CultureInvariant);

    /// <summary>A temporary content folder with the shipped levels and copies of the booster-free ones, total levels in all.</summary>
    private static string FilledUp(string content, int total)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tramtangle-verify-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.GetDirectoryName(LevelAddresses.SolutionFilePath(dir, 1))!);
        var ids = ShippedLevels.Ids(content);
        foreach (var id in ids) Copy(content, id, dir, id);
        var plain = ids.Where(id => !File.ReadAllText(LevelAddresses.SolutionFilePath(content, id)).Contains("\"booster\"", StringComparison.Ordinal)).ToList();
        for (var next = ids.Max() + 1; Directory.GetFiles(Path.Combine(dir, LevelAddresses.ContentFolder), "*.json").Length < total; next++)
            Copy(content, plain[(next - 1) % plain.Count], dir, next);
        return dir;
    }

    private static void Copy(string content, int id, string dir, int asId)
    {
        var level = File.ReadAllText(LevelAddresses.FilePath(content, id));
        File.WriteAllText(LevelAddresses.FilePath(dir, asId), IdField.Replace(level, $"\"id\": {asId}", 1));
        File.Copy(LevelAddresses.SolutionFilePath(content, id), LevelAddresses.SolutionFilePath(dir, asId));
    }
}
