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
/// <param name="StatesExplored">Distinct board states the search expanded (took off its frontier and
/// made every move from), each counted once; a state is the board once every boarding it allows has
/// happened. The win itself is not counted. With the A* order this is the states whose moves made plus
/// the lower bound of moves still needed did not exceed the solution's length (and some of those equal
/// to it): a measure of how many tempting arrangements there are, not of the whole space.</param>
/// <param name="DeadEnds">Expanded states none of whose moves led to a state the search had not already
/// seen (every move from them loses at once, overruns the time, or returns to a known state).</param>
/// <param name="ForcedMoves">Moves of the solution made from a state where exactly one move (drag target
/// or booster use) does not lose the level at once (stuck, a bomb, a timed bomb); 0 when none was found.</param>
/// <param name="SolutionLength">Moves in the solution, boosters included (0 when none was found).</param>
/// <param name="SolutionSeconds">Game seconds from the session's start to the win when the solution is
/// played as <see cref="SolverTiming"/> reckons a player's moves and the boardings (0 when none was found).</param>
/// <param name="TimeSlack">The countdown left over by the solution, as a share of the level's time (and
/// the freeze's seconds when it uses one), 0 to 1; 0 when none was found.</param>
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

    /// <summary>Seconds of the countdown to plan against; null: the level's own time. The game takes the
    /// time from the level settings when they hold an entry for the level id (RemoteDefaults/LevelSettings.json).</summary>
    public float? Seconds { get; init; }

    /// <summary>Whether boosters may be used: one time freeze and one hammer (breaking ice, cutting
    /// ropes, or filling and completing a vehicle from the queues); the propeller is not searched.</summary>
    public bool UseBoosters { get; init; }
}
