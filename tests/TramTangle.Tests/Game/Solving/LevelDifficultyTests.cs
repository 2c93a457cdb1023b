using TramTangle.Game.Solving;

namespace TramTangle.Tests.Game.Solving;

public class LevelDifficultyTests
{
    [Theory]
    // states, dead ends, forced, length, seconds, slack -> rating
    [InlineData(3, 0, 0, 2, 3.0, 0.95, 0)]          // two free moves with time to spare
    [InlineData(1, 0, 0, 1, 1.0, 1.0, 0)]           // one move: shorter than the free moves
    [InlineData(5000, 4000, 0, 0, 0.0, 0.0, 4)]     // no solution found
    [InlineData(1_000_000, 1_000_000, 30, 30, 60, 0, 4)] // every part at its cap
    [InlineData(1_000_000, 2_000_000, 50, 30, 60, -0.5, 4)] // figures past their caps are clamped, not extrapolated
    [InlineData(90, 50, 0, 4, 5, 0.94, 1)]          // a few side steps
    [InlineData(1200, 900, 0, 6, 8, 0.93, 2)]       // a thousand states, most of them dead ends
    [InlineData(60_000, 45_000, 0, 9, 11, 0.92, 3)] // a deep search for a long solution
    [InlineData(10, 0, 0, 4, 5, 0.11, 2)]           // a small board made hard by its clock
    [InlineData(10, 0, 0, 4, 5, 0.6, 0)]            // the same board with time to spare
    public void Rates_the_edges(int states, int deadEnds, int forced, int length, double seconds, double slack, int expected)
    {
        Assert.Equal(expected, LevelDifficulty.Rate(new SearchStats(states, deadEnds, forced, length, seconds, slack)));
    }

    [Fact]
    public void Each_part_reaches_its_weight_at_its_cap_and_nothing_below_its_floor()
    {
        var floor = LevelDifficulty.Parts(new SearchStats(1, 0, 0, 2, 1, LevelDifficulty.EasySlack));
        Assert.Equal(new DifficultyParts(0, 0, 0, 0, 0), floor);

        var cap = new SearchStats(100_000, 80_000, 4, 14, 30, LevelDifficulty.TightSlack);
        Assert.Equal(new DifficultyParts(LevelDifficulty.LengthWeight, LevelDifficulty.SearchWeight,
            LevelDifficulty.TimeWeight, LevelDifficulty.ForcedWeight, LevelDifficulty.TrapWeight), LevelDifficulty.Parts(cap));
        Assert.Equal(100, LevelDifficulty.Score(cap), 9);
    }

    [Fact]
    public void A_score_on_a_band_edge_takes_the_higher_rating()
    {
        // A race (slack at most TightSlack) with four forced moves: the full time and forced
        // weights, 35, exactly the second band's edge; a little more slack is below it.
        var edge = new SearchStats(1, 0, 4, 2, 10, LevelDifficulty.TightSlack);
        Assert.Equal(LevelDifficulty.Bands[1], LevelDifficulty.Score(edge));
        Assert.Equal(2, LevelDifficulty.Rate(edge));
        Assert.Equal(1, LevelDifficulty.Rate(edge with { TimeSlack = LevelDifficulty.TightSlack + 0.001 }));
    }

    [Fact]
    public void A_harder_figure_never_lowers_the_rating()
    {
        int[] states = [1, 30, 1000, 40_000, 500_000];
        double[] trapShares = [0, 0.1, 0.3, 0.6];
        int[] lengths = [1, 3, 6, 10, 20];
        double[] slacks = [0.9, 0.5, 0.3, 0.1, 0];
        foreach (var s in states)
        foreach (var t in trapShares)
        foreach (var l in lengths)
        foreach (var forcedShare in new[] { 0.0, 0.5, 1.0 })
        foreach (var slack in slacks)
        {
            var stats = new SearchStats(s, (int)(s * t), (int)(l * forcedShare), l, l * 2.0, slack);
            var rating = LevelDifficulty.Rate(stats);
            Assert.InRange(rating, 0, LevelDifficulty.Max);
            SearchStats[] harder =
            [
                stats with { StatesExplored = s * 10, DeadEnds = stats.DeadEnds * 10 },
                stats with { DeadEnds = Math.Min(s, stats.DeadEnds + s / 4 + 1) },
                stats with { SolutionLength = l + 3, ForcedMoves = stats.ForcedMoves },
                stats with { ForcedMoves = Math.Min(l, stats.ForcedMoves + 1) },
                stats with { TimeSlack = slack / 2 },
            ];
            foreach (var h in harder)
                Assert.True(LevelDifficulty.Rate(h) >= rating, $"{h} rates below {stats}");
        }
    }
}

public class LevelRatingTests
{
    /// <summary>A small board, loaded as its own id (900 when it names none).</summary>
    private static TramTangle.Game.Levels.LevelTemplate Board(string json)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        var id = doc.RootElement.TryGetProperty("id", out var e) ? e.GetInt32() : 900;
        var loaded = TramTangle.Game.Levels.LevelFile.Parse(json, id);
        return loaded.Template ?? throw new InvalidDataException(string.Join("\n", loaded.Faults));
    }

    [Fact]
    public void A_board_solved_plainly_is_rated_from_its_plain_search()
    {
        var rating = LevelRating.Measure(Board(SmallBoards.Solvable[0].Json));

        Assert.True(rating.Solved);
        Assert.False(rating.UsedBoosters);
        Assert.Equal(1, rating.Result.Stats.SolutionLength);
        Assert.Equal(0, rating.Rating);
    }

    [Fact]
    public void A_board_with_no_solution_even_with_boosters_has_no_rating()
    {
        var rating = LevelRating.Measure(Board(SmallBoards.Deadlocked));

        Assert.False(rating.Solved);
        Assert.False(rating.UsedBoosters);
        Assert.Equal(SolveOutcome.NoSolution, rating.Result.Outcome);
        Assert.Null(rating.Rating);
    }
}
