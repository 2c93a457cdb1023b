using TramTangle.Game.Simulation;

namespace TramTangle.Cli;

/// <summary>levels generate (see GenerateCommand); levels verify: every shipped level played with its solution; exit 1 unless all are won.</summary>
internal static class LevelsCommand
{
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Length > 0 && args[0] == "generate") return GenerateCommand.Run(args[1..], stdout, stderr);
        if (args.Length != 1 || args[0] != "verify") throw new UsageException("levels takes one subcommand: verify or generate");
        var results = ShippedLevels.Verify(ShippedLevels.ContentRoot);
        if (results.Count == 0) throw new UsageException($"no level files in '{ShippedLevels.ContentRoot}'");
        foreach (var r in results) stdout.WriteLine(r.ToJson());
        return results.All(r => r.Won) ? 0 : 1;
    }
}
