using TramTangle.Game.Generation;
using TramTangle.Game.Levels;
using TramTangle.Game.Solving;

namespace TramTangle.Game.Simulation;

/// <summary>The generator's checks as the shipped levels are held to: the solver, the difficulty
/// formula, and the solution played in the real game scene.</summary>
public static class GeneratorChecks
{
    public static GenerationChecks InScene { get; } = new(
        (level, states) => LevelSolver.Solve(level, new SolverOptions { MaxStates = states }),
        LevelDifficulty.Rate,
        WinningMoves);

    /// <summary>The solution as a moves file, when it wins the level in the real scene within its time.</summary>
    public static IReadOnlyList<PlannedMove>? WinningMoves(LevelTemplate level, SolveResult result)
    {
        var moves = SolutionTiming.ToPlannedMoves(level, result.Moves);
        var run = LevelSimulator.Run(level, moves, level.Time + 5);
        return run.Won ? moves : null;
    }
}
