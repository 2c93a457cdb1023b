namespace TramTangle.Game.Generation;

/// <summary>
/// The generator's own random numbers: xoshiro256** seeded through splitmix64. Its sequence is
/// fixed by this code alone, so a seed gives the same levels on every runtime and machine.
/// </summary>
public sealed class SeededRandom
{
    private ulong s0, s1, s2, s3;

    public SeededRandom(ulong seed)
    {
        var x = seed;
        s0 = SplitMix(ref x);
        s1 = SplitMix(ref x);
        s2 = SplitMix(ref x);
        s3 = SplitMix(ref x);
    }

    /// <summary>A generator for one part of a run (a level, an attempt), independent of the others.</summary>
    public static SeededRandom For(ulong seed, params ulong[] path)
    {
        var x = seed;
        foreach (var p in path)
        {
            var mixed = x ^ (p + 0x632BE59BD9B4E019UL);
            x = SplitMix(ref mixed);
        }
        return new SeededRandom(x);
    }

    private static ulong SplitMix(ref ulong x)
    {
        x += 0x9E3779B97F4A7C15UL;
        var z = x;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public ulong NextULong()
    {
        var result = RotateLeft(s1 * 5, 7) * 9;
        var t = s1 << 17;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = RotateLeft(s3, 45);
        return result;
    }

    private static ulong RotateLeft(ulong x, int k) => (x << k) | (x >> (64 - k));

    /// <summary>A whole number from 0 to count - 1, every one equally likely.</summary>
    public int Below(int count)
    {
        if (count <= 0) throw new ArgumentOutOfRangeException(nameof(count), count, "must be at least 1");
        var n = (ulong)count;
        var limit = ulong.MaxValue - ulong.MaxValue % n;
        ulong r;
        do r = NextULong(); while (r >= limit);
        return (int)(r % n);
    }

    /// <summary>A whole number from min to max, both included.</summary>
    public int Between(int min, int max) => min + Below(max - min + 1);

    /// <summary>True with the given chance (0 to 1).</summary>
    public bool Chance(double p) => (NextULong() >> 11) * (1.0 / (1UL << 53)) < p;

    public T Pick<T>(IReadOnlyList<T> items) => items[Below(items.Count)];

    /// <summary>Shuffles the list in place (Fisher-Yates).</summary>
    public void Shuffle<T>(IList<T> items)
    {
        for (var i = items.Count - 1; i > 0; i--)
        {
            var j = Below(i + 1);
            (items[i], items[j]) = (items[j], items[i]);
        }
    }
}
