/*
 * Checks how RichTextParser splits a tagged string into styled segments. Each case goes through
 * Describe, which parses the input with a fixed base style and flattens the segments into one
 * string for comparison. Size is written for each segment, but bold and colour appear only where
 * they are set, so an unstyled segment is just its text and size.
 */
using TramTangle.Engine.Rendering;
using TramTangle.Engine.UI;

namespace TramTangle.Tests.Engine.UI;

public class RichTextTests
{
    private static readonly TextStyle Base = new(10, false, false, default);

    /// <summary>Segments as "text|size|b|#color" joined by spaces, for compact expectations.</summary>
    private static string Describe(string input)
    {
        // The parser fills a list supplied by the caller.
        var segments = new List<TextSegment>();
        RichTextParser.Parse(input, Base, segments);
        return string.Join(" ", segments.Select(s =>
            $"{s.Text}|{s.Style.Size}{(s.Style.Bold ? "|b" : "")}{(s.Style.HasColor ? "|" + Hex(s.Style.Color) : "")}"));
    }

    /// <summary>
    /// Rounding rather than truncating brings a byte such as 0x80 back unchanged after its trip
    /// through a 0..1 float. Alpha is always written, so #FF0000 reads back as #FF0000FF.
    /// </summary>
    private static string Hex(Color c) =>
        $"#{(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}{(int)MathF.Round(c.A * 255):X2}";

    /// <summary>
    /// A closing tag returns to the style in force before its opener, so z in the nested size case
    /// goes back to 20 rather than to the base 10.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain|10")]
    [InlineData("a<b>b</b>c", "a|10 b|10|b c|10")]
    [InlineData("a<b>b<size=20>c</size>d</b>e", "a|10 b|10|b c|20|b d|10|b e|10")]
    [InlineData("<size=20>x<size=30>y</size>z</size>", "x|20 y|30 z|20")]
    [InlineData("<color=#FF0000>r</color>n", "r|10|#FF0000FF n|10")]
    [InlineData("<color=#00FF0080>g</color>", "g|10|#00FF0080")]
    [InlineData("<color=red>a<color=blue>b</color>c</color>", "a|10|#FF0000FF b|10|#0000FFFF c|10|#FF0000FF")]
    [InlineData("<b><color=\"#0000FF\">x</color></b>", "x|10|b|#0000FFFF")]
    // Unknown tags, bad values and closers with nothing open stay literal.
    [InlineData("<i>x</i>", "<i>x</i>|10")]
    [InlineData("</b>x", "</b>x|10")]
    [InlineData("<size=big>x</size>", "<size=big>x</size>|10")]
    [InlineData("<color=nope>x", "<color=nope>x|10")]
    [InlineData("1 < 2 > 0", "1 < 2 > 0|10")]
    [InlineData("a<<b>c</b>", "a<|10 c|10|b")]
    public void Tags_style_nested_segments_and_unknown_ones_stay_literal(string input, string expected)
    {
        Assert.Equal(expected, Describe(input));
    }
}
