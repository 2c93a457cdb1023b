using TramTangle.Game.Core;

namespace TramTangle.Game.Levels;

/// <summary>The level checks of coloured paths: a path sinks only for a vehicle offering its colour
/// (its own, its carried vehicle's or one of its pieces'), so a colour no vehicle offers is a wall.</summary>
internal static class ColoredPathChecks
{
    public static void Check(LevelTemplate level, LevelReader reader, FaultList faults)
    {
        if (level.Paths.Count == 0) return;
        var offered = new HashSet<ItemType>();
        foreach (var v in level.Vehicles)
        {
            offered.Add(v.Color);
            foreach (var piece in v.Pieces) offered.Add(piece.Color);
        }
        foreach (var path in level.Paths)
            if (!offered.Contains(path.Color))
                faults.Add($"{reader.NameOf(path)} is {path.Color} but no vehicle offers {path.Color} (as its colour, its carried vehicle's or a piece's)");
    }
}
