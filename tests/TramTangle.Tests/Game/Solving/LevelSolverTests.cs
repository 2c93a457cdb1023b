/*
 * Runs the level solver on small boards and checks its outcome, its moves, its count of states and
 * the sentence that explains a failed search. Where a solution is found, most tests that care
 * about play turn it into timed moves and run it in the simulator, so the solver's rules are held
 * against the game's. The remaining tests set a bound on states or moves and check how the result
 * tells a proof from a search that gave up.
 */
using TramTangle.Game.Core;
using TramTangle.Game.Levels;
using TramTangle.Game.Simulation;
using TramTangle.Game.Solving;

namespace TramTangle.Tests.Game.Solving;

public class LevelSolverTests
{
    /// <summary>
    /// Only names are passed to the theory; the test looks the board up again with Single, so names
    /// must be unique.
    /// </summary>
    public static TheoryData<string> SolvableNames() => new(SmallBoards.Solvable.Select(b => b.Name));

    /// <summary>
    /// A faulty board fails here with its own messages, before the solver sees it.
    /// </summary>
    private static LevelTemplate Parse(string json, int id = 900)
    {
        var loaded = LevelFile.Parse(json, id);
        Assert.True(loaded.IsValid, string.Join("; ", loaded.Faults));
        return loaded.Template!;
    }

    // Each board has a known fewest number of moves; the solver finds a solution of that length,
    // and that solution, timed in the real scene, wins there.
    [Theory]
    [MemberData(nameof(SolvableNames))]
    public void A_small_board_is_solved_in_its_fewest_moves_and_the_solution_wins_in_the_game(string name)
    {
        var (_, json, fewest) = SmallBoards.Solvable.Single(b => b.Name == name);
        var level = Parse(json);

        var result = LevelSolver.Solve(level);

        Assert.Equal(SolveOutcome.Solved, result.Outcome);
        Assert.Equal(fewest, result.Moves.Count);
        Assert.Equal(fewest, result.Stats.SolutionLength);
        // The solver's moves are given their times here, since the simulator plays a timed plan;
        // 60 is the run's length in seconds.
        var planned = SolutionTiming.ToPlannedMoves(level, result.Moves);
        var run = LevelSimulator.Run(level, planned, 60);
        Assert.True(run.Won, $"{name}: {string.Join(" ", run.Events.Select(e => e.ToJson()))}");
    }

    [Theory]
    [InlineData("the bomb's bus must leave first")]
    [InlineData("the timed bomb's bus goes first")]
    public void The_bombs_bus_is_sent_before_the_other_completes(string name)
    {
        var level = Parse(SmallBoards.Solvable.Single(b => b.Name == name).Json);

        var result = LevelSolver.Solve(level);

        // Only the first move is checked; the bomb's bus is v2 on both boards.
        Assert.Equal("v2", result.Moves[0].Vehicle);
    }

    [Fact]
    public void A_board_without_a_solution_is_refused_with_the_bound_that_was_searched()
    {
        var level = Parse(SmallBoards.Deadlocked, 901);

        var result = LevelSolver.Solve(level);

        Assert.Equal(SolveOutcome.NoSolution, result.Outcome);
        Assert.Empty(result.Moves);
        // The blue bus can stand in two places on its row, and neither lets it reach the stop.
        Assert.Equal(2, result.Stats.StatesExplored);
        Assert.Equal("no solution: all 2 states reachable were searched and none wins", result.Bound);
    }

    [Fact]
    public void A_board_whose_passengers_no_seat_can_reach_is_refused_before_any_search()
    {
        var level = Parse(SmallBoards.Unreachable, 902);

        var result = LevelSolver.Solve(level);

        Assert.Equal(SolveOutcome.NoSolution, result.Outcome);
        // Zero states sets this refusal apart from the deadlocked board, whose two states were
        // searched.
        Assert.Equal(0, result.Stats.StatesExplored);
        Assert.Equal("no solution: the board is lost before the first move (some passengers have no seat that can ever reach them)", result.Bound);
    }

    [Fact]
    public void With_boosters_the_hammer_fills_a_bus_that_can_reach_no_stop_and_that_wins_in_the_game()
    {
        // This is the board refused above without boosters, so the win here comes from the hammer.
        var level = Parse(SmallBoards.Unreachable, 902);

        var result = LevelSolver.Solve(level, new SolverOptions { UseBoosters = true });

        Assert.Equal(SolveOutcome.Solved, result.Outcome);
        var move = Assert.Single(result.Moves);
        Assert.Equal((BoosterType.Hammer, "v1"), (move.Booster, move.Vehicle));
        // The booster buttons work from level number 7 on.
        var planned = SolutionTiming.ToPlannedMoves(level, result.Moves, number: 20);
        // The same number goes to the timing and to the run, so both work with the booster buttons
        // unlocked.
        var run = LevelSimulator.Run(level, planned, 60, number: 20);
        Assert.True(run.Won, string.Join(" ", run.Events.Select(e => e.ToJson())));
        Assert.Contains(run.Events, e => e is { Event: "hammered", Vehicle: "v1", Case: "plain" });
    }

    [Fact]
    public void A_search_that_reaches_its_state_bound_gives_up_and_says_so()
    {
        // This level must need more than 50 states, or the search would end before reaching its
        // bound.
        var level = LevelFile.LoadFromContent(ShippedLevels.ContentRoot, 12).Template!;

        var result = LevelSolver.Solve(level, new SolverOptions { MaxStates = 50 });

        // Giving up is kept apart from NoSolution because unsearched states may still hold a win.
        Assert.Equal(SolveOutcome.GaveUp, result.Outcome);
        Assert.Equal(50, result.Stats.StatesExplored);
        Assert.Contains("gave up after 50 states", result.Bound);
    }

    [Fact]
    public void A_move_bound_too_short_for_any_win_is_a_proof_within_that_many_moves()
    {
        var level = Parse(SmallBoards.Solvable.Single(b => b.Name == "a green bus holds its path down for the red one").Json);

        var result = LevelSolver.Solve(level, new SolverOptions { MaxMoves = 2 });

        // Unlike the state bound, a move bound gives NoSolution: everything within 2 moves was
        // searched, and the text limits the claim to that.
        Assert.Equal(SolveOutcome.NoSolution, result.Outcome);
        Assert.Contains("within 2 moves", result.Bound);
    }
}
