using System.Numerics;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.UI;
using static TramTangle.Tests.Engine.UI.UiTestKit;

namespace TramTangle.Tests.Engine.UI;

/// <summary>With the approximate metrics a letter is 0.55 em wide (0.6 bold) and a line 1.2 em tall.</summary>
public class TextLayoutTests
{
    private static Text Label(HeadlessHost host, string value, float width, float height, float size = 10)
    {
        var canvas = MakeCanvas();
        var rt = Element(canvas.Transform, "Label", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 100), new(width, height));
        var text = rt.GameObject.AddComponent<Text>();
        text.FontSize = size;
        text.Value = value;
        return text;
    }

    /// <summary>
    /// Joins the runs of a line and separates lines with a slash. A blank line has no runs, so it
    /// does not show up here and needs LineCount to be seen.
    /// </summary>
    private static string Lines(TextLayout layout) =>
        string.Join("/", layout.Runs.GroupBy(r => r.Line).Select(g => string.Concat(g.Select(r => r.Text))));

    /// <summary>
    /// A line takes words while they fit: "one two" is 38.5 units, but adding " three" makes 71.5,
    /// over the limit of 60. The space at a wrap belongs to neither line.
    /// </summary>
    [Theory]
    [InlineData("Hello world", 100, true, "Hello world")]    // 60.5 wide: fits
    [InlineData("Hello world", 50, true, "Hello/world")]     // wraps between the words
    [InlineData("Hello world", 50, false, "Hello world")]    // no wrap: one long line
    [InlineData("one two three four", 60, true, "one two/three four")]
    [InlineData("a\nb\n\nc", 500, true, "a/b/c")]            // explicit breaks (the empty line has no runs)
    [InlineData("Extraordinarily x", 30, true, "Extraordinarily/x")] // a long word stays whole
    public void Words_wrap_at_the_rect_width_and_line_breaks_split(string value, float width, bool wrap, string expected)
    {
        using var host = HeadlessHost.CreateTemporary();
        using var entered = host.Enter();
        var text = Label(host, value, width, 200);
        text.WordWrap = wrap;
        Assert.Equal(expected, Lines(text.Layout));
    }

    [Fact]
    public void Empty_lines_keep_their_height()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var entered = host.Enter();
        var text = Label(host, "a\n\nb", 500, 200);
        var layout = text.Layout;
        // The blank middle line counts too, giving 3 * 12 = 36 units of height.
        Assert.Equal(3, layout.LineCount);
        Assert.Equal(36, layout.Height, 3);
        Assert.Equal(24 + 1, layout.Runs.Single(r => r.Text == "b").Y, 3); // third line, glyph box centred in it
    }

    /// <summary>
    /// The free space is 66 - 22 = 44 across and 100 - 12 = 88 down. Centring takes half of each
    /// and lower right takes it all.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.UpperLeft, 0, 0)]
    [InlineData(TextAlignment.MiddleCenter, 22, 44)]
    [InlineData(TextAlignment.LowerRight, 44, 88)]
    public void Alignment_places_lines_in_the_rect(TextAlignment alignment, float x, float y)
    {
        // "abcd" is 22 units wide and 12 tall in a 66 x 100 rect; glyph box sits 1 unit into its line.
        using var host = HeadlessHost.CreateTemporary();
        using var entered = host.Enter();
        var text = Label(host, "abcd", 66, 100);
        text.Alignment = alignment;
        var run = text.Layout.Runs.Single();
        Assert.Equal(x, run.X, 3);
        Assert.Equal(y + 1, run.Y, 3);
    }

    [Fact]
    public void Mixed_sizes_share_a_line_bottom_aligned_and_break_as_one_word()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var entered = host.Enter();
        // "ab" is 11 units and "cd" at size 20 is 22, so together they fit in 40. The space and
        // "ef" would bring the line to 49.5, so "ef" wraps, while the size change inside "abcd" is
        // no place to break.
        var text = Label(host, "ab<size=20>cd</size> ef", 40, 200);
        var runs = text.Layout.Runs;
        Assert.Equal("ab/cd", string.Join("/", runs.Where(r => r.Line == 0).Select(r => r.Text)));
        Assert.Equal("ef", runs.Single(r => r.Line == 1).Text);
        var small = runs[0];
        var big = runs[1];
        Assert.Equal(11, small.Width, 3);
        Assert.Equal(11, big.X, 3);
        // Line height 24: the big run fills it, the small one sits at its bottom.
        Assert.Equal(2, big.Y, 3);
        // The small run's own line is 12 tall and rests on the bottom of the 24, so it starts at
        // 12, plus 1 unit to its glyph box.
        Assert.Equal(13, small.Y, 3);
    }

    [Fact]
    public void Draw_commands_carry_runs_in_window_pixels_with_their_styles()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var entered = host.Enter();
        var text = Label(host, "hi <b><color=#FF0000>you</color></b>", 400, 100, 20);
        text.Color = new Color(1, 1, 1, 0.5f);
        var runs = Draw(host.Context.Ui).Where(c => c.Kind == UiDrawKind.Text).ToList();

        Assert.Equal(new[] { "hi ", "you" }, runs.Select(r => r.Text));
        // Rect top-left: canvas (100, 200) -> window (50, 960 - 100); glyph box 2 units below the line top.
        AssertRect(new RectangleF(50, 861, 16.5f, 10), runs[0].Rect);
        Assert.Equal(10, runs[0].FontSize, 3);
        Assert.False(runs[0].Bold);
        Assert.Equal(new Color(1, 1, 1, 0.5f), runs[0].Color);
        Assert.True(runs[1].Bold);
        // The tag replaces the colour, but the text's alpha still multiplies in, so fading a label
        // also fades its tagged parts.
        Assert.Equal(new Color(1, 0, 0, 0.5f), runs[1].Color);
        Assert.Equal(50 + 16.5f, runs[1].Rect.X, 3);
    }

    [Fact]
    public void Layout_is_rebuilt_only_when_its_inputs_change()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var entered = host.Enter();
        var text = Label(host, "Hello world", 100, 100);
        var ui = host.Context.Ui;
        // Builds the layout once, so that the count taken next is a settled starting point.
        Draw(ui);
        var builds = text.Layout.BuildCount;
        Draw(ui);
        text.Color = Color.Red;
        Draw(ui);
        // Colour does not affect where glyphs go, so neither a repeated draw nor a new colour may
        // cause a build.
        Assert.Equal(builds, text.Layout.BuildCount);

        text.Value = "Hello there";
        Draw(ui);
        text.RectTransform.SizeDelta = new Vector2(40, 100);
        Draw(ui);
        // One build for the new value and one for the new width, as a draw follows each change. At
        // width 40 the two words of 27.5 units no longer share a line.
        Assert.Equal(builds + 2, text.Layout.BuildCount);
        Assert.Equal(2, text.Layout.LineCount);
    }

    [Fact]
    public void Auto_size_shrinks_the_font_until_the_text_fits()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var entered = host.Enter();
        // At size 20 a line is 24 tall and holds 9 letters, so these 27 characters need several
        // lines and cannot fit in a height of 30.
        var text = Label(host, "one two three four five six", 100, 30, 20);
        text.AutoSize = true;
        text.MinFontSize = 4;
        var layout = text.Layout;
        Assert.True(layout.FontSize < 20 && layout.FontSize >= 4);
        Assert.True(layout.Height <= 30.01f && layout.Width <= 100.01f);

        // FontSize is the upper limit for auto sizing. At 6 the text takes 89.1 x 7.2 units, and
        // although a larger size would also fit, it is not enlarged.
        text.FontSize = 6; // already fits: untouched
        Assert.Equal(6, text.Layout.FontSize);
    }
}
