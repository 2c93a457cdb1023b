using System.Numerics;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Tweening;

namespace TramTangle.Engine.Rendering;

public enum ShapeKind
{
    /// <summary>A box of Size, centred on the object.</summary>
    Box,
    /// <summary>A box of Size with rounded vertical edges (radius CornerRadius).</summary>
    RoundedBox,
    /// <summary>An upright cylinder: diameter Size.X, height Size.Y.</summary>
    Cylinder,
    /// <summary>A sphere of diameter Size.X.</summary>
    Sphere,
    /// <summary>An upright capsule: diameter Size.X, height Size.Y.</summary>
    Capsule,
    /// <summary>A flat rectangle lying on the x–z plane: Size.X by Size.Z.</summary>
    Plane,
}

/// <summary>
/// Works out the centre and size of the shapes it owns only when someone reads or sets one of them:
/// what is read must be exactly what placing them eagerly, at the time the placer recorded, would
/// have left there.
/// </summary>
public interface IShapePlacer
{
    /// <summary>Places the shapes now if a placement is pending; otherwise does nothing.</summary>
    void PlaceShapes();
}

/// <summary>Gives its object a look: a primitive shape in the object's space, drawn by the host.</summary>
public sealed class ShapeRenderer : Component, IColorTarget
{
    private Vector3 size = Vector3.One;
    private Vector3 center;

    public ShapeKind Shape { get; set; } = ShapeKind.Box;

    public Vector3 Size
    {
        get
        {
            Placer?.PlaceShapes();
            return size;
        }
        set
        {
            Placer?.PlaceShapes();
            size = value;
        }
    }

    /// <summary>Offset of the shape's centre from the object, in the object's space.</summary>
    public Vector3 Center
    {
        get
        {
            Placer?.PlaceShapes();
            return center;
        }
        set
        {
            Placer?.PlaceShapes();
            center = value;
        }
    }

    /// <summary>
    /// What works out this shape's centre and size when they are next read or set (an effect that
    /// moves many shapes every frame, most of them never looked at without a window). Null for a
    /// shape whose centre and size are simply what was last set.
    /// </summary>
    public IShapePlacer? Placer { get; set; }

    /// <summary>For the placer: sets the centre and size as worked out, without asking it again.</summary>
    public void Place(Vector3 placedCenter, Vector3 placedSize)
    {
        center = placedCenter;
        size = placedSize;
    }

    public Color Color { get; set; } = Color.White;
    public float CornerRadius { get; set; } = 0.15f;

    /// <summary>Draws a dark edge around the shape (for readability and highlight).</summary>
    public bool Outline { get; set; }
    public Color OutlineColor { get; set; } = new(0.1f, 0.1f, 0.15f);

    /// <summary>Higher layers draw later (on top) among shapes at the same depth.</summary>
    public int SortingOrder { get; set; }
}
