using System.Numerics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Game.Core;
using TramTangle.Game.Levels;

namespace TramTangle.Game.Board;

/// <summary>
/// Places the level's ropes and scissors over their vehicles. Each finds its vehicle by looking
/// straight down, as every attachment does, so the builder only has to put it above the right cells.
/// Seen from above, a rope is a band across the bus in the rope's colour with a knot tag bearing
/// the colour's symbol; scissors are a pair of open blades with coloured handles riding on top.
/// </summary>
public static class RopeBuilder
{
    // Over the ice and the closed panels, so a tied bus always shows its rope.
    public const float BandHeight = 0.68f;
    public const float ScissorsHeight = 1f;
    public const float OpenAngle = 24f;
    private static readonly Color Steel = Color.FromBytes(0xC9, 0xD1, 0xDB);
    private static readonly Color Edge = Color.FromBytes(0x22, 0x26, 0x36);

    public static void Build(LevelTemplate level, Transform root)
    {
        if (level.Ropes.Count == 0 && level.Scissors.Count == 0) return;
        var parent = new GameObject("Ropes", root).Transform;
        for (var i = 0; i < level.Ropes.Count; i++)
        {
            var rope = level.Ropes[i];
            if (Standing(level, rope.Vehicle) is not { } v) continue;
            var onSame = level.Ropes.Where(r => r.Vehicle == rope.Vehicle).ToList();
            BuildRope(level, v, rope, rope.Id ?? $"rope #{i + 1}", onSame.IndexOf(rope), onSame.Count, parent);
        }
        for (var i = 0; i < level.Scissors.Count; i++)
        {
            var scissors = level.Scissors[i];
            if (Standing(level, scissors.Vehicle) is not { } v) continue;
            BuildScissors(level, v, scissors, scissors.Id ?? $"scissors #{i + 1}", parent);
        }
    }

    /// <summary>The vehicle standing on the board under a rider: a carried vehicle rides on its carrier.</summary>
    private static VehicleTemplate? Standing(LevelTemplate level, string id)
    {
        var v = level.FindVehicle(id);
        if (v is { IsCarried: true, CarriedBy: { } carrier }) v = level.FindVehicle(carrier);
        return v is { Cells.Count: > 0 } && BoardBuilder.CanBuild(v) ? v : null;
    }

    private static (Vector3 Centre, float Yaw, int Length) Place(LevelTemplate level, VehicleTemplate v)
    {
        var centre = v.Cells.Aggregate(Vector3.Zero, (sum, c) => sum + level.CellCentre(c)) / v.Cells.Count;
        var alongX = v.Cells.Count > 1 ? v.Cells[0].Row == v.Cells[1].Row : v.Direction is BoardDirection.Left or BoardDirection.Right;
        return (centre, alongX ? 90 : 0, v.Cells.Count);
    }

    private static void BuildRope(LevelTemplate level, VehicleTemplate v, RopeTemplate template, string name, int index, int count, Transform parent)
    {
        var (centre, yaw, length) = Place(level, v);
        var go = new GameObject(name, parent);
        go.SetActive(false);
        // Several ropes on one bus share its length evenly.
        var spacing = MathF.Min(0.55f, (length - 0.3f) / count);
        // A single rope sits towards the rear, clear of the badge and the ice counter in the middle.
        var along = count == 1 && length > 1 ? -0.35f : (index - (count - 1) / 2f) * spacing;
        go.Transform.EulerAngles = new Vector3(0, yaw, 0);
        // Above the roof, where the downward look starts; the rope's parts hang down to the bus.
        go.Transform.Position = centre with { Y = AttachmentUtilities.RideHeight }
            + Vector3.Transform(new Vector3(0, 0, along), Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180, 0, 0));
        var drop = -AttachmentUtilities.RideHeight;
        var rope = go.AddComponent<Rope>();
        rope._type = template.Color;
        rope.rayLayerMask = 1 << LayerManager.MoveItemLayerIndex;
        var colour = ItemPalette.Mix(ItemPalette.Of(template.Color), Color.Black, 0.2f);
        var half = VehiclePiece.BodyWidth / 2 + 0.05f;
        foreach (var side in new[] { -1f, 1f })
        {
            var strand = new GameObject(side < 0 ? "StrandLeft" : "StrandRight", go.Transform);
            strand.Transform.LocalPosition = new Vector3(side * half / 2, drop, 0);
            // The band over the roof and the strap down the bus's side.
            var band = BoardBuilder.Shape(strand, ShapeKind.RoundedBox, new Vector3(half, 0.08f, 0.18f), new Vector3(0, BandHeight, 0), colour);
            band.CornerRadius = 0.03f;
            band.Outline = true;
            band.OutlineColor = Edge;
            var strap = new GameObject("Strap", strand.Transform);
            rope.ropeRenderers.Add(band);
            rope.ropeRenderers.Add(BoardBuilder.Shape(strap, ShapeKind.Box, new Vector3(0.08f, BandHeight, 0.18f),
                new Vector3(side * half / 2, BandHeight / 2, 0), colour));
            rope.strands.Add(strand.Transform);
        }
        rope._skinnedMeshRenderer = rope.strands[0].GameObject.GetComponent<ShapeRenderer>();
        var mid = new GameObject("MidPoint", go.Transform);
        mid.Transform.LocalPosition = new Vector3(0, drop + BandHeight + 0.1f, 0);
        rope.midPoint = mid.Transform;
        // The knot goes with the right half when the rope snaps.
        rope.ropeRenderers.Add(Knot(rope.strands[1], template.Color, colour, new Vector3(half / 2 - 0.04f, BandHeight + 0.05f, 0)));
        var pop = new GameObject("Pop", go.Transform);
        pop.Transform.LocalPosition = new Vector3(0, drop + BandHeight + 0.08f, 0);
        BoardBuilder.Shape(pop, ShapeKind.Cylinder, new Vector3(0.8f, 0.02f, 0.8f), Vector3.Zero, Color.White with { A = 0.85f });
        pop.SetActive(false);
        rope.popParticle = pop;
        rope._animator = go.AddComponent<StateAnimator>();
        go.SetActive(true);
    }

    /// <summary>The knot at the bus's side: a disc in the rope's colour with a white tag and the colour's symbol.</summary>
    private static ShapeRenderer Knot(Transform parent, ItemType type, Color colour, Vector3 at)
    {
        var knot = new GameObject("Knot", parent);
        knot.Transform.LocalPosition = at;
        var disc = BoardBuilder.Shape(knot, ShapeKind.Cylinder, new Vector3(0.32f, 0.04f, 0.32f), Vector3.Zero, colour);
        disc.Outline = true;
        disc.OutlineColor = Edge;
        var tag = new GameObject("Tag", knot.Transform);
        tag.Transform.LocalPosition = new Vector3(0, 0.03f, 0);
        BoardBuilder.Shape(tag, ShapeKind.Cylinder, new Vector3(0.24f, 0.02f, 0.24f), Vector3.Zero, Color.White);
        var label = BoardBuilder.Label(knot.Transform, "Symbol", new Vector3(0, 0.06f, 0), 0.2f, ItemPalette.InkOnWhite(ItemPalette.Of(type)));
        label.Text = ItemPalette.SymbolOf(type);
        return disc;
    }

    private static void BuildScissors(LevelTemplate level, VehicleTemplate v, ScissorsTemplate template, string name, Transform parent)
    {
        var (centre, yaw, _) = Place(level, v);
        var go = new GameObject(name, parent);
        go.SetActive(false);
        go.Transform.Position = centre with { Y = ScissorsHeight };
        go.Transform.EulerAngles = new Vector3(0, yaw, 0);
        var scissors = go.AddComponent<ScissorBehaviour>();
        scissors._type = template.Color;
        scissors.rayLayerMask = 1 << LayerManager.MoveItemLayerIndex;
        var visual = new GameObject("Visual", go.Transform);
        scissors.visualSets.Add(visual.Transform);
        var handleColour = ItemPalette.Of(template.Color);
        foreach (var side in new[] { -1f, 1f })
        {
            var blade = new GameObject(side < 0 ? "BladeLeft" : "BladeRight", visual.Transform);
            blade.Transform.LocalEulerAngles = new Vector3(0, side * OpenAngle, 0);
            var steel = new GameObject("Steel", blade.Transform);
            var edge = BoardBuilder.Shape(steel, ShapeKind.RoundedBox, new Vector3(0.13f, 0.03f, 0.62f), new Vector3(0, side * 0.01f, 0.28f), Steel);
            edge.CornerRadius = 0.04f;
            edge.Outline = true;
            edge.OutlineColor = Edge;
            var ring = new GameObject("Handle", blade.Transform);
            ring.Transform.LocalPosition = new Vector3(0, side * 0.01f, -0.24f);
            var handle = BoardBuilder.Shape(ring, ShapeKind.Cylinder, new Vector3(0.28f, 0.04f, 0.28f), Vector3.Zero, handleColour);
            handle.Outline = true;
            handle.OutlineColor = Edge;
            var hole = new GameObject("Hole", ring.Transform);
            BoardBuilder.Shape(hole, ShapeKind.Cylinder, new Vector3(0.13f, 0.05f, 0.13f), new Vector3(0, 0.005f, 0), Color.White);
            scissors.renderers.Add(handle);
            scissors.blades.Add(blade.Transform);
        }
        var badge = new GameObject("Badge", visual.Transform);
        badge.Transform.LocalPosition = new Vector3(0, 0.05f, 0);
        var disc = BoardBuilder.Shape(badge, ShapeKind.Cylinder, new Vector3(0.26f, 0.02f, 0.26f), Vector3.Zero, Color.White);
        disc.Outline = true;
        disc.OutlineColor = Edge;
        var label = BoardBuilder.Label(visual.Transform, "Symbol", new Vector3(0, 0.08f, 0), 0.22f, ItemPalette.InkOnWhite(handleColour));
        label.Text = ItemPalette.SymbolOf(template.Color);
        go.SetActive(true);
    }
}
