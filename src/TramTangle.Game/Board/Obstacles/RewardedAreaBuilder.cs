/*
 * Turns a level's rewarded areas into board objects, one root per area, with a RewardedGrid on the
 * root as the record of what was built. The public Build walks the list, and the private overload
 * works out an area's centre and bounds from its cells, then hands obstacles, rail and badges to
 * the grid as it makes them. Kit puts together one badge. No state is kept between calls.
 */
using System.Numerics;
using TramTangle.Engine.Physics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Game.Levels;
using TramTangle.Game.Monetisation;

namespace TramTangle.Game.Board.Obstacles;

/// <summary>
/// Builds each rewarded area: a crate over every cell (an obstacle, so the cell below leaves play),
/// a rail around the area, a tap target on the rewarded layer, and the two badges over its middle:
/// a play sign (a video opens it) or "FREE" (the first one a player opens).
/// </summary>
public static class RewardedAreaBuilder
{
    public static readonly Color Crate = Color.FromBytes(0xC9, 0x8B, 0x4E);
    public static readonly Color CrateEdge = Color.FromBytes(0x7A, 0x4B, 0x22);
    public static readonly Color Rail = Color.FromBytes(0xF2, 0xB8, 0x3A);
    public static readonly Color Badge = Color.FromBytes(0x2E, 0x7D, 0xF6);
    public static readonly Color FreeBadge = Color.FromBytes(0x3C, 0xB3, 0x4F);

    public static void Build(LevelTemplate level, Transform parent)
    {
        for (var i = 0; i < level.RewardedAreas.Count; i++) Build(level, level.RewardedAreas[i], i, parent);
    }

    private static void Build(LevelTemplate level, RewardedAreaTemplate area, int index, Transform parent)
    {
        var cells = area.Cells;
        // The root stands at the average of the cell centres, and everything below is placed
        // relative to it. An area needs at least one cell, because Min throws on an empty list.
        var centre = cells.Aggregate(Vector3.Zero, (sum, c) => sum + level.CellCentre(c)) / cells.Count;
        int minCol = cells.Min(c => c.Col), maxCol = cells.Max(c => c.Col);
        int minRow = cells.Min(c => c.Row), maxRow = cells.Max(c => c.Row);
        // Bounds are inclusive, hence the + 1: columns 2 to 4 give a width of 3. A cell counts as
        // one unit.
        var span = new Vector3(maxCol - minCol + 1, 0, maxRow - minRow + 1);

        var go = new GameObject(area.Id ?? $"RewardedArea{index + 1}", parent) { Layer = LayerManager.RewardedGridLayerIndex };
        go.Transform.Position = centre;
        var grid = go.AddComponent<RewardedGrid>();
        // Must exist before the crate loop, which adds each obstacle to it.
        grid._rwGridSet = new RwGridSet();
        // The tap target covers the area's bounds; touches are tested against this layer alone.
        var tap = go.AddComponent<BoxCollider>();
        // Height 0.6 centred at 0.3 makes the box rise from the root's own height.
        tap.Size = span with { Y = 0.6f };
        tap.Center = new Vector3(0, 0.3f, 0);
        tap.IsTrigger = true;

        foreach (var cell in cells)
        {
            var crate = BoardBuilder.ObstacleBody(level, cell, go.Transform, "Crate", out var obstacle);
            grid._rwGridSet.obstacles.Add(obstacle);
            var box = BoardBuilder.Shape(crate, ShapeKind.RoundedBox, new Vector3(0.84f, 0.34f, 0.84f), new Vector3(0, 0.17f, 0), Crate);
            box.CornerRadius = 0.08f;
            box.Outline = true;
            box.OutlineColor = CrateEdge;
        }

        var rail = new GameObject("Rail", go.Transform);
        // Span has no height, so the rail is 0.04 thick; it reaches 0.05 past the bounds on each
        // side, so 2 by 1 cells give 2.1 by 1.1.
        var frame = BoardBuilder.Shape(rail, ShapeKind.RoundedBox, span + new Vector3(0.1f, 0.04f, 0.1f), new Vector3(0, 0.02f, 0), Rail);
        frame.CornerRadius = 0.12f;
        grid._pipes.Add(rail);

        grid.normalKit = Kit(go.Transform, "VideoBadge", Badge, "\u25B6");
        grid.freeKit = Kit(go.Transform, "FreeBadge", FreeBadge, "FREE");
        // Both badges share one spot, so only the video badge starts visible.
        grid.freeKit.SetActive(false);
    }

    private static GameObject Kit(Transform area, string name, Color colour, string text)
    {
        var kit = new GameObject(name, area);
        kit.Transform.LocalPosition = new Vector3(0, 0.4f, 0);
        var plate = BoardBuilder.Shape(kit, ShapeKind.RoundedBox, new Vector3(0.9f, 0.06f, 0.46f), Vector3.Zero, colour);
        plate.CornerRadius = 0.2f;
        plate.Outline = true;
        plate.OutlineColor = Color.White;
        plate.SortingOrder = 2;
        // Raised 0.05 to clear the plate, whose top is 0.03 above its centre.
        var label = BoardBuilder.Label(kit.Transform, "Label", new Vector3(0, 0.05f, 0), 0.24f, Color.White);
        label.Text = text;
        return kit;
    }
}
