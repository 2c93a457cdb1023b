using System.Numerics;
using TramTangle.Engine.Physics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;

namespace TramTangle.Game.Board;

/// <summary>The built-in templates of the board's repeated pieces: cell, wall and passenger.</summary>
public static class BoardTemplates
{
    public static readonly Color CellColour = Color.FromBytes(0xFD, 0xFB, 0xF4);

    /// <summary>A roadworks block standing on a cell.</summary>
    public static readonly Color ObstacleColour = Color.FromBytes(0x6B, 0x72, 0x80);

    /// <summary>A light tile with a thin trigger box: vehicles slide over it, rays and boxes find it.
    /// The tile is a little smaller than the cell so the board's grout shows between tiles.</summary>
    public static GameObject Cell()
    {
        var go = GameObject.CreateTemplate("Cell");
        go.Layer = LayerManager.GridLayerIndex;
        go.AddComponent<Grid>();
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(1, 0.1f, 1);
        box.IsTrigger = true;
        var sprite = new GameObject("Sprite", go.Transform);
        var tile = sprite.AddComponent<ShapeRenderer>();
        tile.Shape = ShapeKind.RoundedBox;
        tile.CornerRadius = 0.1f;
        tile.Size = new Vector3(0.92f, 0.04f, 0.92f);
        tile.Center = new Vector3(0, -0.02f, 0);
        tile.Color = CellColour;
        // Before the vehicles' see-through shadows, so the shadows blend over the tiles.
        tile.SortingOrder = BoardDressing.GroundSortingOrder;
        return go;
    }

    /// <summary>An invisible solid block; the collider's shape is set by the grid when it places the
    /// wall. The kerb the player sees is drawn once around the whole board (<see cref="BoardDressing"/>).</summary>
    public static GameObject Wall()
    {
        var go = GameObject.CreateTemplate("Wall");
        go.Layer = LayerManager.WallLayerIndex;
        go.AddComponent<BoxCollider>();
        return go;
    }

    /// <summary>A little figure seen from above: rounded shoulders in its colour, a lighter head a
    /// little forward (it faces the way it walks), a dark edge while it queues.</summary>
    public static ItemBehaviour Passenger()
    {
        var go = GameObject.CreateTemplate("Passenger");
        var item = go.AddComponent<ItemBehaviour>();
        var bodyGo = new GameObject("Body", go.Transform);
        var body = bodyGo.AddComponent<ShapeRenderer>();
        body.Shape = ShapeKind.RoundedBox;
        body.CornerRadius = 0.09f;
        body.Size = new Vector3(0.36f, 0.22f, 0.2f);
        body.Center = new Vector3(0, 0.11f, 0);
        var headGo = new GameObject("Head", go.Transform);
        var head = headGo.AddComponent<ShapeRenderer>();
        head.Shape = ShapeKind.Sphere;
        head.Size = new Vector3(0.2f);
        head.Center = new Vector3(0, 0.3f, 0.02f);
        var outline = go.AddComponent<Outline>();
        outline.OutlineColor = new Color(0.13f, 0.14f, 0.2f);
        outline.OutlineWidth = 0.025f;
        item._skinnedMeshRenderer = body;
        item._headRenderer = head;
        item.outline = outline;
        item.animator = go.AddComponent<StateAnimator>();
        return item;
    }
}
