using System.Globalization;
using TramTangle.Game.Levels;
using TramTangle.Game.Simulation;

namespace TramTangle.Cli;

/// <summary>simulate --level FILE|ID (--moves FILE | --solution) [--seconds N]</summary>
internal static class SimulateCommand
{
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        string? levelArg = null, movesArg = null;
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
        if (levelArg == null) throw new UsageException("simulate needs --level FILE|ID");
        if (solution == (movesArg != null)) throw new UsageException("simulate needs one of --moves FILE or --solution");

        var content = ShippedLevels.ContentRoot;
        var loaded = ShippedLevels.LoadLevel(levelArg, content);
        if (loaded.Template is not { } level) throw new UsageException(string.Join(Environment.NewLine, loaded.Faults), showUsage: false);
        var moves = solution ? ShippedLevels.LoadSolution(level, content) : MovesFile.Load(movesArg!, level);
        if (moves.Moves is not { } list) throw new UsageException(string.Join(Environment.NewLine, moves.Faults), showUsage: false);

        var result = LevelSimulator.Run(level, list, seconds);
        foreach (var note in result.Notes) stderr.WriteLine("note: " + note);
        foreach (var e in result.Events) stdout.WriteLine(e.ToJson());
        return 0;
    }
}
