using TramTangle.Game.Core;
using TramTangle.Game.Levels;

namespace TramTangle.Game.Solving;

/// <summary>
/// One move of a solution, in play order: drag Vehicle (or the joined group it belongs to) so its
/// anchor lands on To; or, with a Booster, use that booster on Vehicle (a time freeze names none).
/// </summary>
public sealed record SolverMove(string Vehicle, Cell To)
{
    public BoosterType? Booster { get; init; }
}

/// <summary>How a search ended.</summary>
public enum SolveOutcome
{
    /// <summary>A winning sequence within the level's time was found.</summary>
    Solved,
    /// <summary>Every state within the bound was searched and none wins: the level has no solution.</summary>
    NoSolution,
    /// <summary>The search stopped at its bound (states or moves) without finding a win.</summary>
    GaveUp,
}

/// <summary>What the search saw, the raw material of a level's difficulty.</summary>
/// <param name="StatesExplored">Distinct board states taken off the search frontier.</param>
/// <param name="DeadEnds">Explored states from which no move leads to a state not yet seen, or that are lost.</param>
/// <param name="ForcedMoves">Moves of the solution made from a state where only one move keeps the level winnable.</param>
/// <param name="SolutionLength">Moves in the solution (0 when none was found).</param>
/// <param name="SolutionSeconds">Game seconds the solution takes, as the timing model reckons a player's moves and the boardings.</param>
/// <param name="TimeSlack">The level's time left over by the solution, as a share of the level's time (0 to 1).</param>
public sealed record SearchStats(int StatesExplored, int DeadEnds, int ForcedMoves, int SolutionLength, double SolutionSeconds, double TimeSlack);

/// <summary>The answer of the solver for one level.</summary>
/// <param name="Bound">In words, what was searched: for a level without a found solution, the bound the proof holds within.</param>
public sealed record SolveResult(SolveOutcome Outcome, IReadOnlyList<SolverMove> Moves, SearchStats Stats, string Bound);

/// <summary>Limits of one search.</summary>
public sealed record SolverOptions
{
    /// <summary>Most distinct states to explore before giving up.</summary>
    public int MaxStates { get; init; } = 200_000;

    /// <summary>Most moves in a solution.</summary>
    public int MaxMoves { get; init; } = 80;

    /// <summary>Whether boosters may be used (the level's boosters as a player at its level number would have them).</summary>
    public bool UseBoosters { get; init; }
}
