using System.Collections.Concurrent;
using TramTangle.Game.Levels;
using TramTangle.Game.Simulation;
using TramTangle.Game.Solving;

namespace TramTangle.Tests.Game.Solving;

public class ShippedLevelSolutionsTests
{
    // Their time is too short for any play without a booster: the freeze (38) and the hammer (39).
    private static readonly int[] NeedBoosters = [38, 39];

    [Fact]
    public void Every_shipped_level_is_solved_and_its_solution_wins_in_the_game()
    {
        var content = ShippedLevels.ContentRoot;
        var ids = ShippedLevels.Ids(content).Where(id => id <= 40).ToList();
        Assert.Equal(Enumerable.Range(1, 40), ids);
        var results = new ConcurrentDictionary<int, (SolveResult Solve, SimulationResult? Run)>();

        Parallel.ForEach(ids, id =>
        {
            var level = LevelFile.LoadFromContent(content, id).Template!;
            var solved = LevelSolver.Solve(level);
            SimulationResult? run = null;
            if (solved.Outcome == SolveOutcome.Solved)
                run = LevelSimulator.Run(level, SolutionTiming.ToPlannedMoves(level, solved.Moves), level.Time);
            results[id] = (solved, run);
        });

        foreach (var id in ids)
        {
            var (solved, run) = results[id];
            if (NeedBoosters.Contains(id))
            {
                Assert.True(solved.Outcome == SolveOutcome.NoSolution, $"level {id}: {solved.Outcome}, {solved.Bound}");
                continue;
            }
            Assert.True(solved.Outcome == SolveOutcome.Solved, $"level {id}: {solved.Bound}");
            Assert.True(run!.Won, $"level {id}: {string.Join(" ", run.Events.Select(e => e.ToJson()))}");
            // The model's reckoning of the time is never shorter than the game's.
            Assert.True(solved.Stats.SolutionSeconds >= run.EndTime, $"level {id}: reckoned {solved.Stats.SolutionSeconds} s, played {run.EndTime} s");
        }
    }
}
