/*
 * Times an empty window and a game by launching each as a child process and reading one line of
 * figures from its standard output. The compare mode starts this same program again in its empty
 * mode, so the floor goes through the same launch and parsing as the game. Measure puts a launch
 * timestamp in the child's environment and SinceLaunch reads it back there, which makes process
 * start-up part of the first-frame figure. Compare keeps the runs of all rounds in one list, whose
 * order pairs a game's run with the empty window of its round.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Raylib_cs;

namespace TramTangle.WindowFloor;

/// <summary>
/// The floor under the desktop figures: an empty Raylib-cs window drawn as fast as it goes
/// (`empty`), and a runner that measures it next to the game in the same session (`compare`),
/// so that the figures are taken as ratios on a noisy, shared machine.
/// </summary>
public static class Program
{
    private const string Usage =
        """
        Usage (under a display, e.g. xvfb-run -a):
          TramTangle.WindowFloor empty [--frames N] [--window WxH]
              an empty window: N cleared frames without vsync; prints "perf {json}"
          TramTangle.WindowFloor compare [--runs R] [--frames N] [--game [NAME=]PATH]... [--level ID|FILE]... [--started-before]
              R rounds of: the empty window, then each game (default: the Release build) on each level
              (default: 12 and benchmarks/Levels/Crowded 20x20.json), each with --perf N; prints every
              round and the medians. Two games (--game before=... --game after=...) are measured side
              by side in the same rounds. Each game starts in a fresh data folder; with --started-before
              it has run once in that folder first, as at a player's every start but the first.
        """;

    /// <summary>
    /// Measure writes a raw Stopwatch tick count under this name and SinceLaunch reads it in the
    /// child, so both must keep the same unit and clock.
    /// </summary>
    private const string LaunchTimestampVariable = "TRAMTANGLE_LAUNCH_TIMESTAMP";

    public static int Main(string[] args)
    {
        try
        {
            // With no arguments FirstOrDefault gives null, which falls to the usage arm; the
            // slices are only taken once a first argument has matched.
            return args.FirstOrDefault() switch
            {
                "empty" => Empty(args[1..]),
                "compare" => Compare(args[1..]),
                _ => Fail(Usage),
            };
        }
        catch (FormatException e)
        {
            // Option errors from both modes arrive here as FormatException and end with exit code
            // 2. Other exceptions, such as a child that printed no figures, are not caught.
            return Fail(e.Message + "\n" + Usage);
        }
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine(message);
        return 2;
    }

    private static int Empty(string[] args)
    {
        var frames = 600;
        int width = 540, height = 960;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames": frames = PositiveInt(Value(args, ref i)); break;
                case "--window":
                    var parts = Value(args, ref i).Split('x');
                    if (parts.Length != 2) throw new FormatException("--window expects WIDTHxHEIGHT");
                    (width, height) = (PositiveInt(parts[0]), PositiveInt(parts[1]));
                    break;
                default: throw new FormatException($"Unknown option '{args[i]}'.");
            }
        }
        // Checked before any window call, so a missing display ends in a one-line message and exit
        // code 2.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return Fail("No display: run under xvfb-run -a.");

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The game's own window flags when it measures (no vsync; no multisampling on a virtual display).
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(width, height, "floor");
        // A target of 0 means no frame cap; with one, the loop would measure the waiting and not
        // the drawing.
        Raylib.SetTargetFPS(0);
        var times = new long[frames];
        double? firstFrame = null;
        // One frame more than asked is drawn because frame 0 is kept out of the samples: with 600
        // frames, f runs from 0 to 600 and fills times[0] to times[599].
        for (var f = 0; f < frames + 1 && !Raylib.WindowShouldClose(); f++)
        {
            var start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(30, 34, 40, 255));
            Raylib.EndDrawing();
            // Only the first pass assigns this, after EndDrawing, so the figure covers everything
            // from launch to the first finished frame.
            firstFrame ??= SinceLaunch();
            // The first frame pays for the window's set-up; it is the start figure, not a frame.
            if (f > 0) times[f - 1] = Stopwatch.GetTimestamp() - start;
        }
        Array.Sort(times);
        // Takes the lower middle sample without averaging: index 299 of 600, index 2 of 5.
        // Multiplying by 1000.0 before the division keeps the fraction of a millisecond.
        var median = times[(frames - 1) / 2] * 1000.0 / Stopwatch.Frequency;
        // Read while the window is still open, so that the memory it holds is counted.
        var rss = Environment.WorkingSet / 1048576.0;
        Raylib.CloseWindow();
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"empty window: frame {median:0.000} ms (median of {frames}), first frame {firstFrame:0.0} ms, resident {rss:0.0} MB"));
        // Measure looks for this line by its "perf {" start and reads the names as keys, so a
        // renamed figure must be renamed in Compare too. The invariant culture keeps the decimal
        // point that JSON requires.
        Console.WriteLine(string.Create(inv, $"perf {{\"frames\":{frames},\"frame_ms\":{median:0.0000},\"first_frame_ms\":{firstFrame:0.00},\"rss_mb\":{rss:0.00}}}"));
        return 0;
    }

    private static double SinceLaunch()
    {
        // The clock is read first, so that looking up and parsing the variable adds nothing to the
        // result.
        var now = Stopwatch.GetTimestamp();
        if (long.TryParse(Environment.GetEnvironmentVariable(LaunchTimestampVariable), out var launched) && launched > 0)
            return (now - launched) * 1000.0 / Stopwatch.Frequency;
        // Without a usable launch timestamp, as when started by hand, the time is counted from the
        // process start time on the wall clock.
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    /// <summary>
    /// One child's result in one round. Name is the row label that groups runs across rounds;
    /// Figures is keyed by the property names of the perf line.
    /// </summary>
    private sealed record Run(string Name, IReadOnlyDictionary<string, double> Figures);

    private static int Compare(string[] args)
    {
        var runs = 3;
        var frames = 600;
        var games = new List<(string Name, string Path)>();
        var levels = new List<string>();
        var startedBefore = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--runs": runs = PositiveInt(Value(args, ref i)); break;
                case "--frames": frames = PositiveInt(Value(args, ref i)); break;
                case "--game":
                    var named = Value(args, ref i);
                    var eq = named.IndexOf('=');
                    // "before=out/Game" gives the name "before" and the path after the sign.
                    // Without a sign, or with one in first place, the whole text is taken as the
                    // path and the name is "game".
                    games.Add(eq > 0 ? (named[..eq], Path.GetFullPath(named[(eq + 1)..])) : ("game", Path.GetFullPath(named)));
                    break;
                case "--level": levels.Add(Value(args, ref i)); break;
                case "--started-before": startedBefore = true; break;
                default: throw new FormatException($"Unknown option '{args[i]}'.");
            }
        }
        if (levels.Count == 0) levels.AddRange(["12", Path.GetFullPath("benchmarks/Levels/Crowded 20x20.json")]);
        if (games.Count == 0) games.Add(("game", Path.GetFullPath("src/TramTangle.Desktop/bin/Release/net10.0/TramTangle.Desktop")));
        // Every path is checked before the first round, so a mistyped one does not cost the rounds
        // already measured.
        foreach (var (_, game) in games)
            if (!File.Exists(game)) return Fail($"No game program at '{game}': build src/TramTangle.Desktop -c Release first, or pass --game.");
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("The runner's own path is unknown.");

        var all = new List<Run>();
        for (var r = 0; r < runs; r++)
        {
            // Each round begins with its own floor, so that a slow spell of the machine tends to
            // weigh on both sides of that round's ratios.
            all.Add(new Run("empty", Measure(self, ["empty", "--frames", frames.ToString(CultureInfo.InvariantCulture)])));
            foreach (var (name, game) in games)
            foreach (var level in levels)
            {
                var data = Directory.CreateTempSubdirectory("tramtangle-perf-");
                try
                {
                    // The game's name goes into the label only when there are several games;
                    // otherwise the level alone tells the rows apart.
                    var label = games.Count > 1 ? $"{name}, {LevelName(level)}" : LevelName(level);
                    // This run only leaves its state in the folder; its figures are dropped. It
                    // must use the same folder as the measured run below.
                    if (startedBefore) Measure(game, ["--perf", "1", "--level", level, "--data-dir", data.FullName]);
                    all.Add(new Run(label, Measure(game,
                        ["--perf", frames.ToString(CultureInfo.InvariantCulture), "--level", level, "--data-dir", data.FullName])));
                }
                finally
                {
                    // Runs even when Measure throws, so that a failed round leaves no temporary
                    // folder behind.
                    data.Delete(recursive: true);
                }
            }
            // Prints just the round that has ended: one floor plus one run per game and level.
            // With one game and two levels that is 3 entries, so after round two 3 of 6 are
            // skipped.
            Console.WriteLine(string.Join("  ", all.Skip(all.Count - 1 - levels.Count * games.Count).Select(x =>
                string.Create(CultureInfo.InvariantCulture, $"{x.Name}: {x.Figures["frame_ms"]:0.00} ms, start {x.Figures["first_frame_ms"]:0} ms, {x.Figures["rss_mb"]:0} MB"))));
        }

        var floors = all.Where(x => x.Name == "empty").ToList();
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine();
        Console.WriteLine($"medians of {runs} runs, ratios to the empty window taken run by run:");
        Console.WriteLine("program                        frame ms  ÷ empty   start ms  ÷ empty   resident MB   bytes/frame");
        Console.WriteLine(string.Create(inv, $"{"empty window",-30} {Median(floors, "frame_ms"),8:0.00}            {Median(floors, "first_frame_ms"),8:0}            {Median(floors, "rss_mb"),11:0.0}"));
        foreach (var name in all.Select(x => x.Name).Distinct().Where(n => n != "empty"))
        {
            var mine = all.Where(x => x.Name == name).ToList();
            // The i-th run of a label is set against the i-th floor, which relies on a label
            // occurring once per round. Game frames of 2, 6 and 4 ms over floors of 1, 2 and 2 ms
            // give ratios 2, 3 and 2, hence a median of 2.
            var frameRatio = MedianOf(mine.Select((x, i) => x.Figures["frame_ms"] / floors[i].Figures["frame_ms"]));
            var startRatio = MedianOf(mine.Select((x, i) => x.Figures["first_frame_ms"] / floors[i].Figures["first_frame_ms"]));
            Console.WriteLine(string.Create(inv,
                $"{name,-30} {Median(mine, "frame_ms"),8:0.00}  {frameRatio,6:0.00}×   {Median(mine, "first_frame_ms"),8:0}  {startRatio,6:0.00}×   {Median(mine, "rss_mb"),11:0.0}   {Median(mine, "bytes_per_frame"),11:0}"));
        }
        return 0;
    }

    /// <summary>
    /// "12" becomes "level 12", and a path ending in "Crowded 20x20.json" becomes "Crowded 20x20".
    /// </summary>
    private static string LevelName(string level) =>
        int.TryParse(level, out _) ? "level " + level : Path.GetFileNameWithoutExtension(level);

    /// <summary>
    /// A figure that a program did not print counts as 0 here, whereas the line printed after each
    /// round needs its three keys to be present.
    /// </summary>
    private static double Median(List<Run> runs, string key) => MedianOf(runs.Select(x => x.Figures.GetValueOrDefault(key)));

    private static double MedianOf(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        if (sorted.Length == 0) return 0;
        // An even count averages the middle pair: 1, 2, 3, 4 gives 2.5.
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    /// <summary>Starts the program, waits for it and reads the figures from its "perf {json}" line.</summary>
    private static Dictionary<string, double> Measure(string program, string[] arguments)
    {
        var psi = new ProcessStartInfo(program, arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Stamped right before the start, so the cost of creating the process is part of the
        // child's first-frame time.
        psi.Environment[LaunchTimestampVariable] = Stopwatch.GetTimestamp().ToString(CultureInfo.InvariantCulture);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"Could not start '{program}'.");
        // Standard error is drained in the background while standard output is read to its end;
        // reading them one after the other could block both processes once a pipe filled up.
        var error = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        // The last matching line wins. A missing one is an error that carries both outputs and the
        // exit code, which is not otherwise examined.
        var line = output.Split('\n').LastOrDefault(l => l.StartsWith("perf {", StringComparison.Ordinal))
            ?? throw new InvalidOperationException($"'{program} {string.Join(' ', arguments)}' printed no figures (exit {p.ExitCode}):\n{output}\n{error.Result}");
        using var doc = JsonDocument.Parse(line["perf ".Length..]);
        // Values that are not numbers are left out, so a program may add text to its line without
        // breaking the parsing.
        return doc.RootElement.EnumerateObject().Where(x => x.Value.ValueKind == JsonValueKind.Number)
            .ToDictionary(x => x.Name, x => x.Value.GetDouble());
    }

    private static string Value(string[] args, ref int i)
    {
        if (i + 1 >= args.Length) throw new FormatException($"{args[i]} needs a value.");
        // Moves the caller's index onto the value, so that its loop goes on with the next option.
        return args[++i];
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so "-5", "+5" and " 5" are refused, as are 0 and
    /// numbers too large for an int.
    /// </summary>
    private static int PositiveInt(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n : throw new FormatException($"'{text}' is not a whole number above 0.");
}
