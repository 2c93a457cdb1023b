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

/// <summary>Gives its object a look: a primitive shape in the object's space, drawn by the host.</summary>
public sealed class ShapeRenderer : Component, IColorTarget
{
    public ShapeKind Shape { get; set; } = ShapeKind.Box;
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Offset of the shape's centre from the object, in the object's space.</summary>
    public Vector3 Center { get; set; }

    public Color Color { get; set; } = Color.White;
    public float CornerRadius { get; set; } = 0.15f;

    /// <summary>Draws a dark edge around the shape (for readability and highlight).</summary>
    public bool Outline { get; set; }
    public Color OutlineColor { get; set; } = new(0.1f, 0.1f, 0.15f);

    /// <summary>Higher layers draw later (on top) among shapes at the same depth.</summary>
    public int SortingOrder { get; set; }
}
