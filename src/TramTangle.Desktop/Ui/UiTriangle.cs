using System.Numerics;
using TramTangle.Engine.Rendering;

namespace TramTangle.Desktop.Ui;

/// <summary>
/// One filled triangle in window pixels (top-left origin, y down). Edge-smoothing triangles fade
/// the colour's alpha towards some corners (AlphaA/B/C scale it per corner).
/// </summary>
public readonly record struct UiTriangle(Vector2 A, Vector2 B, Vector2 C, Color Color)
{
    public float AlphaA { get; init; } = 1f;
    public float AlphaB { get; init; } = 1f;
    public float AlphaC { get; init; } = 1f;

    /// <summary>Part of the soft rim that smooths a shape's edge rather than its body.</summary>
    public bool IsFringe => AlphaA < 1f || AlphaB < 1f || AlphaC < 1f;

    public float Area => MathF.Abs((B.X - A.X) * (C.Y - A.Y) - (B.Y - A.Y) * (C.X - A.X)) / 2f;
    public Vector2 Centroid => (A + B + C) / 3f;
}
