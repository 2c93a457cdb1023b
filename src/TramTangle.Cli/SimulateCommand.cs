/*
 * Plays one level session in the simulator and prints its events as JSON. Run reads the options
 * first, then takes one of two paths. Without a data folder it loads the level and moves and hands
 * both to LevelSimulator.Run; with one, RunInDataFolder has FolderPlay set up the session and
 * drives it step by step. Both paths end in Print, which supplies the exit code, and unusable
 * input leaves as a UsageException. SoakCommand shares Moves to find shipped solutions.
 */
using System.Globalization;
using TramTangle.Engine.Timing;
using TramTangle.Game.Levels;
using TramTangle.Game.Simulation;

namespace TramTangle.Cli;

/// <summary>simulate [--level FILE|ID] (--moves FILE | --solution) [--seconds N] [--data-dir DIR] [--number N] [--seed N]</summary>
internal static class SimulateCommand
{
    public const int MaxNumber = 1_000_000;

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, IClock? clock)
    {
        string? levelArg = null, movesArg = null, dataDir = null;
        int? number = null, seed = null;
        var solution = false;
        double? seconds = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--level":
                    levelArg = CliApp.Value(args, ref i);
                    break;
                case "--moves":
                    movesArg = CliApp.Value(args, ref i);
                    break;
                case "--data-dir":
                    dataDir = CliApp.DataDir(args, ref i);
                    break;
                case "--solution":
                    solution = true;
                    break;
                case "--number":
                    number = CliApp.Count(args, ref i, MaxNumber, "--number needs a level number");
                    break;
                case "--seconds":
                    // NaN and infinity parse as doubles, and NaN would slip through both range
                    // comparisons, hence the IsFinite test. 0 is refused; 0.5 and 86400 pass.
                    if (!double.TryParse(CliApp.Value(args, ref i), NumberStyles.Float, CultureInfo.InvariantCulture, out var s)
                        || !double.IsFinite(s) || s <= 0 || s > 86400)
                        throw new UsageException("--seconds needs a number of game seconds above 0 (at most 86400)");
                    seconds = s;
                    break;
                case "--seed":
                    // Only digits with an optional leading sign pass: "-5" is a seed, while " 5",
                    // "1,000" and values beyond int are refused.
                    if (!int.TryParse(CliApp.Value(args, ref i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
                        throw new UsageException("--seed needs a whole number");
                    seed = n;
                    break;
                default:
                    throw new UsageException($"unknown option '{args[i]}'");
            }
        }
        if (levelArg == null && dataDir == null) throw new UsageException("simulate needs --level FILE|ID or --data-dir DIR");
        // Equal sides mean both or neither: --solution with --moves gives true == true, neither
        // gives false == false, and both cases throw.
        if (solution == (movesArg != null)) throw new UsageException("simulate needs one of --moves FILE or --solution");

        // Stays null only when --data-dir was given, by the check above, so the code after the
        // folder branch can rely on a level.
        var given = levelArg == null ? null : Load(levelArg, stderr);
        if (dataDir != null)
            return RunInDataFolder(dataDir, given, levelArg, movesArg, seconds ?? LevelSimulator.DefaultSeconds, number, clock, stdout, stderr);
        // A recorded session brings its level number, seed and length; the options given win.
        var loaded = LoadMoves(given!, levelArg, movesArg);
        var planned = loaded.Moves!;
        // Filled in before the booster check, which must judge the number that will really be
        // played. For the length the order is option, recorded value, default: --seconds 30 beats
        // a recorded 90.
        number ??= loaded.Number;
        if (LevelSimulator.BoosterNumberProblem(planned, number) is { } problem) throw new UsageException(problem);
        var result = LevelSimulator.Run(given!, planned, seconds ?? loaded.Seconds ?? LevelSimulator.DefaultSeconds, number, seed ?? loaded.Seed);
        return Print(result, stdout, stderr);
    }

    /// <summary>A level file or shipped id; its faults as a usage error.</summary>
    internal static LevelTemplate Load(string levelArg, TextWriter? stderr = null)
    {
        var loaded = ShippedLevels.LoadLevel(levelArg, ShippedLevels.ContentRoot);
        // Written before the template is tested, so warnings appear even for a level that is then
        // refused.
        foreach (var warning in loaded.Warnings) stderr?.WriteLine("warning: " + warning);
        return loaded.Template ?? throw new UsageException(string.Join(Environment.NewLine, loaded.Faults), showUsage: false);
    }

    /// <summary>The moves file's moves, or the shipped solution of the level's id; faults name the level given.</summary>
    internal static IReadOnlyList<PlannedMove> Moves(LevelTemplate level, string? levelArg, string? movesArg) =>
        LoadMoves(level, levelArg, movesArg).Moves!;

    private static MovesLoadResult LoadMoves(LevelTemplate level, string? levelArg, string? movesArg)
    {
        // A whole number is a level id, anything else a file path: "12" is an id, "12.json" and
        // "-3" are paths. Digits too large for an int also count as a path.
        var isFile = levelArg != null && !int.TryParse(levelArg, NumberStyles.None, CultureInfo.InvariantCulture, out _);
        var name = isFile ? $"'{levelArg}'" : null;
        var moves = movesArg != null
            ? MovesFile.Load(movesArg, level, levelName: name)
            : ShippedLevels.LoadSolution(level, ShippedLevels.ContentRoot, name);
        return moves.IsValid ? moves : throw new UsageException(string.Join(Environment.NewLine, moves.Faults), showUsage: false);
    }

    // The level is the given one (at the folder's level number), or the one sequencing chooses there.
    private static int RunInDataFolder(string dataDir, LevelTemplate? given, string? levelArg, string? movesArg, double seconds,
        int? number, IClock? clock, TextWriter stdout, TextWriter stderr)
    {
        // A given level's moves are checked before anything is stored in the folder.
        var moves = given != null ? Moves(given, levelArg, movesArg) : null;
        using var play = FolderPlay.Open(dataDir, given, number, clock);
        var sim = play.NextSession();
        if (sim.Outcome != LevelSimulator.OutOfLives)
        {
            // Without a given level the moves can only be looked up now, because the session
            // decides which level is played.
            var planned = moves ?? Moves(sim.Level, null, movesArg);
            if (LevelSimulator.BoosterNumberProblem(planned, sim.Events[0].Number) is { } problem)
                throw new UsageException(problem + " in this data folder", showUsage: false);
            sim.PlayMoves(planned, seconds);
            // Continue runs only after a win, and before End is called.
            if (sim.Outcome == LevelSimulator.Win) play.Continue(sim);
        }
        sim.End();
        var code = Print(sim.Result(), stdout, stderr);
        // Running out of lives gives 1 even without a logged error. Any other outcome, a lost
        // level included, leaves the code to Print.
        return sim.Outcome == LevelSimulator.OutOfLives ? 1 : code;
    }

    /// <summary>The events on stdout, notes and the game's error lines on stderr; 1 when the game logged an error.</summary>
    private static int Print(SimulationResult result, TextWriter stdout, TextWriter stderr)
    {
        foreach (var note in result.Notes) stderr.WriteLine("note: " + note);
        foreach (var e in result.Events) stdout.WriteLine(e.ToJson());
        foreach (var error in result.Errors) stderr.WriteLine("error: " + error);
        return result.Errors.Count > 0 ? 1 : 0;
    }
}
