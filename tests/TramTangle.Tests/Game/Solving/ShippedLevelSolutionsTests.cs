using System.Collections.Concurrent;
using TramTangle.Game.Levels;
using TramTangle.Game.Simulation;
using TramTangle.Game.Solving;

namespace TramTangle.Tests.Game.Solving;

public class ShippedLevelSolutionsTests
{
    // Its 5 s are too short for any play without a booster (the shipped solution breaks the ice with the hammer).
    private static readonly int[] NeedBoosters = [39];

    [Fact]
    public void Every_shipped_level_is_solved_and_its_solution_wins_in_the_game()
    {
        var content = ShippedLevels.ContentRoot;
        var ids = ShippedLevels.Ids(content).Where(id => id <= 40).ToList();
        Assert.Equal(Enumerable.Range(1, 40), ids);
        var results = new ConcurrentDictionary<int, LevelProof>();

        Parallel.ForEach(ids, id =>
            results[id] = SolutionTiming.Prove(LevelFile.LoadFromContent(content, id).Template!, new SolverOptions { UseBoosters = true }));

        foreach (var id in ids)
        {
            var proof = results[id];
            var (solved, run) = (proof.Solve, proof.Run);
            Assert.True(solved.Outcome == SolveOutcome.Solved, $"level {id}: {solved.Bound}");
            // Boosters only where the level cannot be won without.
            Assert.Equal(NeedBoosters.Contains(id), solved.Moves.Any(m => m.Booster != null));
            Assert.True(run!.Won, $"level {id}: {string.Join(" ", run.Events.Select(e => e.ToJson()))}");
            // The reckoning of a player's time is an estimate; played, the solution takes about as long.
            Assert.True(Math.Abs(solved.Stats.SolutionSeconds - run.EndTime) <= 0.2 * run.EndTime + 0.3,
                $"level {id}: reckoned {solved.Stats.SolutionSeconds:0.00} s, played {run.EndTime:0.00} s");
        }
    }
}
