using System.Numerics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;

namespace TramTangle.Game.Board;

/// <summary>Places one station in a board template: platform, sign, pole, queue points, and its
/// ice, barrier and chain when it has them.</summary>
internal static class StationPiece
{
    private static readonly Color Platform = Color.FromBytes(0x9A, 0xA3, 0xB5);
    private static readonly Color PoleColour = Color.FromBytes(0x3A, 0x3F, 0x4C);
    private static readonly Color BarrierColour = Color.FromBytes(0xE8, 0x4A, 0x3C);

    public static ItemEntryPoint Build(BoardBuilder board, BoardStation s, Transform parent)
    {
        var go = new GameObject(s.Name, parent);
        go.SetActive(false);
        go.Transform.Position = board.CellCentre(s.Col, s.Row) with { Y = BoardBuilder.StationHeight };
        go.Transform.EulerAngles = new Vector3(0, board.StationYaw(s.Col, s.Row), 0);
        var entry = go.AddComponent<ItemEntryPoint>();

        var length = s.VisiblePoints * BoardBuilder.PointSpacing + 0.3f;
        var platform = new GameObject("Platform", go.Transform);
        BoardBuilder.Shape(platform, ShapeKind.RoundedBox, new Vector3(0.8f, 0.14f, length),
            new Vector3(0, -0.2f, 0.35f - length / 2), Platform);

        var sign = new GameObject("Sign", go.Transform);
        sign.Transform.LocalPosition = new Vector3(0, -0.08f, 0.33f);
        entry.entryRenderer = BoardBuilder.Shape(sign, ShapeKind.RoundedBox, new Vector3(0.7f, 0.08f, 0.22f), Vector3.Zero, Platform);
        entry.entrySymbol = BoardBuilder.Label(sign.Transform, "Symbol", new Vector3(0, 0.08f, 0), 0.2f, Color.White);

        var pole = new GameObject("Pole", go.Transform);
        pole.Transform.LocalPosition = new Vector3(0.42f, 0, 0.2f);
        BoardBuilder.Shape(pole, ShapeKind.Cylinder, new Vector3(0.08f, 0.5f, 0.08f), Vector3.Zero, PoleColour);
        entry.busPole = pole.Transform;

        var points = new GameObject("Points", go.Transform);
        points.Transform.LocalPosition = new Vector3(0, -0.12f, 0);
        for (var i = 0; i < s.VisiblePoints; i++)
        {
            var p = new GameObject("Point" + i, points.Transform);
            p.Transform.LocalPosition = new Vector3(0, 0, 0.1f - BoardBuilder.PointSpacing * i);
        }
        entry.pointsParent = points.Transform;
        entry.itemTypes = s.Colours.ToList();

        if (s.Ice > 0)
        {
            entry.iceCounter = s.Ice;
            entry.iceCubes = BoardBuilder.IceCubes(go.Transform, new Vector3(0.8f, 0.4f, 0.8f), 0);
            var txt = BoardBuilder.Label(go.Transform, "IceText", new Vector3(0, 0.4f, 0), 0.4f, Color.FromBytes(0x1B, 0x4F, 0x8A));
            entry.iceTxt = txt;
        }
        if (s.Barrier)
        {
            entry.limitedMode = true;
            entry.isPanelOpen = s.BarrierOpen;
            var barrier = new GameObject("Barrier", go.Transform);
            barrier.Transform.LocalPosition = new Vector3(0, 0, 0.45f);
            BoardBuilder.Shape(barrier, ShapeKind.Box, new Vector3(0.9f, 0.3f, 0.08f), Vector3.Zero, BarrierColour);
            entry.barrier = barrier;
            entry.doorAnimator = barrier.AddComponent<StateAnimator>();
            barrier.SetActive(false);
        }
        if (s.Locked)
        {
            entry.isEntryLocked = true;
            entry._lockType = s.LockColour;
            var chain = new GameObject("Chain", go.Transform);
            chain.Transform.LocalPosition = new Vector3(0, 0, 0.1f);
            BoardBuilder.Shape(chain, ShapeKind.Box, new Vector3(0.85f, 0.1f, 0.1f), Vector3.Zero, PoleColour);
            entry.chain = chain.Transform;
        }
        go.SetActive(true);
        return entry;
    }
}
