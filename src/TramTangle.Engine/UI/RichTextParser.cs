/*
 * Turns marked-up text into runs that each carry one style, scanning it once from left to right.
 * Parse buffers literal characters and hands anything between '<' and '>' to TryTag, which updates
 * the open sizes, open colours and bold depth. An accepted tag ends the current run and the style
 * is worked out again. Each kind of tag is tracked apart, so different kinds may close in any
 * order. Segments are appended to the caller's list, which is not cleared first.
 */
using System.Globalization;
using System.Text;
using TramTangle.Engine.Rendering;

namespace TramTangle.Engine.UI;

/// <summary>
/// Splits text with &lt;b&gt;, &lt;size=N&gt; and &lt;color=…&gt; tags into styled segments. Tags nest;
/// a tag that is not one of these, has a bad value, or closes nothing open stays as literal text.
/// </summary>
public static class RichTextParser
{
    public static void Parse(string text, TextStyle baseStyle, List<TextSegment> output)
    {
        var sizes = new List<float>();
        var colors = new List<Color>();
        var boldDepth = 0;
        var sb = new StringBuilder();
        var style = baseStyle;

        var i = 0;
        while (i < text.Length)
        {
            var ch = text[i];
            if (ch == '<')
            {
                // A rejected tag gives up only its '<' as text and scanning resumes at the next
                // character, so "<<b>" yields a literal '<' and then a working bold tag.
                var close = text.IndexOf('>', i + 1);
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), sizes, colors, ref boldDepth))
                {
                    // The buffered text came before the tag, so it must go out under the old
                    // style.
                    Flush(sb, style, output);
                    // The innermost open size or colour replaces the base one; tags cannot turn
                    // off a bold base style.
                    style = new TextStyle(
                        sizes.Count > 0 ? sizes[^1] : baseStyle.Size,
                        baseStyle.Bold || boldDepth > 0,
                        colors.Count > 0 || baseStyle.HasColor,
                        colors.Count > 0 ? colors[^1] : baseStyle.Color);
                    i = close + 1;
                    continue;
                }
            }
            sb.Append(ch);
            i++;
        }
        Flush(sb, style, output);
    }

    private static void Flush(StringBuilder sb, TextStyle style, List<TextSegment> output)
    {
        // Adjacent tags leave nothing between them, so no empty segment is added.
        if (sb.Length == 0) return;
        output.Add(new TextSegment(sb.ToString(), style));
        sb.Clear();
    }

    /// <summary>
    /// Changes the open-tag state only when it returns true, so a tag kept as text has no effect on
    /// style.
    /// </summary>
    private static bool TryTag(ReadOnlySpan<char> tag, List<float> sizes, List<Color> colors, ref int boldDepth)
    {
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { boldDepth++; return true; }
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            if (boldDepth == 0) return false;
            boldDepth--;
            return true;
        }
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase)) return Pop(sizes);
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase)) return Pop(colors);

        if (TryValue(tag, "size", out var sizeText))
        {
            if (sizeText.EndsWith("px", StringComparison.OrdinalIgnoreCase)) sizeText = sizeText[..^2];
            // Written as !(size > 0) so that NaN is refused too.
            if (!float.TryParse(sizeText, NumberStyles.Float, CultureInfo.InvariantCulture, out var size) ||
                !(size > 0) || float.IsInfinity(size)) return false;
            sizes.Add(size);
            return true;
        }
        if (TryValue(tag, "color", out var colorText))
        {
            if (!Color.TryParse(colorText.ToString(), out var color)) return false;
            colors.Add(color);
            return true;
        }
        return false;
    }

    private static bool Pop<T>(List<T> stack)
    {
        if (stack.Count == 0) return false;
        stack.RemoveAt(stack.Count - 1);
        return true;
    }

    /// <summary>Reads name=value (value optionally in quotes).</summary>
    private static bool TryValue(ReadOnlySpan<char> tag, string name, out ReadOnlySpan<char> value)
    {
        value = default;
        // The length test keeps the index in range and turns away "size=" with no value.
        if (tag.Length <= name.Length + 1 || !tag.StartsWith(name, StringComparison.OrdinalIgnoreCase) || tag[name.Length] != '=')
            return false;
        value = tag[(name.Length + 1)..].Trim();
        // Only a matching pair of quotes is removed, so "24px" in quotes becomes 24px.
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1];
        return value.Length > 0;
    }
}
