using System.Numerics;

namespace TramTangle.Engine.UI;

/// <summary>
/// Where one element sits: its local rect (origin at its pivot, canvas units, y up) and the
/// matrix from that local space to canvas space (row vectors, origin at the screen's bottom-left).
/// </summary>
internal readonly struct UiFrame
{
    public readonly Matrix3x2 LocalToCanvas;
    public readonly UiRect Rect;

    public UiFrame(Matrix3x2 localToCanvas, UiRect rect)
    {
        LocalToCanvas = localToCanvas;
        Rect = rect;
    }
}

/// <summary>An axis-aligned clip region in screen pixels (y up); inactive means "no clip".</summary>
internal readonly struct ScreenClip
{
    public readonly bool Active;
    public readonly float XMin, YMin, XMax, YMax;

    public static readonly ScreenClip None = default;

    public ScreenClip(float xMin, float yMin, float xMax, float yMax)
    {
        Active = true;
        XMin = xMin; YMin = yMin; XMax = xMax; YMax = yMax;
    }

    public bool Contains(Vector2 p) => !Active || (p.X >= XMin && p.X <= XMax && p.Y >= YMin && p.Y <= YMax);

    public ScreenClip Intersect(float xMin, float yMin, float xMax, float yMax)
    {
        if (!Active) return new ScreenClip(xMin, yMin, xMax, yMax);
        var x0 = MathF.Max(XMin, xMin);
        var y0 = MathF.Max(YMin, yMin);
        var x1 = MathF.Max(x0, MathF.Min(XMax, xMax));
        var y1 = MathF.Max(y0, MathF.Min(YMax, yMax));
        return new ScreenClip(x0, y0, x1, y1);
    }

    /// <summary>Whether a window-pixel rectangle (y down) can show inside this clip.</summary>
    public bool OverlapsWindowRect(RectangleF r, float screenHeight)
    {
        if (!Active) return true;
        var yMin = screenHeight - r.Bottom;
        var yMax = screenHeight - r.Y;
        return r.Right >= XMin && r.X <= XMax && yMax >= YMin && yMin <= YMax;
    }

    public RectangleF ToWindow(float screenHeight) => new(XMin, screenHeight - YMax, XMax - XMin, YMax - YMin);
}
