using System.Numerics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;

namespace TramTangle.Game.Board;

/// <summary>
/// The board's looks that no rule touches: one tidy kerb around the city block, the grout between
/// the tiles and a few trees on the grass at the corners. Everything lies below the tiles or
/// outside the board, and has no collider.
/// </summary>
public static class BoardDressing
{
    public const float KerbWidth = 0.26f;

    /// <summary>Tiles, kerb and lawn draw first, under everything that may be see-through.</summary>
    public const int GroundSortingOrder = -20;

    public static readonly Color KerbEdge = Color.FromBytes(0x4C, 0x5A, 0x78);
    public static readonly Color Kerb = Color.FromBytes(0xE6, 0xEA, 0xF1);
    public static readonly Color Grout = Color.FromBytes(0xC9, 0xD0, 0xDC);
    private static readonly Color LawnStripe = Color.FromBytes(0xA0, 0xD4, 0x86);
    private static readonly Color Canopy = Color.FromBytes(0x3F, 0xA3, 0x4D);
    private static readonly Color CanopyLight = Color.FromBytes(0x6C, 0xC9, 0x5E);

    /// <summary>Builds the dressing under <paramref name="parent"/> for a board of w by h cells whose
    /// lower-left corner is <paramref name="origin"/>.</summary>
    public static GameObject Build(Transform parent, Vector3 origin, int w, int h, float cell)
    {
        var root = new GameObject("Dressing", parent);
        var size = new Vector2(w * cell, h * cell);
        var centre = origin + new Vector3(size.X / 2, 0, size.Y / 2);
        root.Transform.Position = centre with { Y = origin.Y };

        // Mown stripes on the lawn, just above the ground plane.
        for (var i = -12; i <= 12; i += 2)
        {
            var stripe = new GameObject("Lawn", root.Transform);
            BoardBuilder.Shape(stripe, ShapeKind.Plane, new Vector3(60, 0, 1.1f), new Vector3(0, -0.057f, i * 1.1f), LawnStripe)
                .SortingOrder = GroundSortingOrder;
        }

        // Flat slabs from the outside in; each a hair higher so the inner one covers the outer.
        Slab(root.Transform, "KerbEdge", size + new Vector2(2 * KerbWidth + 0.1f), 0.36f, -0.052f, KerbEdge);
        Slab(root.Transform, "Kerb", size + new Vector2(2 * KerbWidth), 0.3f, -0.05f, Kerb);
        Slab(root.Transform, "Grout", size + new Vector2(0.06f), 0.12f, -0.048f, Grout);

        var half = size / 2 + new Vector2(KerbWidth + 0.55f);
        Tree(root.Transform, new Vector3(-half.X, 0, -half.Y), 0.95f);
        Tree(root.Transform, new Vector3(half.X, 0, -half.Y), 0.8f);
        Tree(root.Transform, new Vector3(-half.X - 0.1f, 0, half.Y + 0.1f), 0.8f);
        Tree(root.Transform, new Vector3(half.X + 0.1f, 0, half.Y + 0.1f), 0.95f);
        return root;
    }

    private static void Slab(Transform parent, string name, Vector2 size, float radius, float top, Color colour)
    {
        var go = new GameObject(name, parent);
        var r = BoardBuilder.Shape(go, ShapeKind.RoundedBox, new Vector3(size.X, 0.004f, size.Y),
            new Vector3(0, top - 0.002f, 0), colour);
        r.CornerRadius = radius;
        r.SortingOrder = GroundSortingOrder;
    }

    private static void Tree(Transform parent, Vector3 at, float diameter)
    {
        var go = new GameObject("Tree", parent);
        go.Transform.LocalPosition = at;
        BoardBuilder.Shape(go, ShapeKind.Cylinder, new Vector3(diameter, 0.3f, diameter), new Vector3(0, 0.15f, 0), Canopy)
            .Outline = true;
        var top = new GameObject("Crown", go.Transform);
        BoardBuilder.Shape(top, ShapeKind.Cylinder, new Vector3(diameter * 0.55f, 0.05f, diameter * 0.55f),
            new Vector3(-diameter * 0.1f, 0.32f, diameter * 0.1f), CanopyLight);
    }
}
