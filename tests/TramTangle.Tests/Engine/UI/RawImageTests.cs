/*
 * Checks the draw commands that RawImage and Text hand to the UI draw list, without rendering
 * anything. Each test builds one element on a fresh canvas, sets component properties, then calls
 * Draw and inspects the resulting commands. Canvas units are halved into window pixels on the way,
 * and positions are flipped so that y runs down. Each test then changes one property and draws
 * again, so the list must reflect current values without an explicit step.
 */
using System.Numerics;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.UI;
using static TramTangle.Tests.Engine.UI.UiTestKit;

namespace TramTangle.Tests.Engine.UI;

public class RawImageTests
{
    private static readonly TilePattern Tracks = new(Color.Blue, Color.White, TileMotif.Tracks);

    [Fact]
    public void A_raw_image_sends_its_pattern_uv_rect_and_tint_in_window_pixels_and_nothing_when_transparent()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var canvas = MakeCanvas();
        var rt = Element(canvas.Transform, "Back", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(400, 100));
        var raw = rt.GameObject.AddComponent<RawImage>();
        raw.Pattern = Tracks;
        raw.UvRect = new RectangleF(0, -0.25f, 3, 3);
        raw.Color = new Color(1, 1, 1, 0.5f);

        var cmd = Assert.Single(Draw(host.Context.Ui));
        Assert.Equal(UiDrawKind.Pattern, cmd.Kind);
        Assert.Same(Tracks, cmd.Pattern);
        Assert.Equal(new RectangleF(0, -0.25f, 3, 3), cmd.UvRect);
        Assert.Equal(0.5f, cmd.Color.A);
        // The element spans canvas x 100..500 and y 100..200, so it is 200 x 50 pixels with its
        // left edge at 50. Its top is at 960 - 200 / 2 = 860.
        AssertRect(new RectangleF(50, 860, 200, 50), cmd.Rect);

        raw.Alpha = 0;
        Assert.Empty(Draw(host.Context.Ui));
    }

    [Fact]
    public void A_font_sets_weight_colour_and_outline_and_the_outline_reaches_every_run_scaled_and_faded()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var canvas = MakeCanvas();
        var rt = Element(canvas.Transform, "Label", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(800, 300));
        var text = rt.GameObject.AddComponent<Text>();
        // The size tag and the line break split this into two runs, which lets the test see
        // whether the outline reaches both.
        text.Value = "Level 20\n<size=45>Hard";
        var font = new FontAsset(true, Color.Yellow, Color.Black, 6);
        text.Font = font;
        Assert.True(text.Bold);
        Assert.Equal(Color.Yellow, text.Color);
        // Set after the font so that it fades the font's colours. The outline's alpha becomes 1 *
        // 0.5 as well.
        text.Alpha = 0.5f;

        var runs = Draw(host.Context.Ui).Where(c => c.Kind == UiDrawKind.Text).ToList();
        Assert.Equal(2, runs.Count);
        Assert.All(runs, r =>
        {
            Assert.Equal(3f, r.OutlineWidth, 3);            // canvas units at half a pixel each
            Assert.Equal(Color.Black with { A = 0.5f }, r.OutlineColor);
            Assert.True(r.Bold);
        });

        text.OutlineWidth = 0;
        Assert.All(Draw(host.Context.Ui), r => Assert.Equal(0f, r.OutlineWidth));
    }
}
