using TramTangle.Engine.UI;

namespace TramTangle.Desktop.Ui;

/// <summary>Where the tiles of a repeating pattern fall in window pixels for a rect and a uv rect
/// (tiling offset y up, as in texture space). Tiles may overhang the rect; the caller clips.</summary>
public static class PatternLayout
{
    public static void Tiles(RectangleF rect, RectangleF uv, List<RectangleF> into)
    {
        into.Clear();
        if (rect.Width <= 0 || rect.Height <= 0 || !(uv.Width > 0) || !(uv.Height > 0)) return;
        var w = rect.Width / uv.Width;
        var h = rect.Height / uv.Height;
        // Too many tiles to be worth drawing one by one.
        if (uv.Width * uv.Height > 4096) return;
        var x0 = rect.X - Frac(uv.X) * w;
        // Texture y runs up from the rect's bottom edge; window y runs down.
        var bottom0 = rect.Bottom + Frac(uv.Y) * h;
        for (var bottom = bottom0; bottom - h < rect.Bottom && bottom > rect.Y; bottom -= h)
            for (var x = x0; x < rect.Right; x += w)
                into.Add(new RectangleF(x, bottom - h, w, h));
    }

    private static float Frac(float v) => v - MathF.Floor(v);
}
