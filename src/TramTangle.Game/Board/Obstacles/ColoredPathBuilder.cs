using System.Numerics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Game.Levels;

namespace TramTangle.Game.Board;

/// <summary>
/// Places the level's coloured paths in a board template. Each path is one object: a painted lane
/// on its cells, a solid blocking box per cell (it takes no cell out of play), and the barrier
/// that sinks and rises, built sunk so that it rises when the board starts.
/// </summary>
internal static class ColoredPathBuilder
{
    public const float BarHeight = 0.34f;
    private static readonly Color Edge = Color.FromBytes(0x22, 0x26, 0x36);

    public static void Build(LevelTemplate level, Transform parent)
    {
        if (level.Paths.Count == 0) return;
        var root = new GameObject("Paths", parent);
        for (var i = 0; i < level.Paths.Count; i++) BuildPath(level, level.Paths[i], i, root.Transform);
    }

    /// <summary>The name a path goes by: its file id, else its place in the list ("path #2").</summary>
    public static string NameOf(ColoredPathTemplate path, int index) => path.Id ?? $"path #{index + 1}";

    private static void BuildPath(LevelTemplate level, ColoredPathTemplate template, int index, Transform parent)
    {
        var go = new GameObject(NameOf(template, index), parent);
        var origin = level.CellCentre(template.Cells[0]);
        go.Transform.Position = origin;
        var path = go.AddComponent<ColoredPathBehaviour>();
        path.Type = template.Color;
        var colour = ItemPalette.Of(template.Color);

        // Untagged: a vehicle put down on the path is judged while the rising barrier's box is
        // already there, and must not slide back for it.
        var obstacle = new GameObject("Obstacle", go.Transform) { Layer = LayerManager.ObstacleLayerIndex };
        path.obstacle = obstacle;
        var barrier = new GameObject("Barrier", go.Transform);
        barrier.Transform.LocalPosition = new Vector3(0, ColoredPathBehaviour.DownY, 0);
        path.barrier = barrier.Transform;
        var looks = go.AddComponent<ColoredPathLooks>();
        looks.path = path;

        foreach (var cell in template.Cells)
        {
            var at = level.CellCentre(cell) - origin;
            var point = new GameObject("Cell", go.Transform);
            point.Transform.LocalPosition = at;
            path.cells.Add(point.Transform);
            BoardBuilder.AddBoxCollider(obstacle, new Vector3(0.9f, 0.5f, 0.9f), at + new Vector3(0, 0.25f, 0));

            // The lane: a light wash of the colour on the tile, with the colour's symbol, seen while the barrier is down.
            var lane = new GameObject("Lane", go.Transform);
            lane.Transform.LocalPosition = at;
            var wash = BoardBuilder.Shape(lane, ShapeKind.RoundedBox, new Vector3(0.9f, 0.006f, 0.9f), new Vector3(0, 0.003f, 0),
                ItemPalette.Mix(colour, Color.White, 0.55f));
            wash.CornerRadius = 0.1f;
            wash.SortingOrder = BoardDressing.GroundSortingOrder;
            var laneSymbol = BoardBuilder.Label(lane.Transform, "LaneSymbol", new Vector3(0, 0.02f, 0), 0.34f,
                ItemPalette.InkOnWhite(colour));
            laneSymbol.Text = ItemPalette.SymbolOf(template.Color);

            // The barrier piece: a block in the colour, dark bands across it as on a road barrier
            // (so it does not read as a one-cell bus), a badge with the symbol.
            var piece = new GameObject("Bar", barrier.Transform);
            piece.Transform.LocalPosition = at + new Vector3(0, -ColoredPathBehaviour.UpY, 0);
            var block = BoardBuilder.Shape(piece, ShapeKind.RoundedBox, new Vector3(0.84f, BarHeight, 0.84f),
                new Vector3(0, BarHeight / 2, 0), colour);
            block.CornerRadius = 0.12f;
            block.Outline = true;
            block.OutlineColor = Edge;
            path.renderers.Add(block);
            foreach (var side in new[] { -1f, 1f })
            {
                var stripe = new GameObject("Stripe", piece.Transform);
                BoardBuilder.Shape(stripe, ShapeKind.Box, new Vector3(0.84f, 0.01f, 0.1f),
                    new Vector3(0, BarHeight + 0.005f, side * 0.3f), ItemPalette.Mix(colour, Color.Black, 0.45f));
            }
            var badge = new GameObject("Badge", piece.Transform);
            var disc = BoardBuilder.Shape(badge, ShapeKind.Cylinder, new Vector3(0.4f, 0.02f, 0.4f),
                new Vector3(0, BarHeight + 0.01f, 0), Color.White);
            disc.Outline = true;
            disc.OutlineColor = Edge;
            var symbol = BoardBuilder.Label(piece.Transform, "Symbol", new Vector3(0, BarHeight + 0.04f, 0), 0.32f,
                ItemPalette.InkOnWhite(colour));
            symbol.Text = ItemPalette.SymbolOf(template.Color);
            looks.bars.Add(piece.Transform);
            looks.barSymbols.Add(symbol);
            looks.laneSymbols.Add(laneSymbol);
        }
    }
}
