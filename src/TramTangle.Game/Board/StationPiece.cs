/*
 * Assembles a station as one object tree and returns its ItemEntryPoint, which holds the
 * references and starting state that the rest of the board needs. Build works in the station's
 * local space: the front edge is fixed, while the back edge, platform and shelter follow from the
 * number of queue points. The fixed parts come first, then the queue and its passengers, then ice,
 * barrier and chain if the template asks for them. The root stays inactive throughout and is
 * switched on as the last step.
 */
using System.Numerics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Game.Levels;

namespace TramTangle.Game.Board;

/// <summary>Places one station in a board template: platform, sign, pole, queue points, and its
/// ice, barrier and chain when it has them.</summary>
internal static class StationPiece
{
    private static readonly Color Platform = Color.FromBytes(0xEE, 0xE9, 0xDD);
    private static readonly Color PlatformEdge = Color.FromBytes(0x4C, 0x5A, 0x78);
    private static readonly Color Shelter = Color.FromBytes(0x4C, 0x5A, 0x78);
    private static readonly Color ShelterGlass = Color.FromBytes(0xB9, 0xE4, 0xFA);
    private static readonly Color PoleColour = Color.FromBytes(0x3A, 0x3F, 0x4C);
    private static readonly Color StopSign = Color.FromBytes(0xFF, 0xC8, 0x3D);
    private static readonly Color ChainColour = Color.FromBytes(0x9A, 0xA1, 0xAE);
    private static readonly Color BarrierColour = Color.FromBytes(0xE8, 0x4A, 0x3C);

    /// <summary>Seen from above, +z towards the board: a stone platform running back from the kerb,
    /// the passengers in a line down its middle with the head nearest the board, a sign plate at the
    /// front in the head passenger's colour, a shelter roof along the left and the stop pole on the right.</summary>
    public static ItemEntryPoint Build(LevelTemplate level, StationTemplate s, Transform parent)
    {
        var go = new GameObject(s.Id, parent);
        // Kept inactive while children and fields are filled in, so the station goes live only
        // when complete. New parts belong before the SetActive(true) at the end.
        go.SetActive(false);
        go.Transform.Position = level.CellCentre(s.StandingCell) with { Y = BoardBuilder.StationHeight };
        go.Transform.EulerAngles = new Vector3(0, BoardBuilder.StationYaw(s.Facing), 0);
        var entry = go.AddComponent<ItemEntryPoint>();

        var frontZ = 0.46f;
        // The last queue point lies at 0.1 - PointSpacing * (QueuePoints - 1), and the platform
        // runs 0.34 beyond it. With one point the back is at -0.24 and the length 0.7. The 0.1 and
        // the spacing must match the loop that places the points.
        var backZ = 0.1f - BoardBuilder.PointSpacing * (s.QueuePoints - 1) - 0.34f;
        var length = frontZ - backZ;
        var platform = new GameObject("Platform", go.Transform);
        // The slab is centred between front and back, and its top comes to -0.15, just under the
        // queue points at -0.12.
        var slab = BoardBuilder.Shape(platform, ShapeKind.RoundedBox, new Vector3(0.92f, 0.1f, length),
            new Vector3(0, -0.2f, (frontZ + backZ) / 2), Platform);
        slab.CornerRadius = 0.12f;
        slab.Outline = true;
        slab.OutlineColor = PlatformEdge;

        // Starting 0.12 in from the back and 0.5 shorter than the platform, the roof ends at z
        // 0.08 for any queue length, which keeps it behind the sign. One point leaves a roof of
        // 0.2.
        var roofLength = length - 0.5f;
        var roof = new GameObject("Shelter", go.Transform);
        roof.Transform.LocalPosition = new Vector3(-0.36f, 0.1f, backZ + 0.12f + roofLength / 2);
        BoardBuilder.Shape(roof, ShapeKind.RoundedBox, new Vector3(0.16f, 0.04f, roofLength), Vector3.Zero, Shelter).CornerRadius = 0.06f;
        var glass = new GameObject("Glass", roof.Transform);
        BoardBuilder.Shape(glass, ShapeKind.RoundedBox, new Vector3(0.07f, 0.01f, roofLength - 0.12f), new Vector3(0.01f, 0.025f, 0),
            ShelterGlass).CornerRadius = 0.03f;

        var sign = new GameObject("Sign", go.Transform);
        sign.Transform.LocalPosition = new Vector3(-0.06f, -0.1f, 0.33f);
        // The platform's colour is only the starting look; the entry gets this plate and its
        // symbol so that both can be changed later.
        var plate = BoardBuilder.Shape(sign, ShapeKind.RoundedBox, new Vector3(0.66f, 0.04f, 0.22f), Vector3.Zero, Platform);
        plate.CornerRadius = 0.07f;
        plate.Outline = true;
        plate.OutlineColor = PlatformEdge;
        entry.entryRenderer = plate;
        entry.entrySymbol = BoardBuilder.Label(sign.Transform, "Symbol", new Vector3(0, 0.05f, 0), 0.2f, Color.White);

        var pole = new GameObject("Pole", go.Transform);
        pole.Transform.LocalPosition = new Vector3(0.35f, 0, 0.33f);
        BoardBuilder.Shape(pole, ShapeKind.Cylinder, new Vector3(0.05f, 0.4f, 0.05f), Vector3.Zero, PoleColour);
        var disc = new GameObject("StopSign", pole.Transform);
        // The pole is 0.4 tall around its centre, so its top is at 0.2 and the disc at 0.21 caps
        // it.
        var stop = BoardBuilder.Shape(disc, ShapeKind.Cylinder, new Vector3(0.17f, 0.03f, 0.17f), new Vector3(0, 0.21f, 0), StopSign);
        stop.Outline = true;
        stop.OutlineColor = PoleColour;
        entry.busPole = pole.Transform;

        var count = go.AddComponent<QueueCountLabel>();
        // The label does nothing until it has both entry and text; it then compares the length of
        // entry.itemTypes with the number last shown.
        count.entry = entry;
        count.label = BoardBuilder.Label(go.Transform, "Waiting", new Vector3(0.27f, 0, backZ + 0.12f), 0.16f, PlatformEdge);

        var points = new GameObject("Points", go.Transform);
        points.Transform.LocalPosition = new Vector3(0, -0.12f, 0);
        for (var i = 0; i < s.QueuePoints; i++)
        {
            var p = new GameObject("Point" + i, points.Transform);
            // Point 0 is the head at z 0.1 and each later one stands a spacing further back, so
            // child order is queue order.
            p.Transform.LocalPosition = new Vector3(0, 0, 0.1f - BoardBuilder.PointSpacing * i);
        }
        entry.pointsParent = points.Transform;
        // ToList makes a new list, so passengers taken from the entry's queue do not vanish from
        // the level template.
        entry.itemTypes = s.Passengers.ToList();

        if (s.Ice > 0)
            entry.ice = BoardBuilder.Ice(go, s.Ice, BoardBuilder.IceCubes(go.Transform, new Vector3(0.8f, 0.4f, 0.8f), 0),
                BoardBuilder.Label(go.Transform, "IceText", new Vector3(0, 0.4f, 0), 0.4f, BoardBuilder.IceInk));
        if (s.LimitedMode)
        {
            entry.limitedMode = true;
            // The template decides whether the panel counts as open, but the barrier object itself
            // starts hidden in either case.
            entry.isPanelOpen = s.BarrierOpen;
            var barrier = new GameObject("Barrier", go.Transform);
            barrier.Transform.LocalPosition = new Vector3(0, 0, 0.45f);
            BoardBuilder.Shape(barrier, ShapeKind.Box, new Vector3(0.9f, 0.3f, 0.08f), Vector3.Zero, BarrierColour);
            entry.barrier = barrier;
            entry.doorAnimator = barrier.AddComponent<StateAnimator>();
            barrier.SetActive(false);
        }
        // A station without a lock colour has null here and gets neither the locked flag nor a
        // chain.
        if (s.Lock is { } lockColour)
        {
            entry.isEntryLocked = true;
            entry._lockType = lockColour;
            var chain = new GameObject("Chain", go.Transform);
            chain.Transform.LocalPosition = new Vector3(0, 0, 0.1f);
            // Links across the head point, every other one seen edge-on: a chain at a glance.
            const int links = 7;
            for (var i = 0; i < links; i++)
            {
                var link = new GameObject("Link" + i, chain.Transform);
                // Centres the row on the head point: with 7 links, i = 0 gives -0.375, i = 3 gives
                // 0 and i = 6 gives 0.375. Dividing by 2f keeps the row centred for an even count
                // too.
                var x = (i - (links - 1) / 2f) * 0.125f;
                // Neighbours have half widths of 0.08 and 0.06, together more than the 0.125 step,
                // so the links overlap and leave no gaps. A wider step would need longer links.
                var size = i % 2 == 0 ? new Vector3(0.16f, 0.06f, 0.1f) : new Vector3(0.12f, 0.07f, 0.04f);
                var r = BoardBuilder.Shape(link, ShapeKind.RoundedBox, size, new Vector3(x, 0, 0), i % 2 == 0 ? ChainColour : PoleColour);
                r.CornerRadius = i % 2 == 0 ? 0.04f : 0.02f;
                r.Outline = i % 2 == 0;
                r.OutlineColor = PoleColour;
            }
            entry.chain = chain.Transform;
        }
        go.SetActive(true);
        return entry;
    }
}
