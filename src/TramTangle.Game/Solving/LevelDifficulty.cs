namespace TramTangle.Game.Solving;

/// <summary>
/// A level's difficulty (`LvDif`, 0 easy to 4 impossible) measured from the solver's search
/// instead of guessed.
/// </summary>
/// <remarks>
/// <para>Five parts, each scaled to 0..1 and weighted; their sum is the score, 0 to 100:</para>
/// <list type="table">
/// <item><term>length (35)</term><description>the solution's moves L: (L - 2) / 8, so two moves
/// give 0 and 10 or more the full 35. The solver's solutions have the fewest moves, so this part
/// does not depend on how it searches.</description></item>
/// <item><term>search (25)</term><description>states explored S: log10(S) / 3, so one state gives
/// 0 and 1 000 or more the full 25. The solver's search goes first where the drags still needed
/// look fewest, so S counts how far a board leads away from its plain look; the log keeps a board
/// with many idle buses from counting like a deep puzzle.</description></item>
/// <item><term>time (25)</term><description>the slack T (the level's time left over by the
/// solution, as a share of it): (0.5 - T) / 0.4, so half the time or more to spare gives 0 and a
/// tenth or less the full 25. The solution is timed as a quick, exact player plays it, so only a
/// race comes near.</description></item>
/// <item><term>forced (10)</term><description>forced moves F, the moves that were the only one
/// keeping the level winnable: F / 4, so four or more such narrow places give the full 10. A count,
/// not a share of L, so that a longer solution never rates easier.</description></item>
/// <item><term>traps (5)</term><description>dead ends D as a share of S: (D / S) / 0.8, so four
/// dead ends in five explored states give the full 5.</description></item>
/// </list>
/// <para>Every part is clamped to 0..1 first. The score maps to the rating by the bands
/// <see cref="Bands"/>: below 20 easy (0), below 35 medium (1), below 50 hard (2), below 65 very
/// hard (3), else impossible (4). A search that found no solution (L = 0) rates 4. No figure
/// lowers the rating when it grows (nor the slack when it shrinks).</para>
/// </remarks>
public static class LevelDifficulty
{
    /// <summary>The highest rating.</summary>
    public const int Max = 4;

    public const double LengthWeight = 35, SearchWeight = 25, TimeWeight = 25, ForcedWeight = 10, TrapWeight = 5;

    /// <summary>Moves that count as no length at all, and the span over which length reaches its full weight.</summary>
    public const double FreeMoves = 2, LengthSpan = 8;

    /// <summary>Decades of explored states that reach the search part's full weight.</summary>
    public const double SearchDecades = 3;

    /// <summary>Slack at or above which time gives no pressure, and the slack at or below which it gives its full weight.</summary>
    public const double EasySlack = 0.5, TightSlack = 0.1;

    /// <summary>Forced moves that reach the forced part's full weight.</summary>
    public const double FullForcedMoves = 4;

    /// <summary>Share of dead-end states that reaches the trap part's full weight.</summary>
    public const double FullTrapShare = 0.8;

    /// <summary>Lowest score of ratings 1, 2, 3 and 4.</summary>
    public static IReadOnlyList<double> Bands { get; } = [20, 35, 50, 65];

    /// <summary>The rating, 0 to 4, of a search's figures.</summary>
    public static int Rate(SearchStats stats)
    {
        if (stats.SolutionLength <= 0) return Max;
        var score = Score(stats);
        var rating = 0;
        while (rating < Bands.Count && score >= Bands[rating]) rating++;
        return rating;
    }

    /// <summary>The score, 0 to 100, of a search that found a solution (the sum of <see cref="Parts"/>).</summary>
    public static double Score(SearchStats stats)
    {
        var p = Parts(stats);
        return p.Length + p.Search + p.Time + p.Forced + p.Traps;
    }

    /// <summary>Each part's points, already weighted.</summary>
    public static DifficultyParts Parts(SearchStats stats)
    {
        var states = Math.Max(1, stats.StatesExplored);
        var slack = double.IsNaN(stats.TimeSlack) ? 0 : stats.TimeSlack;
        return new DifficultyParts(
            LengthWeight * Unit((Math.Max(0, stats.SolutionLength) - FreeMoves) / LengthSpan),
            SearchWeight * Unit(Math.Log10(states) / SearchDecades),
            TimeWeight * Unit((EasySlack - slack) / (EasySlack - TightSlack)),
            ForcedWeight * Unit(Math.Max(0, stats.ForcedMoves) / FullForcedMoves),
            TrapWeight * Unit((double)Math.Max(0, stats.DeadEnds) / states / FullTrapShare));
    }

    private static double Unit(double x) => double.IsNaN(x) ? 0 : Math.Clamp(x, 0, 1);
}

/// <summary>The weighted points of each part of a difficulty score.</summary>
public sealed record DifficultyParts(double Length, double Search, double Time, double Forced, double Traps);

/// <summary>A level's search and rating: solved plainly, or, when that finds no win, with boosters.</summary>
/// <param name="UsedBoosters">The plain search found no win and this result is the search with boosters.</param>
/// <param name="Rating">The rating of the search's figures; null when neither search solved the level.</param>
public sealed record LevelRating(SolveResult Result, bool UsedBoosters, int? Rating)
{
    public bool Solved => Result.Outcome == SolveOutcome.Solved;

    /// <summary>Searches the level (again with boosters when the plain search finds no win) and rates it.</summary>
    public static LevelRating Measure(Levels.LevelTemplate level, SolverOptions? options = null)
    {
        var (plain, boosted) = LevelSolver.SolvePlainFirst(level, (options ?? new SolverOptions()) with { UseBoosters = true });
        if (plain.Outcome == SolveOutcome.Solved) return new LevelRating(plain, false, LevelDifficulty.Rate(plain.Stats));
        return boosted is { Outcome: SolveOutcome.Solved }
            ? new LevelRating(boosted, true, LevelDifficulty.Rate(boosted.Stats))
            : new LevelRating(plain, false, null);
    }
}
