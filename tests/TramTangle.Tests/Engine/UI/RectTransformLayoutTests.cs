/*
 * Pins down how anchors, pivot, offsets, scale and rotation turn into rectangles, and how the
 * canvas picks its scale for a window size. Each test makes a canvas and places elements on it
 * through the UiTestKit helpers, then compares the results with hand-computed numbers. Rectangles
 * from GetScreenRect are in window pixels with y down, while anchored positions and sizes are in
 * canvas units with y up. The scale tests set the window size before making the canvas and then
 * read the scale back.
 */
using System.Numerics;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.UI;
using static TramTangle.Tests.Engine.UI.UiTestKit;

namespace TramTangle.Tests.Engine.UI;

public class RectTransformLayoutTests
{
    // Canvas 1080 x 1920 units on a 540 x 960 window; expected rects are window pixels, y down.
    [Theory]
    // centred, fixed size
    [InlineData(false, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100, 220, 455, 100, 50)]
    // bottom-left corner anchored, offset
    [InlineData(false, 0, 0, 0, 0, 0, 0, 10, 20, 100, 100, 5, 900, 50, 50)]
    // top-right corner anchored with pivot at its own top-right, pushed inward
    [InlineData(false, 1, 1, 1, 1, 1, 1, -20, -40, 200, 100, 430, 20, 100, 50)]
    // stretched over the canvas with a margin (size delta shrinks it)
    [InlineData(false, 0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -100, -200, 25, 50, 490, 860)]
    // a top bar stretched horizontally, 200 units tall
    [InlineData(false, 0, 1, 1, 1, 0.5f, 1, 0, 0, 0, 200, 0, 0, 540, 100)]
    // stretched, shifted right by its anchored position
    [InlineData(false, 0, 0, 1, 1, 0, 0, 100, 0, 0, 0, 50, 0, 540, 960)]
    // nested: bottom half of a 400 x 400 centred panel, 10 units inset
    [InlineData(true, 0, 0, 1, 0.5f, 0.5f, 0.5f, 0, 0, -20, -20, 175, 485, 190, 90)]
    // nested: pivot-left child at the panel's top-left anchor
    [InlineData(true, 0, 1, 0, 1, 0, 1, 40, -40, 100, 60, 190, 400, 50, 30)]
    public void Anchors_pivot_position_and_size_resolve_to_window_pixels(bool nested,
        float aMinX, float aMinY, float aMaxX, float aMaxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY,
        float expX, float expY, float expW, float expH)
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var canvas = MakeCanvas();
        var parent = canvas.Transform;
        // The panel covers canvas x 340..740 and y 760..1160. The nested bottom-half case is
        // therefore 400 - 20 = 380 by 200 - 20 = 180 units, or 190 x 90 pixels, with its top at
        // canvas y 950, which is 960 - 475 = 485 in the window.
        if (nested)
            parent = Element(parent, "Panel", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400, 400)).Transform;
        var rt = Element(parent, "E", new(aMinX, aMinY), new(aMaxX, aMaxY), new(pivotX, pivotY), new(posX, posY), new(sizeX, sizeY));
        host.Step();

        // Size is the anchor span plus the size delta, halved into pixels. For the stretched case
        // with delta (-100, -200) that is 980 x 1720 units, or 490 x 860 pixels, and the central
        // pivot splits the margin evenly into 25 and 50 pixels.
        AssertRect(new RectangleF(expX, expY, expW, expH), rt.GetScreenRect());
    }

    /// <summary>
    /// Size is the resolved extent, while SizeDelta is the difference from the anchor span, so
    /// writing one has to update the other.
    /// </summary>
    [Fact]
    public void Size_resolves_stretch_anchors_and_offsets_round_trip()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var canvas = MakeCanvas();
        var rt = Element(canvas.Transform, "E", new(0, 0), new(1, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(-80, 40));

        // The anchors span 1080 x 960 units, and adding the delta (-80, 40) gives 1000 x 1000.
        Assert.Equal(new Vector2(1000, 1000), rt.Size);
        rt.Size = new Vector2(500, 300);
        // The setter subtracts the anchor span from the wanted size: 500 - 1080 = -580 and 300 -
        // 960 = -660.
        Assert.Equal(new Vector2(-580, -660), rt.SizeDelta);
        Assert.Equal(new Vector2(500, 300), rt.Size);

        // Setting an offset moves one edge only.
        var before = rt.GetWorldRect();
        // Moving the lower-left corner changes both the size and the anchored position, since the
        // pivot is central. The upper-right edges stay put only if the two changes agree.
        rt.OffsetMin = rt.OffsetMin + new Vector2(-20, 10);
        var after = rt.GetWorldRect();
        Assert.Equal(before.XMin - 20, after.XMin, 3);
        Assert.Equal(before.YMin + 10, after.YMin, 3);
        Assert.Equal(before.XMax, after.XMax, 3);
        Assert.Equal(before.YMax, after.YMax, 3);
    }

    /// <summary>
    /// Without a transform the element is 100 x 50 pixels centred at (270, 480). Each change is
    /// reset before the next one, so the expected rectangles show one effect at a time.
    /// </summary>
    [Fact]
    public void Transform_scale_rotation_and_offset_apply_about_the_pivot()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var canvas = MakeCanvas();
        var rt = Element(canvas.Transform, "E", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100));

        rt.Transform.LocalScale = new Vector3(2, 2, 1);
        // Doubling about the central pivot grows the rectangle equally on both sides, so x goes
        // from 220 to 170 and y from 455 to 430.
        AssertRect(new RectangleF(170, 430, 200, 100), rt.GetScreenRect());

        rt.Transform.LocalScale = Vector3.One;
        rt.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        // A quarter turn swaps width and height around the same centre. The result is the
        // axis-aligned rectangle around the turned element.
        AssertRect(new RectangleF(245, 430, 50, 100), rt.GetScreenRect());

        rt.Transform.LocalEulerAngles = Vector3.Zero;
        rt.Transform.LocalPosition = new Vector3(100, 0, 0);
        // The local position is in canvas units, so 100 moves the element 50 pixels to the right.
        AssertRect(new RectangleF(270, 455, 100, 50), rt.GetScreenRect());
    }

    [Fact]
    public void Screen_to_canvas_gives_the_local_point_of_a_rect()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var canvas = MakeCanvas();
        var panel = Element(canvas.Transform, "Panel", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 200), new(400, 400));
        panel.Transform.LocalScale = new Vector3(2, 2, 1);

        // Panel pivot is its bottom-left at canvas (100, 200) = screen (50, 100); one local unit is 1 pixel.
        var local = UiSystem.ScreenToCanvas(new Vector2(80, 140), panel);
        // The panel's own scale of 2 cancels the canvas scale of 0.5, so the pixel distance from
        // the pivot is the local point: 80 - 50 = 30 and 140 - 100 = 40. Points here are measured
        // up from the bottom of the screen, unlike the y-down rectangles of GetScreenRect.
        Assert.Equal(30, local.X, 3);
        Assert.Equal(40, local.Y, 3);
        Assert.Equal(new Vector2(80, 140), UiSystem.CanvasToScreen(local, panel));
    }

    /// <summary>
    /// Width and height each give a ratio to the 1080 x 1920 reference, and match blends them on a
    /// logarithmic scale. For 1080 x 960 the ratios are 1 and 0.5, so match 0 gives 1, match 1
    /// gives 0.5, and match 0.5 gives the square root of 1 * 0.5, about 0.7071, not the plain
    /// average 0.75.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(1080, 1920, 0.5f, 1f)]
    [InlineData(720, 1280, 0.5f, 0.6667f)]
    [InlineData(1080, 960, 0.5f, 0.7071f)]
    [InlineData(1080, 960, 0f, 1f)]
    [InlineData(1080, 960, 1f, 0.5f)]
    public void Scale_factor_follows_the_screen(int width, int height, float match, float expected)
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        host.Context.Screen.Width = width;
        host.Context.Screen.Height = height;
        var canvas = MakeCanvas();
        canvas.MatchWidthOrHeight = match;
        var full = Element(canvas.Transform, "Full", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);

        Assert.Equal(expected, canvas.ScaleFactor, 3);
        // The expected factor is rounded to four decimals, so the derived canvas size is compared
        // to the nearest whole unit and the rectangle below gets a wider tolerance.
        Assert.Equal(width / expected, canvas.Size.X, 0);
        AssertRect(new RectangleF(0, 0, width, height), full.GetScreenRect(), 0.05f);
        // A fixed 100-unit square is 100 * scale pixels wide.
        var square = Element(canvas.Transform, "Sq", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 100));
        Assert.Equal(100 * expected, square.GetScreenRect().Width, 2);
    }

    // Expand keeps the whole reference size in view: it scales by the tighter of width and height.
    [Theory]
    [InlineData(540, 960, 0.5f, 1080, 1920)]
    [InlineData(800, 600, 0.3125f, 2560, 1920)]
    [InlineData(1280, 720, 0.375f, 3413.3f, 1920)]
    [InlineData(2520, 1080, 0.5625f, 4480, 1920)]
    [InlineData(600, 1600, 0.5556f, 1080, 2880)]
    public void Expand_shows_the_whole_reference_size_in_any_window(int width, int height, float expected, float canvasW, float canvasH)
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        host.Context.Screen.Width = width;
        host.Context.Screen.Height = height;
        var canvas = MakeCanvas();
        canvas.ScreenMatchMode = CanvasScreenMatchMode.Expand;

        // For an 800 x 600 window the ratios are 800 / 1080 = 0.741 and 600 / 1920 = 0.3125. The
        // smaller one wins, and the canvas becomes 800 / 0.3125 = 2560 units wide and 1920 tall.
        Assert.Equal(expected, canvas.ScaleFactor, 3);
        Assert.Equal(canvasW, canvas.Size.X, 0);
        Assert.Equal(canvasH, canvas.Size.Y, 0);
        // The reference rect, centred, touches two edges of the window and leaves none.
        var reference = Element(canvas.Transform, "Reference", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero,
            canvas.ReferenceResolution);
        var r = reference.GetScreenRect();
        Assert.True(r.X >= -0.01f && r.Y >= -0.01f && r.Right <= width + 0.01f && r.Bottom <= height + 0.01f, r.ToString());
        // At least one dimension must fill the window, otherwise the scale would be smaller than
        // needed. At 800 x 600 the reference rect is 337.5 x 600 pixels, so the height fills it.
        Assert.True(MathF.Abs(r.Width - width) < 0.01f || MathF.Abs(r.Height - height) < 0.01f, r.ToString());
    }
}
