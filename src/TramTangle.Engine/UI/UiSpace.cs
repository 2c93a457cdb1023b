using System.Numerics;
using TramTangle.Engine.Rendering;

namespace TramTangle.Engine.UI;

/// <summary>An element's box in window pixels, as the draw list wants it.</summary>
internal readonly struct UiPixelBox
{
    /// <summary>The element's rectangle before rotation (window pixels, y down).</summary>
    public readonly RectangleF Rect;
    /// <summary>Degrees, clockwise on screen, about <see cref="Pivot"/>.</summary>
    public readonly float Rotation;
    public readonly Vector2 Pivot;
    /// <summary>Window pixels per local canvas unit along the element's own axes.</summary>
    public readonly float ScaleX, ScaleY;

    public UiPixelBox(RectangleF rect, float rotation, Vector2 pivot, float scaleX, float scaleY)
    {
        Rect = rect; Rotation = rotation; Pivot = pivot; ScaleX = scaleX; ScaleY = scaleY;
    }
}

/// <summary>Conversions between canvas space, screen pixels (y up) and window pixels (y down).</summary>
internal static class UiSpace
{
    public static Matrix3x2 CanvasToScreen(float scaleFactor) => Matrix3x2.CreateScale(scaleFactor);

    public static Matrix3x2 ScreenToWindow(float screenHeight) => new(1, 0, 0, -1, 0, screenHeight);

    /// <summary>The 2D part of a transform's local scale and rotation (rotation about x or y
    /// foreshortens, so a flip animation squeezes the element).</summary>
    public static Matrix3x2 LocalLinear(Vector3 scale, Quaternion rotation, Vector2 translation)
    {
        if (rotation.IsIdentity) return new Matrix3x2(scale.X, 0, 0, scale.Y, translation.X, translation.Y);
        var r = Matrix4x4.CreateFromQuaternion(rotation);
        return new Matrix3x2(scale.X * r.M11, scale.X * r.M12, scale.Y * r.M21, scale.Y * r.M22,
            translation.X, translation.Y);
    }

    /// <summary>Decomposes a local-to-window matrix into an unrotated rect, a rotation and a pivot.</summary>
    public static UiPixelBox ToPixelBox(in Matrix3x2 localToWindow, UiRect rect)
    {
        var pivot = new Vector2(localToWindow.M31, localToWindow.M32);
        var ax = new Vector2(localToWindow.M11, localToWindow.M12);
        var ay = new Vector2(localToWindow.M21, localToWindow.M22);
        var sx = ax.Length();
        var sy = ay.Length();
        var rotation = ax.Y == 0 && ax.X >= 0 ? 0f : MathF.Atan2(ax.Y, ax.X) * (180f / MathF.PI);
        var r = new RectangleF(pivot.X + rect.X * sx, pivot.Y - (rect.Y + rect.Height) * sy, rect.Width * sx, rect.Height * sy);
        return new UiPixelBox(r, rotation, pivot, sx, sy);
    }

    /// <summary>Bounds of a transformed rect (any matrix) as min/max of its four corners.</summary>
    public static void Bounds(in Matrix3x2 m, UiRect rect, out Vector2 min, out Vector2 max)
    {
        var a = Vector2.Transform(new Vector2(rect.XMin, rect.YMin), m);
        var b = Vector2.Transform(new Vector2(rect.XMin, rect.YMax), m);
        var c = Vector2.Transform(new Vector2(rect.XMax, rect.YMax), m);
        var d = Vector2.Transform(new Vector2(rect.XMax, rect.YMin), m);
        min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
    }

    /// <summary>Whether a screen point lies inside a rect placed by localToScreen.</summary>
    public static bool Hits(in Matrix3x2 localToScreen, UiRect rect, Vector2 screen)
    {
        if (!Matrix3x2.Invert(localToScreen, out var inverse)) return false;
        return rect.Contains(Vector2.Transform(screen, inverse));
    }

    public static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
