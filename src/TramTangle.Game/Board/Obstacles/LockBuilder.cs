/*
 * Turns a level's keys, locked stations and stones into scene objects under the board root. Build
 * is the entry point, and it finds stations by searching the root, so they must already be there
 * with isEntryLocked and _lockType set. A padlock is tied to its station through myLock. A key
 * gets no reference to its vehicle: it is only hung above the place where the template puts that
 * vehicle. Padlock and key take their colour and symbol from the same ItemPalette lookups, so
 * equal types look alike.
 */
using System.Numerics;
using TramTangle.Engine.Physics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Game.Core;
using TramTangle.Game.Levels;

namespace TramTangle.Game.Board.Obstacles;

/// <summary>Places the keys, the padlocks of locked stations and the stones of a level in its board template.</summary>
internal static class LockBuilder
{
    /// <summary>Keys start this high over their vehicle and find it with their downward look.</summary>
    public const float KeySearchHeight = 3f;

    /// <summary>
    /// Also the outline of padlock bodies and key bows, so a change here shows on more than the
    /// shackle, blade and teeth.
    /// </summary>
    private static readonly Color Steel = Color.FromBytes(0x3A, 0x3F, 0x4C);
    private static readonly Color Rock = Color.FromBytes(0x8A, 0x84, 0x7A);
    private static readonly Color RockLight = Color.FromBytes(0xB3, 0xAD, 0xA2);
    private static readonly Color RockEdge = Color.FromBytes(0x4A, 0x45, 0x3F);

    public static void Build(LevelTemplate level, Transform root)
    {
        foreach (var station in root.GameObject.GetComponentsInChildren<ItemEntryPoint>(true))
            if (station.isEntryLocked) Padlock(station);
        for (var i = 0; i < level.Keys.Count; i++) Key(level, level.Keys[i], i, root);
        foreach (var cell in level.Stones) Stone(level, cell, root);
    }

    /// <summary>Seen from above: a body in the key's colour with its symbol, the steel shackle
    /// looping out behind it, sitting on the chain across the head point.</summary>
    private static LockBehaviour Padlock(ItemEntryPoint station)
    {
        // A child of the station, so each offset below is in the station's own axes and turns with
        // it.
        var go = new GameObject("Lock", station.Transform);
        go.Transform.LocalPosition = new Vector3(0, 0.15f, 0.1f);
        var lck = go.AddComponent<LockBehaviour>();
        lck._type = station._lockType;
        var model = new GameObject("Model", go.Transform);
        var colour = ItemPalette.Of(station._lockType);

        var shackle = new GameObject("Shackle", model.Transform);
        // The disc spans z -0.02 to 0.26 and the body ends at z 0.12, so the body hides the front
        // part and 0.14 sticks out behind.
        shackle.Transform.LocalPosition = new Vector3(0, -0.02f, 0.12f);
        BoardBuilder.Shape(shackle, ShapeKind.Cylinder, new Vector3(0.28f, 0.04f, 0.28f), Vector3.Zero, Steel);
        // No real hole: a pale disc whose top is 0.01 above the steel one, which leaves a ring.
        // The 0.02 shift in z makes the ring thinner at the back.
        var hole = new GameObject("Hole", shackle.Transform);
        BoardBuilder.Shape(hole, ShapeKind.Cylinder, new Vector3(0.15f, 0.04f, 0.15f), new Vector3(0, 0.01f, 0.02f),
            Color.FromBytes(0xEE, 0xE9, 0xDD));
        lck.shackle = shackle.Transform;

        var body = new GameObject("Body", model.Transform);
        var r = BoardBuilder.Shape(body, ShapeKind.RoundedBox, new Vector3(0.42f, 0.12f, 0.32f), new Vector3(0, 0.02f, -0.04f), colour);
        r.CornerRadius = 0.07f;
        r.Outline = true;
        r.OutlineColor = Steel;
        lck._renderer = r;
        var symbol = BoardBuilder.Label(model.Transform, "Symbol", new Vector3(0, 0.1f, -0.04f), 0.22f, ItemPalette.SymbolColourOn(colour));
        symbol.Text = ItemPalette.SymbolOf(station._lockType);

        var centre = new GameObject("CenterPoint", go.Transform);
        centre.Transform.LocalPosition = new Vector3(0, 0.12f, -0.04f);
        lck.centerPoint = centre.Transform;
        lck.animator = go.AddComponent<StateAnimator>();
        // Build drops the returned lock, so this assignment is what lets the station reach it.
        station.myLock = lck;
        return lck;
    }

    /// <summary>Seen from above: a round bow in the key's colour with a white badge and its symbol,
    /// and a steel blade with two teeth.</summary>
    private static KeyBehaviour Key(LevelTemplate level, KeyTemplate k, int index, Transform root)
    {
        // A key without an id is named by its place in the list, counted from one: index 0 gives
        // "key1".
        var id = k.Id ?? $"key{index + 1}";
        var go = new GameObject(id, root);
        var vehicle = level.FindVehicle(k.Vehicle);
        // A carried vehicle's key is placed over its carrier. One step only is followed: a carrier
        // that is itself carried is not traced further.
        var rideOn = vehicle?.CarriedBy != null ? level.FindVehicle(vehicle.CarriedBy) : vehicle;
        // The mean of the cell centres: centres at x 1 and 2 give 1.5. With no vehicle found, or
        // one without cells, the grid corner is used, which also avoids dividing by zero.
        var over = rideOn is { Cells.Count: > 0 }
            ? rideOn.Cells.Aggregate(Vector3.Zero, (sum, c) => sum + level.CellCentre(c)) / rideOn.Cells.Count
            : level.GridCorner;
        go.Transform.Position = over with { Y = KeySearchHeight };
        var key = go.AddComponent<KeyBehaviour>();
        key._type = k.Color;
        // A mask holds one bit per layer, so the layer index has to be shifted: index 3 would give
        // 8.
        key.rayLayerMask = 1 << LayerManager.MoveItemLayerIndex;
        var colour = ItemPalette.Of(k.Color);

        var model = new GameObject("Key", go.Transform);
        // Parts of the key's look belong under this object, since it is what KeyBehaviour receives
        // as keyTransform and visual set.
        key.keyTransform = model.Transform;
        key.visualSets.Add(model.Transform);
        var blade = new GameObject("Blade", model.Transform);
        BoardBuilder.Shape(blade, ShapeKind.Box, new Vector3(0.1f, 0.05f, 0.4f), new Vector3(0, 0, 0.3f), Steel);
        // The blade spans z 0.1 to 0.5, so both teeth sit near its far end.
        foreach (var z in new[] { 0.38f, 0.48f })
        {
            var tooth = new GameObject("Tooth", model.Transform);
            BoardBuilder.Shape(tooth, ShapeKind.Box, new Vector3(0.11f, 0.05f, 0.06f), new Vector3(0.09f, 0, z), Steel);
        }
        var bow = new GameObject("Bow", model.Transform);
        var ring = BoardBuilder.Shape(bow, ShapeKind.Cylinder, new Vector3(0.42f, 0.06f, 0.42f), Vector3.Zero, colour);
        ring.Outline = true;
        ring.OutlineColor = Steel;
        // Of the key's shapes, the ring alone is handed over as a renderer; steel parts and badge
        // are not.
        key.keyRenderer = ring;
        key.renderers.Add(ring);
        var badge = new GameObject("Badge", bow.Transform);
        BoardBuilder.Shape(badge, ShapeKind.Cylinder, new Vector3(0.26f, 0.02f, 0.26f), new Vector3(0, 0.035f, 0), Color.White);
        var symbol = BoardBuilder.Label(bow.Transform, "Symbol", new Vector3(0, 0.06f, 0), 0.2f, ItemPalette.InkOnWhite(colour));
        symbol.Text = ItemPalette.SymbolOf(k.Color);
        return key;
    }

    /// <summary>A grey boulder with a lighter top that takes its cell out of play.</summary>
    private static void Stone(LevelTemplate level, Cell cell, Transform root)
    {
        // Tagged as an obstacle, unlike the blocking boxes of coloured paths.
        var go = new GameObject("Stone", root) { Tag = ObstacleBehaviour.ObstacleTag, Layer = LayerManager.ObstacleLayerIndex };
        go.Transform.Position = level.CellCentre(cell);
        go.AddComponent<ObstacleBehaviour>();
        go.AddComponent<StoneBlocker>();
        // The centre is half the height, so the box stands on the ground. It is wider than the
        // boulder and also encloses the pebble.
        BoardBuilder.AddBoxCollider(go, new Vector3(0.9f, 0.5f, 0.9f), new Vector3(0, 0.25f, 0));
        // A body on the stone's side, so the cell under it sees the contact and leaves play.
        go.AddComponent<Rigidbody>().IsKinematic = true;
        var big = BoardBuilder.Shape(go, ShapeKind.RoundedBox, new Vector3(0.8f, 0.42f, 0.74f), new Vector3(0, 0.21f, 0), Rock);
        big.CornerRadius = 0.3f;
        big.Outline = true;
        big.OutlineColor = RockEdge;
        var top = new GameObject("Top", go.Transform);
        // Spans y 0.41 to 0.47, sunk 0.01 into the boulder's top at 0.42 so no gap shows.
        BoardBuilder.Shape(top, ShapeKind.RoundedBox, new Vector3(0.46f, 0.06f, 0.36f), new Vector3(-0.08f, 0.44f, 0.08f), RockLight)
            .CornerRadius = 0.16f;
        var pebble = new GameObject("Pebble", go.Transform);
        var p = BoardBuilder.Shape(pebble, ShapeKind.RoundedBox, new Vector3(0.22f, 0.2f, 0.2f), new Vector3(0.3f, 0.1f, -0.3f), Rock);
        p.CornerRadius = 0.09f;
        p.Outline = true;
        p.OutlineColor = RockEdge;
    }
}
