/*
 * Checks levels solve, whose output is split: the moves go to stdout and the figures or the reason
 * to stderr. The tests cover its three exits: 0 for a solution, 1 for a level proved to have none,
 * and 2 for a search that gave up or for bad options.
 */
using TramTangle.Cli;
using TramTangle.Game.Levels;
using TramTangle.Game.Simulation;
using TramTangle.Tests.Engine.Storage;
using TramTangle.Tests.Game.Solving;

namespace TramTangle.Tests.Cli;

public class LevelsSolveCommandTests
{
    private static (int Code, string Out, string Err) Solve(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = CliApp.Run(["levels", "solve", .. args], stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void A_solved_level_prints_a_moves_file_that_wins_and_its_figures()
    {
        var (code, text, err) = Solve("3");

        Assert.Equal(0, code);
        var level = LevelFile.LoadFromContent(ShippedLevels.ContentRoot, 3).Template!;
        // Parses stdout as it came, so a figure or message printed there would spoil the moves
        // file.
        var moves = MovesFile.Parse(text, "stdout", level);
        Assert.True(moves.IsValid, string.Join("; ", moves.Faults));
        Assert.True(LevelSimulator.Run(level, moves.Moves!, 60).Won);
        Assert.Contains("Level 3: solved in 4 moves", err);
        Assert.Contains("states ", err);
    }

    /// <summary>
    /// Exit 1 is a proof: both reachable states were searched and none wins.
    /// </summary>
    [Fact]
    public void A_level_without_a_solution_is_refused_with_exit_1_and_the_bound()
    {
        using var folder = new TempFolder();
        var file = Path.Combine(folder.Root, "Level 901.json");
        File.WriteAllText(file, SmallBoards.Deadlocked);

        var (code, text, err) = Solve(file);

        Assert.Equal(1, code);
        Assert.Equal("", text);
        Assert.Contains("Level 901: no solution: all 2 states reachable were searched and none wins", err);
    }

    /// <summary>
    /// Ten states do not settle level 12, so the result is unknown, which must not look like "no
    /// solution".
    /// </summary>
    [Fact]
    public void A_search_stopped_by_its_state_bound_exits_with_2()
    {
        var (code, text, err) = Solve("12", "--max-states", "10");

        Assert.Equal(2, code);
        Assert.Equal("", text);
        Assert.Contains("Level 12: gave up after 10 states", err);
    }

    [Theory]
    [InlineData("--max-states", "0")]
    [InlineData("--frobnicate")]
    public void Bad_options_are_usage_errors(params string[] args)
    {
        // Level 3 is solved in the first test, so the failure here comes from the options.
        var (code, _, err) = Solve(["3", .. args]);

        Assert.Equal(2, code);
        Assert.StartsWith("error: ", err);
    }
}
