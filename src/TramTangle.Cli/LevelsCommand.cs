using TramTangle.Game.Simulation;

namespace TramTangle.Cli;

/// <summary>levels verify | rate | order: the shipped level set, proven, rated and put in order.</summary>
internal static class LevelsCommand
{
    public const string Subcommands = "levels takes a subcommand: verify, rate [--plot FILE.png] [--write] [--content DIR], order [--write] [--content DIR]";

    public static int Run(string[] args, TextWriter stdout)
    {
        if (args.Length == 0) throw new UsageException(Subcommands);
        return args[0] switch
        {
            "verify" when args.Length == 1 => Verify(stdout),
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
}
