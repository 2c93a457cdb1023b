/*
 * Pins down when two outlined-text keys are equal, which decides whether a texture can be found
 * again. One test builds the same line twice from separate strings and expects equal keys; the
 * other changes one property at a time and expects a different key.
 */
using TramTangle.Desktop.Ui;
using RlColor = Raylib_cs.Color;

namespace TramTangle.Tests.Desktop;

/// <summary>Which outlined lines count as the same picture, so that a kept texture is reused.</summary>
public sealed class OutlinedTextCacheTests
{
    private static readonly RlColor White = new(255, 255, 255, 255), Green = new(31, 94, 30, 255);

    private static OutlinedTextCache.Key Key(string text, int line = 0, float size = 30f, bool bold = true,
        RlColor? fill = null, RlColor? ring = null, float width = 4f) =>
        new(text, line, size, bold, fill ?? White, ring ?? Green, width);

    [Fact]
    public void A_line_formatted_anew_each_frame_is_the_same_line()
    {
        // Joining at run time gives two distinct string objects, so the keys can match only by
        // comparing the text's contents.
        var first = Key(string.Concat("Lv.", 20.ToString()));
        var again = Key(string.Concat("Lv.", 20.ToString()));

        Assert.Equal(first, again);
        // Hash-based lookup needs equal keys to share a hash code as well.
        Assert.Equal(first.GetHashCode(), again.GetHashCode());
    }

    /// <summary>
    /// Each row differs from the plain "Lv.20" key in one argument, and its label is the failure
    /// message. The fading row lowers alpha by a single step, 255 to 254.
    /// </summary>
    public static TheoryData<string, OutlinedTextCache.Key> Changes => new()
    {
        { "text", Key("Lv.21") },
        { "line of the text", Key("Lv.20", line: 1) },
        { "size", Key("Lv.20", size: 30.5f) },
        { "weight", Key("Lv.20", bold: false) },
        { "fill fading", Key("Lv.20", fill: new RlColor(255, 255, 255, 254)) },
        { "outline colour", Key("Lv.20", ring: new RlColor(110, 11, 11, 255)) },
        { "outline width", Key("Lv.20", width: 5f) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Any_change_in_how_the_line_looks_is_another_line(string change, OutlinedTextCache.Key changed)
    {
        Assert.False(Key("Lv.20").Equals(changed), change);
    }
}
