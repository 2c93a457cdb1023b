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
    public void Rates_the_edges(int states, int deadEnds, int forced, int length, double seconds, double slack, int expected)
    {
        Assert.Equal(expected, LevelDifficulty.Rate(new SearchStats(states, deadEnds, forced, length, seconds, slack)));
    }

    [Fact]
    public void Each_part_reaches_its_weight_at_its_cap_and_nothing_below_its_floor()
    {
        var floor = LevelDifficulty.Parts(new SearchStats(1, 0, 0, 2, 1, LevelDifficulty.EasySlack));
        Assert.Equal(new DifficultyParts(0, 0, 0, 0, 0), floor);

        var cap = LevelDifficulty.Parts(new SearchStats(100_000, 50_000, 8, 16, 30, 0));
        Assert.Equal(new DifficultyParts(LevelDifficulty.LengthWeight, LevelDifficulty.SearchWeight,
            LevelDifficulty.TrapWeight, LevelDifficulty.ForcedWeight, LevelDifficulty.TimeWeight), cap);
        Assert.Equal(100, LevelDifficulty.Score(new SearchStats(100_000, 50_000, 8, 16, 30, 0)), 9);
    }

    [Fact]
    public void A_score_on_a_band_edge_takes_the_higher_rating()
    {
        // No time left is the full time weight, exactly the first band's edge; a little slack is below it.
        Assert.Equal(LevelDifficulty.Bands[0], LevelDifficulty.Score(new SearchStats(1, 0, 0, 2, 10, 0)));
        Assert.Equal(1, LevelDifficulty.Rate(new SearchStats(1, 0, 0, 2, 10, 0)));
        Assert.Equal(0, LevelDifficulty.Rate(new SearchStats(1, 0, 0, 2, 10, 0.001)));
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
