using System.Numerics;
using TramTangle.Engine.Physics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Game.Core;
using TramTangle.Game.Effects;
using TramTangle.Game.Levels;

namespace TramTangle.Game.Board;

/// <summary>Places one vehicle in a board template: body with its seats and roof symbol, the
/// drag body, the cell points, and its ice, panels, pieces or carried vehicle.</summary>
internal static class VehiclePiece
{
    public const float BodyWidth = 0.84f;
    public const float BodyHeight = 0.42f;
    public const float SeatPitch = 0.38f;
    public const float HeldRimWidth = 0.085f;

    // A warm bright rim: white would vanish on the light tiles.
    public static readonly Color HeldRim = Color.FromBytes(0xFF, 0xB3, 0x00);

    /// <summary>The vehicle lies from its lowest cell towards +x or +z; its first drag point is on that cell.</summary>
    public static ItemCollectorBehaviour Build(LevelTemplate level, VehicleTemplate v, VehicleTemplate? carried, Transform parent)
    {
        var go = new GameObject(v.Id, parent) { Layer = LayerManager.MoveItemLayerIndex, Tag = ItemCollectorBehaviour.VehicleTag };
        go.SetActive(false);
        var len = v.Cells.Count;
        var alongX = len > 1 ? v.Cells[0].Row == v.Cells[1].Row : v.Direction is BoardDirection.Left or BoardDirection.Right;
        var low = v.Cells.MinBy(c => c.Col + c.Row);
        var first = level.CellCentre(low);
        var last = level.CellCentre(alongX ? low with { Col = low.Col + len - 1 } : low with { Row = low.Row + len - 1 });
        go.Transform.Position = (first + last) / 2;
        go.Transform.EulerAngles = new Vector3(0, alongX ? 90 : 0, 0);

        var bodyLength = len - 0.16f;
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        BoardBuilder.AddBoxCollider(go, new Vector3(BodyWidth, 0.5f, bodyLength), new Vector3(0, 0.25f, 0));
        var outline = go.AddComponent<Outline>();
        outline.OutlineColor = HeldRim;
        outline.OutlineWidth = HeldRimWidth;
        outline.Enabled = false;
        var move = go.AddComponent<MoveItem>();
        move.isHorizontal = v.Axis is AxisLock.Horizontal or AxisLock.Free;
        move.isVertical = v.Axis is AxisLock.Vertical or AxisLock.Free;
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
        var shadow = go.AddComponent<DropShadow>();
        shadow.model = model.Transform;
        shadow.size = new Vector3(BodyWidth, 0.004f, bodyLength);
        var collector = go.AddComponent<ItemCollectorBehaviour>();
        FillBody(collector, model.Transform, v.Color, v.Seats, v.Pieces, bodyLength, 0);
        // Attachments ride here: under the model, so they lift and tilt with the bus.
        collector._centerPoint = new GameObject("CenterPoint", model.Transform).Transform;
        VisualArrow.Attach(go, alongX ? bodyLength / 2 : BodyWidth / 2, alongX ? BodyWidth / 2 : bodyLength / 2, ItemPalette.Of(v.Color));

        if (v.Ice > 0)
            collector.ice = BoardBuilder.Ice(go, v.Ice,
                BoardBuilder.IceCubes(model.Transform, new Vector3(BodyWidth + 0.08f, 0.6f, bodyLength + 0.08f), 0.3f),
                BoardBuilder.Label(model.Transform, "IceText", new Vector3(0, 0.75f, 0), 0.45f, BoardBuilder.IceInk));
        if (v.LimitedMode)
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
        if (carried != null)
        {
            var top = new GameObject(carried.Id, model.Transform);
            top.SetActive(false);
            top.Transform.LocalPosition = new Vector3(0, BodyHeight + 0.05f, 0);
            var second = top.AddComponent<ItemCollectorBehaviour>();
            FillBody(second, top.Transform, carried.Color, carried.Seats, [], bodyLength * 0.8f, 0.8f);
            collector.secondCollector = second;
            var cover = go.AddComponent<CarriedCover>();
            cover.owner = collector;
            cover.symbol = model.Transform.Children.FirstOrDefault(c => c.GameObject.Name == "Symbol")?.GameObject;
        }
        go.SetActive(true);
        return collector;
    }

    private static readonly Color Glass = Color.FromBytes(0xC8, 0xEC, 0xFF);
    private static readonly Color Edge = Color.FromBytes(0x22, 0x26, 0x36);

    /// <summary>The body (or its coloured pieces), the seats in filling order and the roof symbol.
    /// Seen from above: a rounded bus with a windscreen at its +z end, an open cabin of light seats
    /// and a white badge with the colour's symbol between cabin and windscreen.</summary>
    private static void FillBody(ItemCollectorBehaviour collector, Transform model, ItemType colour, int seats,
        IReadOnlyList<BusPieceTemplate> pieces, float bodyLength, float widthScale)
    {
        var width = BodyWidth * (widthScale > 0 ? widthScale : 1);
        var bodyRoot = new GameObject("Body", model);
        collector._rendererParent = bodyRoot.Transform;
        collector._type = colour;
        var seatsRoot = new GameObject("Seats", model);
        // Trim is not under the body: the body's shapes are all recoloured to the vehicle colour.
        var trim = new GameObject("Trim", model).Transform;
        var roofY = BodyHeight + 0.02f;
        var front = bodyLength / 2;

        Trim(trim, "Windscreen", ShapeKind.RoundedBox, new Vector3(width * 0.8f, 0.01f, 0.13f),
            new Vector3(0, BodyHeight + 0.005f, front - 0.12f), Glass, 0.05f);
        Trim(trim, "RearWindow", ShapeKind.RoundedBox, new Vector3(width * 0.66f, 0.01f, 0.06f),
            new Vector3(0, BodyHeight + 0.005f, -front + 0.07f), Glass.Scaled(0.85f), 0.025f);

        // Tyres peek out at the sides: from above they are what says "vehicle". One low box per
        // axle, hidden under the body but for its ends.
        foreach (var end in new[] { -1f, 1f })
            Trim(trim, "Axle", ShapeKind.RoundedBox, new Vector3(width + 0.1f, 0.2f, 0.22f),
                new Vector3(0, 0.12f, end * (front - 0.36f)), Edge, 0.04f);

        if (pieces.Count == 0)
        {
            var c = ItemPalette.Of(colour);
            Body(bodyRoot, new Vector3(width, BodyHeight, bodyLength), new Vector3(0, BodyHeight / 2, 0), c, 0.2f);
            var firstZ = -bodyLength / 2 + 0.42f;
            var lastZ = firstZ + SeatPitch * ((Math.Max(seats, 1) - 1) / 2);
            Trim(trim, "Cabin", ShapeKind.RoundedBox, new Vector3(width * 0.78f, 0.01f, lastZ - firstZ + 0.4f),
                new Vector3(0, BodyHeight + 0.005f, (firstZ + lastZ) / 2), ItemPalette.Mix(c, Color.Black, 0.3f), 0.09f);
            // A glint along one side of the roof: painted plastic rather than flat paper.
            Trim(trim, "Glint", ShapeKind.RoundedBox, new Vector3(0.05f, 0.01f, bodyLength - 0.7f),
                new Vector3(-width / 2 + 0.075f, BodyHeight + 0.005f, -0.05f), ItemPalette.Mix(c, Color.White, 0.45f), 0.02f);
            collector.mySeats = Seats(seatsRoot.Transform, seats, firstZ, roofY, width, ItemPalette.Of(colour));
            var badgeBack = lastZ + 0.2f;
            var badgeFront = front - 0.2f;
            var diameter = Math.Clamp(badgeFront - badgeBack - 0.04f, 0.24f, 0.38f);
            Symbol(model, colour, (badgeBack + badgeFront) / 2, roofY, diameter);
            return;
        }
        collector.isBusPieceMod = true;
        collector._type = pieces[0].Color;
        var segment = bodyLength / pieces.Count;
        foreach (var (pieceColour, pieceSeats) in pieces)
        {
            var index = collector._busPieces.Count;
            var start = -bodyLength / 2 + segment * index;
            var part = new GameObject("Piece" + index, bodyRoot.Transform);
            var r = Body(part, new Vector3(width, BodyHeight, segment - 0.03f),
                new Vector3(0, BodyHeight / 2, start + segment / 2), ItemPalette.Of(pieceColour), 0.16f);
            var seatList = Seats(seatsRoot.Transform, pieceSeats, start + 0.22f, roofY, width, ItemPalette.Of(pieceColour));
            collector._busPieces.Add(new BusPiece { pieceType = pieceColour, _pieceRenderers = new() { r }, _pieceSeats = seatList });
            collector.mySeats.AddRange(seatList);
            // Just behind the piece's seats, clear of the windscreen on the front piece.
            Symbol(model, pieceColour, start + 0.22f + SeatPitch * ((Math.Max(pieceSeats, 1) - 1) / 2) + 0.34f, roofY, 0.24f);
        }
    }

    private static ShapeRenderer Body(GameObject go, Vector3 size, Vector3 centre, Color colour, float radius)
    {
        var r = BoardBuilder.Shape(go, ShapeKind.RoundedBox, size, centre, colour);
        r.CornerRadius = radius;
        r.Outline = true;
        r.OutlineColor = Edge;
        return r;
    }

    private static void Trim(Transform parent, string name, ShapeKind kind, Vector3 size, Vector3 centre, Color colour, float radius)
    {
        var go = new GameObject(name, parent);
        BoardBuilder.Shape(go, kind, size, centre, colour).CornerRadius = radius;
    }

    /// <summary>Seats in two columns, front to back, on the roof: light cushions a passenger sits on.</summary>
    private static List<Transform> Seats(Transform parent, int count, float startZ, float y, float width, Color colour)
    {
        var seats = new List<Transform>();
        for (var i = 0; i < count; i++)
        {
            var seat = new GameObject("Seat" + parent.ChildCount, parent);
            seat.Transform.LocalPosition = new Vector3((i % 2 == 0 ? -1 : 1) * width * 0.24f, y, startZ + SeatPitch * (i / 2));
            var cushion = new GameObject("Cushion", seat.Transform);
            BoardBuilder.Shape(cushion, ShapeKind.RoundedBox, new Vector3(0.34f, 0.03f, 0.34f), new Vector3(0, -0.005f, 0),
                ItemPalette.Mix(colour, Color.White, 0.72f)).CornerRadius = 0.07f;
            seats.Add(seat.Transform);
        }
        return seats;
    }

    /// <summary>A white roof badge with the colour's symbol in the colour's ink.</summary>
    private static void Symbol(Transform model, ItemType colour, float z, float y, float diameter)
    {
        var badge = new GameObject("Badge", model);
        badge.Transform.LocalPosition = new Vector3(0, y, z);
        var disc = BoardBuilder.Shape(badge, ShapeKind.Cylinder, new Vector3(diameter, 0.02f, diameter), Vector3.Zero, Color.White);
        disc.Outline = true;
        disc.OutlineColor = Edge;
        var ink = ItemPalette.InkOnWhite(ItemPalette.Of(colour));
        var label = BoardBuilder.Label(model, "Symbol", new Vector3(0, y + 0.03f, z), diameter * 0.8f, ink);
        label.Text = ItemPalette.SymbolOf(colour);
    }
}
