using System.Globalization;
using TramTangle.Game.Levels;
using TramTangle.Game.Simulation;

namespace TramTangle.Cli;

/// <summary>simulate [--level FILE|ID] (--moves FILE | --solution) [--seconds N] [--data-dir DIR]</summary>
internal static class SimulateCommand
{
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        string? levelArg = null, movesArg = null, dataDir = null;
        var solution = false;
        var seconds = LevelSimulator.DefaultSeconds;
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
                    dataDir = CliApp.Value(args, ref i);
                    break;
                case "--solution":
                    solution = true;
                    break;
                case "--seconds":
                    if (!double.TryParse(CliApp.Value(args, ref i), NumberStyles.Float, CultureInfo.InvariantCulture, out seconds)
                        || !double.IsFinite(seconds) || seconds <= 0 || seconds > 86400)
                        throw new UsageException("--seconds needs a number of game seconds above 0 (at most 86400)");
                    break;
                default:
                    throw new UsageException($"unknown option '{args[i]}'");
            }
        }
        if (levelArg == null && dataDir == null) throw new UsageException("simulate needs --level FILE|ID or --data-dir DIR");
        if (solution == (movesArg != null)) throw new UsageException("simulate needs one of --moves FILE or --solution");

        var content = ShippedLevels.ContentRoot;
        if (dataDir != null) return RunInDataFolder(dataDir, levelArg, movesArg, seconds, stdout, stderr);
        var loaded = ShippedLevels.LoadLevel(levelArg!, content);
        if (loaded.Template is not { } level) throw new UsageException(string.Join(Environment.NewLine, loaded.Faults), showUsage: false);
        var moves = solution ? ShippedLevels.LoadSolution(level, content) : MovesFile.Load(movesArg!, level);
        if (moves.Moves is not { } list) throw new UsageException(string.Join(Environment.NewLine, moves.Faults), showUsage: false);

        var result = LevelSimulator.Run(level, list, seconds);
        Print(result, stdout, stderr);
        return 0;
    }

    // The level is the given one, or the one sequencing chooses for the data folder.
    private static int RunInDataFolder(string dataDir, string? levelArg, string? movesArg, double seconds, TextWriter stdout, TextWriter stderr)
    {
        var content = ShippedLevels.ContentRoot;
        LevelTemplate? given = null;
        if (levelArg != null)
        {
            var loaded = ShippedLevels.LoadLevel(levelArg, content);
            given = loaded.Template ?? throw new UsageException(string.Join(Environment.NewLine, loaded.Faults), showUsage: false);
        }
        SimulationResult result;
        try
        {
            result = LevelSimulator.RunInDataFolder(dataDir, given, level =>
            {
                var moves = movesArg == null ? ShippedLevels.LoadSolution(level, content) : MovesFile.Load(movesArg, level);
                return (moves.Moves, string.Join(Environment.NewLine, moves.Faults));
            }, seconds);
        }
        catch (InvalidOperationException e)
        {
            throw new UsageException(e.Message, showUsage: false);
        }
        Print(result, stdout, stderr);
        return 0;
    }

    private static void Print(SimulationResult result, TextWriter stdout, TextWriter stderr)
    {
        foreach (var note in result.Notes) stderr.WriteLine("note: " + note);
        foreach (var e in result.Events) stdout.WriteLine(e.ToJson());
    }
}
