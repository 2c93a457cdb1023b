/*
 * Checks that SeededRandom repeats its sequence for a seed, keeps its draws in range and shuffles
 * without losing items; the seeds are fixed, so even the check on even spread gives the same
 * result each run.
 */
using TramTangle.Game.Generation;

namespace TramTangle.Tests.Game.Generation;

public class SeededRandomTests
{
    /// <summary>
    /// Advances the generator it is given by n draws, so comparisons need a fresh one each time.
    /// </summary>
    private static ulong[] Draws(SeededRandom r, int n) => Enumerable.Range(0, n).Select(_ => r.NextULong()).ToArray();

    [Fact]
    public void One_seed_gives_one_sequence_and_other_seeds_or_paths_give_others()
    {
        Assert.Equal(Draws(new SeededRandom(7), 50), Draws(new SeededRandom(7), 50));
        Assert.NotEqual(Draws(new SeededRandom(7), 50), Draws(new SeededRandom(8), 50));
        Assert.Equal(Draws(SeededRandom.For(7, 3, 1), 20), Draws(SeededRandom.For(7, 3, 1), 20));
        // The order of the path numbers counts: 3, 1 and 1, 3 lead to different sequences.
        Assert.NotEqual(Draws(SeededRandom.For(7, 3, 1), 20), Draws(SeededRandom.For(7, 1, 3), 20));
    }

    [Fact]
    public void Below_stays_in_range_and_spreads_evenly()
    {
        var r = new SeededRandom(12345);
        var counts = new int[6];
        // A draw of 6 or below 0 would fall outside the array and throw, so the loop checks the
        // range too.
        for (var i = 0; i < 60_000; i++) counts[r.Below(6)]++;

        // Each face near 10 000: a fixed seed, so this is the same every run.
        Assert.All(counts, c => Assert.InRange(c, 9_600, 10_400));
        Assert.All(Enumerable.Range(0, 1000).Select(_ => r.Between(-2, 2)), v => Assert.InRange(v, -2, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => r.Below(0));
    }

    [Fact]
    public void Shuffle_is_a_permutation_fixed_by_the_seed()
    {
        int[] Shuffled(ulong seed)
        {
            var items = Enumerable.Range(0, 20).ToArray();
            new SeededRandom(seed).Shuffle(items);
            return items;
        }

        // Sorted again, the items must be 0 to 19 with none lost or doubled.
        Assert.Equal(Enumerable.Range(0, 20), Shuffled(3).Order());
        Assert.Equal(Shuffled(3), Shuffled(3));
        Assert.NotEqual(Shuffled(3), Shuffled(4));
    }
}
