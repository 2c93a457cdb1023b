using TramTangle.Game.Levels;

namespace TramTangle.Game.Generation;

/// <summary>
/// What a board's layout looks like without its colours: where the stops stand and face, which
/// cells each bus covers, where the stones, obstacles and paths lie. Two boards that differ only
/// by their colours, or by a mirror image left to right, are the same layout.
/// </summary>
public sealed class LayoutSignature
{
    private readonly HashSet<string> features;
    private readonly HashSet<string> mirrored;

    public int Width { get; }
    public int Height { get; }

    /// <summary>The level the signature was taken of (its id), for messages.</summary>
    public int LevelId { get; }

    private LayoutSignature(int id, int width, int height, HashSet<string> features, HashSet<string> mirrored)
    {
        LevelId = id;
        Width = width;
        Height = height;
        this.features = features;
        this.mirrored = mirrored;
    }

    public static LayoutSignature Of(LevelTemplate level) =>
        new(level.Id, level.Width, level.Height, Features(level, c => c), Features(level, c => new Cell(level.Width - 1 - c.Col, c.Row)));

    private static HashSet<string> Features(LevelTemplate level, Func<Cell, Cell> map)
    {
        var set = new HashSet<string>();
        foreach (var s in level.Stations)
        {
            // A stop is known by the cell it stands on, which names its edge too.
            var at = map(s.StandingCell);
            set.Add($"S{at.Col},{at.Row}");
        }
        foreach (var v in level.Vehicles.Where(v => v.Cells.Count > 0))
            set.Add("V" + string.Join(";", v.Cells.Select(map).OrderBy(c => c.Col).ThenBy(c => c.Row).Select(c => $"{c.Col},{c.Row}")));
        foreach (var c in level.Stones.Concat(level.Obstacles).Select(map)) set.Add($"X{c.Col},{c.Row}");
        foreach (var c in level.Paths.SelectMany(p => p.Cells).Select(map)) set.Add($"P{c.Col},{c.Row}");
        return set;
    }

    /// <summary>
    /// How far apart two layouts are, from 0 (the same, or mirror images) to 1 (nothing in common):
    /// one less the share of their features they have in common (Jaccard), the nearer of the two
    /// mirror images. Boards of different sizes are 1 apart.
    /// </summary>
    public double DistanceTo(LayoutSignature other)
    {
        if (Width != other.Width || Height != other.Height) return 1;
        return Math.Min(Jaccard(features, other.features), Jaccard(features, other.mirrored));
    }

    private static double Jaccard(HashSet<string> a, HashSet<string> b)
    {
        var common = a.Count(b.Contains);
        var union = a.Count + b.Count - common;
        return union == 0 ? 0 : 1 - (double)common / union;
    }
}
