/*
 * Guards two properties of the level solver: its sources name no engine, board or simulation
 * namespace, and its timing figures equal the game's. The first check reads the solver's source
 * files from the repository, while the second compares constants directly, so retiming an
 * animation in the game fails here until the solver's figure follows.
 */
using TramTangle.Game.Board;
using TramTangle.Game.Simulation;
using TramTangle.Game.Solving;

namespace TramTangle.Tests.Game.Solving;

public class SolverModelTests
{
    private static string SolvingFolder()
    {
        // Climbs from the test binaries until a folder holds the solution file; root turns null
        // once the top of the drive is passed.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "TramTangle.slnx"))) root = root.Parent;
        Assert.True(root != null, $"Could not find the repository root above {AppContext.BaseDirectory}.");
        return Path.Combine(root!.FullName, "src", "TramTangle.Game", "Solving");
    }

    // The model is plain data and rules: it must run without the game scene or the engine.
    [Fact]
    public void No_file_of_the_solver_uses_the_engine_or_the_board_scene()
    {
        var files = Directory.GetFiles(SolvingFolder(), "*.cs", SearchOption.AllDirectories);
        // With no files the loop below would pass without checking anything.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var text = File.ReadAllText(file);
            // The search runs over raw text, so even a mention in a comment fails.
            Assert.DoesNotContain("TramTangle.Engine", text);
            Assert.DoesNotContain("TramTangle.Game.Board", text);
            Assert.DoesNotContain("TramTangle.Game.Simulation", text);
        }
    }

    // The timing model's figures are the game's own.
    [Fact]
    public void The_timing_figures_are_the_games()
    {
        Assert.Equal(ItemEntryPoint.LookInterval, SolverTiming.LookSeconds, 1e-6);
        Assert.Equal(ItemEntryPoint.ChainInterval, SolverTiming.BoardingSeconds, 1e-6);
        Assert.Equal(KeyBehaviour.JumpTime, SolverTiming.KeySeconds, 1e-6);
        Assert.Equal(ScissorBehaviour.FlyTime + ScissorBehaviour.CloseTime, SolverTiming.ScissorsSeconds, 1e-6);
        Assert.Equal(KeyBehaviour.FindLockDelay + KeyBehaviour.ArmDelay, SolverTiming.ArmedSeconds, 1e-6);
        Assert.Equal(LevelSimulator.SettleSeconds, SolverTiming.SettleSeconds, 1e-6);
    }
}
