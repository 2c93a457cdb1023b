using System.Numerics;
using TramTangle.Engine.Physics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Game.Core;

namespace TramTangle.Game.Board;

/// <summary>Places one vehicle in a board template: body with its seats and roof symbol, the
/// drag body, the cell points, and its ice, panels, pieces or carried vehicle.</summary>
internal static class VehiclePiece
{
    public const float BodyWidth = 0.84f;
    public const float BodyHeight = 0.42f;
    public const float SeatPitch = 0.38f;

    public static ItemCollectorBehaviour Build(BoardBuilder board, BoardVehicle v, Transform parent)
    {
        var go = new GameObject(v.Name, parent) { Layer = LayerManager.MoveItemLayerIndex };
        go.SetActive(false);
        var len = v.Length;
        var first = board.CellCentre(v.Col, v.Row);
        var last = v.AlongX ? board.CellCentre(v.Col + len - 1, v.Row) : board.CellCentre(v.Col, v.Row + len - 1);
        go.Transform.Position = (first + last) / 2;
        go.Transform.EulerAngles = new Vector3(0, v.AlongX ? 90 : 0, 0);

        var bodyLength = len - 0.16f;
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        BoardBuilder.AddBoxCollider(go, new Vector3(BodyWidth, 0.5f, bodyLength), new Vector3(0, 0.25f, 0));
        var outline = go.AddComponent<Outline>();
        outline.OutlineColor = Color.White;
        outline.OutlineWidth = 0.07f;
        outline.Enabled = false;
        var move = go.AddComponent<MoveItem>();
        move.isHorizontal = v.Axis is VehicleAxis.Horizontal or VehicleAxis.Free;
        move.isVertical = v.Axis is VehicleAxis.Vertical or VehicleAxis.Free;
        var pts = new Transform[len];
        for (var k = 0; k < len; k++)
        {
            var p = new GameObject("Point" + k, go.Transform);
            p.Transform.LocalPosition = new Vector3(0, 0, -(len - 1) / 2f + k);
            pts[k] = p.Transform;
        }
        move.points = pts;

        var model = new GameObject("Model", go.Transform);
        move.objectVisualModel = model.Transform;
        var collector = go.AddComponent<ItemCollectorBehaviour>();
        FillBody(collector, model.Transform, v.Colour, v.Seats, v.Pieces, bodyLength, 0);

        if (v.Ice > 0)
        {
            collector.iceCounter = v.Ice;
            collector.iceCubes = BoardBuilder.IceCubes(model.Transform, new Vector3(BodyWidth + 0.08f, 0.6f, bodyLength + 0.08f), 0.3f);
            collector.iceTxt = BoardBuilder.Label(model.Transform, "IceText", new Vector3(0, 0.75f, 0), 0.45f, Color.FromBytes(0x1B, 0x4F, 0x8A));
        }
        if (v.Limited)
        {
            collector.limitedMode = true;
            collector.isPanelOpen = v.PanelsOpen;
            var panelCount = v.Pieces.Count > 0 ? v.Pieces.Count : 1;
            for (var i = 0; i < panelCount; i++)
            {
                var seg = bodyLength / panelCount;
                var pivot = new GameObject("Panel" + i, model.Transform);
                pivot.Transform.LocalPosition = new Vector3(0, BodyHeight + 0.12f, -bodyLength / 2 + seg * i);
                var cover = new GameObject("Cover", pivot.Transform);
                BoardBuilder.Shape(cover, ShapeKind.Box, new Vector3(BodyWidth - 0.06f, 0.06f, seg - 0.04f),
                    new Vector3(0, 0, seg / 2), Color.FromBytes(0x70, 0x70, 0x70));
                pivot.SetActive(false);
                collector.pivots.Add(pivot.Transform);
            }
        }
        if (v.Carried is { } carried)
        {
            var top = new GameObject(v.CarriedName ?? v.Name + "-carried", model.Transform);
            top.SetActive(false);
            top.Transform.LocalPosition = new Vector3(0, BodyHeight + 0.05f, 0);
            var second = top.AddComponent<ItemCollectorBehaviour>();
            FillBody(second, top.Transform, carried.Colour, carried.Seats, new(), bodyLength * 0.8f, 0.8f);
            collector.secondCollector = second;
        }
        go.SetActive(true);
        return collector;
    }

    /// <summary>The body (or its coloured pieces), the seats in filling order and the roof symbol.</summary>
    private static void FillBody(ItemCollectorBehaviour collector, Transform model, ItemType colour, int seats,
        List<(ItemType Colour, int Seats)> pieces, float bodyLength, float widthScale)
    {
        var width = BodyWidth * (widthScale > 0 ? widthScale : 1);
        var bodyRoot = new GameObject("Body", model);
        collector._rendererParent = bodyRoot.Transform;
        collector._type = colour;
        var seatsRoot = new GameObject("Seats", model);
        var roofY = BodyHeight + 0.02f;

        if (pieces.Count == 0)
        {
            BoardBuilder.Shape(bodyRoot, ShapeKind.RoundedBox, new Vector3(width, BodyHeight, bodyLength),
                new Vector3(0, BodyHeight / 2, 0), ItemPalette.Of(colour)).CornerRadius = 0.18f;
            collector.mySeats = Seats(seatsRoot.Transform, seats, -bodyLength / 2 + 0.42f, roofY, width, ItemPalette.Of(colour));
            Symbol(model, colour, bodyLength / 2 - 0.2f, roofY);
            return;
        }
        collector.isBusPieceMod = true;
        collector._type = pieces[0].Colour;
        var segment = bodyLength / pieces.Count;
        foreach (var (pieceColour, pieceSeats) in pieces)
        {
            var index = collector._busPieces.Count;
            var start = -bodyLength / 2 + segment * index;
            var part = new GameObject("Piece" + index, bodyRoot.Transform);
            var r = BoardBuilder.Shape(part, ShapeKind.RoundedBox, new Vector3(width, BodyHeight, segment - 0.03f),
                new Vector3(0, BodyHeight / 2, start + segment / 2), ItemPalette.Of(pieceColour));
            var seatList = Seats(seatsRoot.Transform, pieceSeats, start + 0.22f, roofY, width, ItemPalette.Of(pieceColour));
            collector._busPieces.Add(new BusPiece { pieceType = pieceColour, _pieceRenderers = new() { r }, _pieceSeats = seatList });
            collector.mySeats.AddRange(seatList);
            Symbol(model, pieceColour, start + segment - 0.14f, roofY);
        }
    }

    /// <summary>Seats in two columns, front to back, on the roof.</summary>
    private static List<Transform> Seats(Transform parent, int count, float startZ, float y, float width, Color colour)
    {
        var seats = new List<Transform>();
        for (var i = 0; i < count; i++)
        {
            var seat = new GameObject("Seat" + parent.ChildCount, parent);
            seat.Transform.LocalPosition = new Vector3((i % 2 == 0 ? -1 : 1) * width * 0.24f, y, startZ + SeatPitch * (i / 2));
            var cushion = new GameObject("Cushion", seat.Transform);
            BoardBuilder.Shape(cushion, ShapeKind.Box, new Vector3(0.28f, 0.05f, 0.28f), Vector3.Zero,
                new Color(colour.R * 0.6f, colour.G * 0.6f, colour.B * 0.6f));
            seats.Add(seat.Transform);
        }
        return seats;
    }

    private static void Symbol(Transform model, ItemType colour, float z, float y)
    {
        var c = ItemPalette.Of(colour);
        var label = BoardBuilder.Label(model, "Symbol", new Vector3(0, y + 0.03f, z), 0.26f, ItemPalette.SymbolColourOn(c));
        label.Text = ItemPalette.SymbolOf(colour);
    }
}
