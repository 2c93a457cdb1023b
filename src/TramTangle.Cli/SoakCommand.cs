/*
 * Plays many level sessions in a row inside one process, to reveal memory or time that grows with
 * each level. Run keeps one FolderPlay open for the whole loop, so whatever sessions leave behind
 * adds up. Each turn takes the next session, plays the solution that SimulateCommand.Moves finds,
 * continues, ends and prints a Line. The first session that is not won stops the run with 1 and no
 * summary. Otherwise Summary compares start with end, and errors held by the host still turn the
 * exit code to 1.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using TramTangle.Engine.Timing;
using TramTangle.Game.Simulation;

namespace TramTangle.Cli;

/// <summary>
/// soak --data-dir DIR --levels N: N levels in one run as a player plays them (shipped solutions,
/// Continue after each win), one line per level, then the managed heap after a full collection and
/// the time per level of the first and the last tenth, to show what grows from level to level.
/// </summary>
internal static class SoakCommand
{
    public const int MaxLevels = 100_000;

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, IClock? clock)
    {
        string? dataDir = null;
        int? levels = null;
        var seconds = LevelSimulator.DefaultSeconds;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--data-dir":
                    dataDir = CliApp.DataDir(args, ref i);
                    break;
                case "--levels":
                    levels = CliApp.Count(args, ref i, MaxLevels, "--levels needs a number of levels");
                    break;
                default:
                    throw new UsageException($"unknown option '{args[i]}'");
            }
        }
        if (dataDir == null || levels is not { } count) throw new UsageException("soak needs --data-dir DIR and --levels N");

        // At least 1, so that n % tenth below never divides by zero: 25 levels give 2, 5 levels
        // give 1.
        var tenth = Math.Max(1, count / 10);
        var times = new List<double>(count);
        // One figure per tenth: a level-to-level leak climbs through them, a plateau does not.
        var heapByTenth = new List<long>(10);
        using var play = FolderPlay.Open(dataDir, clock: clock);
        for (var n = 1; n <= count; n++)
        {
            // Covers session set-up, moves, Continue and End. On a played level the watch stops
            // before printing and before the heap is measured, so neither counts.
            var watch = Stopwatch.StartNew();
            var sim = play.NextSession();
            if (sim.Outcome == LevelSimulator.OutOfLives)
            {
                sim.End();
                stdout.WriteLine(Line(n, sim, watch.Elapsed.TotalMilliseconds));
                stderr.WriteLine($"error: level {n} of the soak: the out-of-lives panel opened instead of the board");
                return 1;
            }
            var moves = SimulateCommand.Moves(sim.Level, null, null);
            sim.PlayMoves(moves, seconds);
            if (sim.Won()) play.Continue(sim);
            sim.End();
            watch.Stop();
            times.Add(watch.Elapsed.TotalMilliseconds);
            stdout.WriteLine(Line(n, sim, watch.Elapsed.TotalMilliseconds));
            if (!sim.Won())
            {
                stderr.WriteLine($"error: level {n} of the soak (id {sim.Level.Id}) ended with {sim.Outcome}, not a win");
                // What that session reported, to see where it went wrong.
                var result = sim.Result();
                // These go to standard error, which keeps standard output to one line per level.
                foreach (var note in result.Notes) stderr.WriteLine("note: " + note);
                foreach (var e in result.Events) stderr.WriteLine(e.ToJson());
                return 1;
            }
            // The last level is left out because the reading after the loop covers it. 100 levels
            // are read at 10, 20 and so on to 90, then at the end, giving 10 figures; 25 levels
            // are read at each even number up to 24, then at the end, giving 13.
            if (n % tenth == 0 && n < count) heapByTenth.Add(HeapAfterFullCollection());
        }
        heapByTenth.Add(HeapAfterFullCollection());
        // With 25 levels this sets levels 1 and 2 against 24 and 25; a single level is compared
        // with itself.
        var first = times.Take(tenth).Average();
        var last = times.Skip(count - tenth).Average();
        stdout.WriteLine(Summary(count, heapByTenth, first, last));
        var errors = play.Host.UnexpectedErrors;
        foreach (var e in errors) stderr.WriteLine("error: " + e.Text);
        return errors.Count > 0 ? 1 : 0;
    }

    private static bool Won(this LevelSimulator sim) => sim.Outcome == LevelSimulator.Win;

    /// <summary>
    /// Objects with finalizers survive the first collection, so the finalizers are awaited and a
    /// second collection frees them. Without that, the figure would include garbage that is about
    /// to go.
    /// </summary>
    private static long HeapAfterFullCollection()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private static string Line(int n, LevelSimulator sim, double ms) => Json(w =>
    {
        w.WriteNumber("level", n);
        w.WriteNumber("id", sim.Level.Id);
        if (sim.Events[0].Number is { } number) w.WriteNumber("number", number);
        w.WriteString("outcome", sim.Outcome);
        w.WriteNumber("t", Math.Round(sim.Events[^1].T, 2));
        w.WriteNumber("ms", Math.Round(ms, 1));
    });

    private static string Summary(int count, List<long> heapByTenth, double first, double last) => Json(w =>
    {
        var heapFirst = heapByTenth[0];
        var heapEnd = heapByTenth[^1];
        w.WriteString("event", "soak");
        w.WriteNumber("levels", count);
        w.WriteNumber("heap_after_first_tenth", heapFirst);
        w.WriteNumber("heap_at_end", heapEnd);
        // The 100.0 makes this floating-point; whole numbers would lose the fraction before
        // rounding. Going from 4,000,000 to 5,000,000 bytes gives 25, and a shrinking heap gives a
        // negative figure.
        w.WriteNumber("heap_change_percent", Math.Round(100.0 * (heapEnd - heapFirst) / heapFirst, 1));
        w.WriteStartArray("heap_by_tenth");
        foreach (var heap in heapByTenth) w.WriteNumberValue(heap);
        w.WriteEndArray();
        w.WriteNumber("ms_per_level_first_tenth", Math.Round(first, 2));
        w.WriteNumber("ms_per_level_last_tenth", Math.Round(last, 2));
        w.WriteNumber("time_change_percent", Math.Round(100.0 * (last - first) / first, 1));
    });

    private static string Json(Action<Utf8JsonWriter> write)
    {
        using var stream = new MemoryStream();
        // The writer buffers its output, so it is disposed in its own scope before ToArray;
        // otherwise text could be missing from the stream.
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            write(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
