using TramTangle.Game.Simulation;

namespace TramTangle.Cli;

/// <summary>levels verify: every shipped level played with its solution; exit 1 unless all are won.</summary>
internal static class LevelsCommand
{
    public static int Run(string[] args, TextWriter stdout)
    {
        if (args.Length != 1 || args[0] != "verify") throw new UsageException("levels takes one subcommand: verify");
        var results = ShippedLevels.Verify(ShippedLevels.ContentRoot);
        if (results.Count == 0) throw new UsageException($"no level files in '{ShippedLevels.ContentRoot}'");
        foreach (var r in results) stdout.WriteLine(r.ToJson());
        return results.All(r => r.Won) ? 0 : 1;
    }
}
