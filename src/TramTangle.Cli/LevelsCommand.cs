using System.Globalization;
using TramTangle.Game.Simulation;
using TramTangle.Game.Solving;

namespace TramTangle.Cli;

/// <summary>
/// levels verify | solve | generate | rate | order: the shipped level set, proven, solved, generated, rated and put in order.
/// levels generate: see GenerateCommand.
/// levels verify: every shipped level solved by the solver and played with its solution; exit 1
/// unless all are proven.
/// levels solve FILE|ID [--max-states N] [--boosters [--number N]]: the solver's solution as a moves
/// file; exit 1 when the level has no solution, 2 when the search gave up at its bound.
/// </summary>
internal static class LevelsCommand
{
    public const int MaxStatesLimit = 50_000_000;

    public const string Subcommands = "levels takes one subcommand: verify, solve FILE|ID [--max-states N] [--boosters [--number N]], generate --recipe FILE --seed N --out DIR [...], rate [--plot FILE.png] [--write] [--content DIR], order [--write] [--content DIR]";

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Length == 0) throw new UsageException(Subcommands);
        return args[0] switch
        {
            "verify" when args.Length == 1 => Verify(stdout),
            "solve" => Solve(args[1..], stdout, stderr),
            "generate" => GenerateCommand.Run(args[1..], stdout, stderr),
            "order" => LevelOrderCommand.Run(args[1..], stdout),
            "rate" => LevelRateCommand.Run(args[1..], stdout),
            _ => throw new UsageException(Subcommands),
        };
    }

    private static int Verify(TextWriter stdout)
    {
        var results = ShippedLevels.Verify(ShippedLevels.ContentRoot);
        if (results.Count == 0) throw new UsageException($"no level files in '{ShippedLevels.ContentRoot}'");
        foreach (var r in results) stdout.WriteLine(r.ToJson());
        return results.All(r => r.Proven) ? 0 : 1;
    }

    /// <summary>The content folder of --content DIR (a folder that holds Levels/), else the program's own.</summary>
    internal static string ContentRoot(string[] args, ref int i)
    {
        var dir = CliApp.Value(args, ref i);
        if (!Directory.Exists(Path.Combine(dir, "Levels")))
            throw new UsageException($"--content '{dir}' has no Levels folder", showUsage: false);
        return dir;
    }

    private static int Solve(string[] args, TextWriter stdout, TextWriter stderr)
    {
        string? levelArg = null;
        int? number = null;
        var options = new SolverOptions();
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--max-states")
                options = options with { MaxStates = CliApp.Count(args, ref i, MaxStatesLimit, "--max-states needs a number of states") };
            else if (args[i] == "--boosters") options = options with { UseBoosters = true };
            else if (args[i] == "--number") number = CliApp.Count(args, ref i, SimulateCommand.MaxNumber, "--number needs a level number");
            else if (args[i].StartsWith("--", StringComparison.Ordinal)) throw new UsageException($"unknown option '{args[i]}'");
            else if (levelArg == null) levelArg = args[i];
            else throw new UsageException("levels solve takes one level: FILE or ID");
        }
        if (levelArg == null) throw new UsageException("levels solve needs a level: FILE or ID");
        var level = SimulateCommand.Load(levelArg, stderr);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var result = LevelSolver.Solve(level, options);
        var ms = watch.Elapsed.TotalMilliseconds;
        var s = result.Stats;
        stderr.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"states {s.StatesExplored}, dead ends {s.DeadEnds}, forced moves {s.ForcedMoves}, moves {s.SolutionLength}, seconds {s.SolutionSeconds:0.0}, slack {s.TimeSlack:0.00}, search {ms:0} ms"));
        if (result.Outcome != SolveOutcome.Solved)
        {
            stderr.WriteLine($"Level {level.Id}: {result.Bound}");
            return result.Outcome == SolveOutcome.NoSolution ? 1 : 2;
        }
        stderr.WriteLine($"Level {level.Id}: {result.Bound}");
        // Booster moves press the booster buttons: they are played where a player meets the level.
        if (result.Moves.Any(m => m.Booster != null)) number ??= ShippedLevels.FirstNumber(level.Id);
        var planned = SolutionTiming.ToPlannedMoves(level, result.Moves, number);
        stdout.WriteLine(TramTangle.Game.Levels.MovesFile.Write(planned));
        return 0;
    }
}
