namespace TramTangle.Game.Solving;

/// <summary>
/// A level's difficulty (`LvDif`, 0 easy to 4 impossible) measured from the solver's search
/// instead of guessed.
/// </summary>
/// <remarks>
/// <para>Five parts, each scaled to 0..1 and weighted; their sum is the score, 0 to 100:</para>
/// <list type="table">
/// <item><term>length (25)</term><description>the solution's moves L: (L - 2) / 14, so two moves
/// give 0 and 16 or more the full 25.</description></item>
/// <item><term>search (20)</term><description>states explored S: log10(S) / 5, so one state gives
/// 0 and 100 000 or more the full 20. The log keeps a board with many idle buses from counting
/// like a deep puzzle.</description></item>
/// <item><term>traps (20)</term><description>dead ends D as a share of S, doubled: half the
/// explored states being dead ends (lost, or leading nowhere new) gives the full 20.</description></item>
/// <item><term>forced (15)</term><description>forced moves F, the moves that were the only one
/// keeping the level winnable: F / 8, so eight or more such narrow places give the full 15. A count,
/// not a share of L, so that a longer solution never rates easier.</description></item>
/// <item><term>time (20)</term><description>the slack T (time left over, as a share of the level's
/// time): (0.6 - T) / 0.6, so 60 % or more left gives 0 and none left the full 20.</description></item>
/// </list>
/// <para>Every part is clamped to 0..1 first. The score maps to the rating by the bands
/// <see cref="Bands"/>: below 20 easy (0), below 35 medium (1), below 50 hard (2), below 65 very
/// hard (3), else impossible (4). A search that found no solution (L = 0) rates 4.</para>
/// </remarks>
public static class LevelDifficulty
{
    /// <summary>The highest rating.</summary>
    public const int Max = 4;

    public const double LengthWeight = 25, SearchWeight = 20, TrapWeight = 20, ForcedWeight = 15, TimeWeight = 20;

    /// <summary>Moves that count as no length at all, and the span over which length reaches its full weight.</summary>
    public const double FreeMoves = 2, LengthSpan = 14;

    /// <summary>Decades of explored states that reach the search part's full weight.</summary>
    public const double SearchDecades = 5;

    /// <summary>Forced moves that reach the forced part's full weight.</summary>
    public const double FullForcedMoves = 8;

    /// <summary>Share of dead-end states that reaches the trap part's full weight.</summary>
    public const double FullTrapShare = 0.5;

    /// <summary>Slack at or above which time gives no pressure.</summary>
    public const double EasySlack = 0.6;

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
        return p.Length + p.Search + p.Traps + p.Forced + p.Time;
    }

    /// <summary>Each part's points, already weighted.</summary>
    public static DifficultyParts Parts(SearchStats stats)
    {
        var length = Math.Max(0, stats.SolutionLength);
        var states = Math.Max(1, stats.StatesExplored);
        return new DifficultyParts(
            LengthWeight * Unit((length - FreeMoves) / LengthSpan),
            SearchWeight * Unit(Math.Log10(states) / SearchDecades),
            TrapWeight * Unit((double)Math.Max(0, stats.DeadEnds) / states / FullTrapShare),
            ForcedWeight * Unit(Math.Max(0, stats.ForcedMoves) / FullForcedMoves),
            TimeWeight * Unit((EasySlack - (double.IsNaN(stats.TimeSlack) ? 0 : stats.TimeSlack)) / EasySlack));
    }

    private static double Unit(double x) => double.IsNaN(x) ? 0 : Math.Clamp(x, 0, 1);
}

/// <summary>The weighted points of each part of a difficulty score.</summary>
public sealed record DifficultyParts(double Length, double Search, double Traps, double Forced, double Time);
