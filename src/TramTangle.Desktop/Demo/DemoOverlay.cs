/*
 * Appends one frame of the demo interface to the caller's list, as draw commands that the renderer
 * carries out later. The list order is the drawing order, so each panel goes in before the things
 * that lie on it. Build lays everything out in window coordinates with y growing downward, and
 * sends nearly all of it through the Shape and Text helpers; only the clip commands are added
 * directly. The list is not cleared first, so earlier commands stay underneath.
 */
using System.Numerics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.UI;

namespace TramTangle.Desktop.Demo;

/// <summary>A hand-made interface: every image shape, each fill method, rotation, nested clips and
/// text from 14 to 40 px, laid out for a portrait window.</summary>
public static class DemoOverlay
{
    public static readonly Color Ink = new(0.1f, 0.11f, 0.18f);
    /// <summary>
    /// Slightly see-through. It also paints the hole of the round gauge, so that the hole matches
    /// the panel around it.
    /// </summary>
    private static readonly Color Panel = new(1f, 1f, 1f, 0.92f);

    public static void Build(List<UiDrawCommand> c, int width, int height, float time)
    {
        // Top bar: lives, coins, stars.
        Shape(c, ImageShape.RoundedRectangle, new(10, 10, width - 20, 70), Panel, radius: 20);
        Shape(c, ImageShape.Heart, new(24, 24, 44, 40), new Color(0.92f, 0.22f, 0.32f));
        Text(c, "5", new(74, 27, 40, 36), 30, Ink, bold: true);
        Shape(c, ImageShape.Coin, new(118, 23, 42, 42), new Color(1f, 0.78f, 0.2f));
        Text(c, "1,250", new(166, 27, 100, 36), 30, Ink, bold: true);
        // Placed from the right edge, 46 apart and 42 wide, which leaves gaps of 4. The third star
        // is half filled to show a partial fill.
        for (var i = 0; i < 3; i++)
            Shape(c, ImageShape.Star, new(width - 160 + i * 46, 23, 42, 42), new Color(1f, 0.8f, 0.1f), fill: i < 2 ? 1f : 0.5f);

        // Text sizes, to judge crispness.
        var y = 92f;
        // A line's box is 1.2 times its size and the step 1.3 times, so lines never overlap: y
        // runs 92, 110.2, 133.6.
        foreach (var size in new[] { 14f, 18f, 24f })
        {
            Text(c, $"{size:0} px: The quick brown fox – 0123456789", new(16, y, width - 32, size * 1.2f), size, Ink, bold: false);
            y += size * 1.3f;
        }

        // Bottom panel: progress, gauges, check and cross, rotation, clipping.
        var top = height - 250f;
        Shape(c, ImageShape.RoundedRectangle, new(10, top, width - 20, 240), Panel, radius: 24);
        Text(c, "Loading", new(26, top + 14, 200, 40), 32, Ink, bold: true);
        var bar = new RectangleF(26, top + 60, width - 52, 26);
        // The track comes first and the 65% fill covers the same rectangle. Radius 13 is half the
        // height of 26, which makes the ends fully round.
        Shape(c, ImageShape.RoundedRectangle, bar, new Color(0.85f, 0.87f, 0.9f), radius: 13);
        Shape(c, ImageShape.RoundedRectangle, bar, new Color(0.25f, 0.6f, 0.95f), radius: 13, fill: 0.65f);

        var row = top + 100;
        Shape(c, ImageShape.Ellipse, new(26, row, 70, 70), new Color(0.85f, 0.87f, 0.9f));
        Shape(c, ImageShape.Ellipse, new(26, row, 70, 70), new Color(0.95f, 0.45f, 0.2f), fill: 0.7f, method: FillMethod.Radial360);
        // Turns the pie into a ring: 42 across inside 70, offset by (70 - 42) / 2 = 14 on both
        // axes.
        Shape(c, ImageShape.Ellipse, new(40, row + 14, 42, 42), Panel);
        Shape(c, ImageShape.RoundedRectangle, new(110, row, 34, 70), new Color(0.85f, 0.87f, 0.9f), radius: 8);
        Shape(c, ImageShape.RoundedRectangle, new(110, row, 34, 70), new Color(0.3f, 0.75f, 0.4f), radius: 8, fill: 0.4f, method: FillMethod.Vertical);
        Shape(c, ImageShape.Ellipse, new(160, row + 5, 60, 60), new Color(0.3f, 0.75f, 0.4f));
        Shape(c, ImageShape.Check, new(170, row + 15, 40, 40), Color.White);
        Shape(c, ImageShape.Ellipse, new(232, row + 5, 60, 60), new Color(0.85f, 0.3f, 0.3f));
        Shape(c, ImageShape.Cross, new(244, row + 17, 36, 36), Color.White);
        // A play button: a triangle turned a quarter clockwise, and a slowly turning tile.
        var play = new RectangleF(306, row + 8, 54, 54);
        // The pivot is given in window coordinates, not relative to the rectangle; 27 is half of
        // 54, so the triangle turns in place.
        Shape(c, ImageShape.Triangle, play, Ink, rotation: 90, pivot: new(play.X + 27, play.Y + 27));
        var tile = new RectangleF(380, row + 10, 50, 50);
        // At 30 degrees a second a full turn takes 12 seconds; this is the only command that
        // depends on time.
        Shape(c, ImageShape.Rectangle, tile, new Color(0.55f, 0.35f, 0.9f), rotation: 15 + time * 30, pivot: new(tile.X + 25, tile.Y + 25));

        // Clipping: a long line cut by a box, and an inner clip that narrows it further.
        var clip = new RectangleF(26, top + 185, width - 52, 40);
        Shape(c, ImageShape.Rectangle, clip, new Color(0.93f, 0.94f, 0.97f));
        c.Add(new UiDrawCommand { Kind = UiDrawKind.PushClip, Rect = clip });
        Text(c, "Clipped text runs past the edge of its box and is cut there", new(34, top + 190, 900, 34), 26, Ink, bold: true);
        // The two clips overlap from width - 120 to width - 26, so only 94 of the next rectangle's
        // 300 units remain visible.
        c.Add(new UiDrawCommand { Kind = UiDrawKind.PushClip, Rect = new(width - 120, 0, 400, height) });
        Shape(c, ImageShape.Rectangle, new(width - 200, top + 185, 300, 40), new Color(0.25f, 0.6f, 0.95f, 0.35f));
        // One pop for each push; a missing one would leave later commands clipped.
        c.Add(new UiDrawCommand { Kind = UiDrawKind.PopClip });
        c.Add(new UiDrawCommand { Kind = UiDrawKind.PopClip });
    }

    /// <summary>
    /// A caller that passes a rotation must pass a pivot too, because the default is the point (0,
    /// 0) and not the shape's centre.
    /// </summary>
    private static void Shape(List<UiDrawCommand> c, ImageShape shape, RectangleF rect, Color color, float radius = 0,
        float fill = 1f, FillMethod method = FillMethod.Horizontal, float rotation = 0, Vector2 pivot = default) =>
        c.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Shape, Shape = shape, Rect = rect, Color = color, CornerRadius = radius,
            FillAmount = fill, FillMethod = method, Rotation = rotation, Pivot = pivot,
        });

    private static void Text(List<UiDrawCommand> c, string text, RectangleF rect, float size, Color color, bool bold) =>
        c.Add(new UiDrawCommand { Kind = UiDrawKind.Text, Text = text, Rect = rect, FontSize = size, Color = color, Bold = bold });
}
