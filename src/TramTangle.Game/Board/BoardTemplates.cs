using System.Numerics;
using TramTangle.Engine.Physics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;

namespace TramTangle.Game.Board;

/// <summary>The built-in templates of the board's repeated pieces: cell, wall and passenger.</summary>
public static class BoardTemplates
{
    public static readonly Color CellColour = Color.FromBytes(0xF4, 0xF1, 0xE6);
    public static readonly Color WallColour = Color.FromBytes(0x5B, 0x60, 0x70);

    /// <summary>A light tile with a thin trigger box: vehicles slide over it, rays and boxes find it.</summary>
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
        tile.Shape = ShapeKind.Box;
        tile.Size = new Vector3(0.94f, 0.04f, 0.94f);
        tile.Center = new Vector3(0, -0.02f, 0);
        tile.Color = CellColour;
        return go;
    }

    /// <summary>A low dark block; the collider's shape is set by the grid when it places the wall.</summary>
    public static GameObject Wall()
    {
        var go = GameObject.CreateTemplate("Wall");
        go.Layer = LayerManager.WallLayerIndex;
        go.AddComponent<BoxCollider>();
        var shape = go.AddComponent<ShapeRenderer>();
        shape.Shape = ShapeKind.Box;
        shape.Size = new Vector3(1, 0.1f, 1);
        shape.Center = new Vector3(0, 0.05f, 0);
        shape.Color = WallColour;
        return go;
    }

    /// <summary>A little figure: capsule body, round head, a dark edge while it queues.</summary>
    public static ItemBehaviour Passenger()
    {
        var go = GameObject.CreateTemplate("Passenger");
        var item = go.AddComponent<ItemBehaviour>();
        var bodyGo = new GameObject("Body", go.Transform);
        var body = bodyGo.AddComponent<ShapeRenderer>();
        body.Shape = ShapeKind.Capsule;
        body.Size = new Vector3(0.2f, 0.3f, 0.2f);
        body.Center = new Vector3(0, 0.15f, 0);
        var headGo = new GameObject("Head", go.Transform);
        var head = headGo.AddComponent<ShapeRenderer>();
        head.Shape = ShapeKind.Sphere;
        head.Size = new Vector3(0.17f);
        head.Center = new Vector3(0, 0.38f, 0);
        var outline = go.AddComponent<Outline>();
        outline.OutlineColor = new Color(0.12f, 0.12f, 0.16f);
        outline.OutlineWidth = 0.03f;
        item._skinnedMeshRenderer = body;
        item._headRenderer = head;
        item.outline = outline;
        item.animator = go.AddComponent<StateAnimator>();
        return item;
    }
}
