using System.Text;
using TramTangle.Engine.UI;

namespace TramTangle.Engine.Logging;

/// <summary>
/// Log lines carry the interface's rich-text tags (&lt;color=…&gt;, &lt;b&gt;, &lt;size=…&gt;) for the
/// in-game console. On a text console they become terminal colour codes, or go where colour
/// cannot show (a file, a pipe). What is not a tag stays as written.
/// </summary>
public static class ConsoleMarkup
{
    private const string Reset = "\u001b[0m";

    public static string Strip(string line)
    {
        var sb = new StringBuilder(line.Length);
        foreach (var segment in Segments(line)) sb.Append(segment.Text);
        return sb.ToString();
    }

    /// <summary>Bold and 24-bit colour escape codes; sizes have no console form and are dropped.</summary>
    public static string ToAnsi(string line)
    {
        var sb = new StringBuilder(line.Length + 16);
        foreach (var segment in Segments(line))
        {
            var style = segment.Style;
            if (!style.Bold && !style.HasColor)
            {
                sb.Append(segment.Text);
                continue;
            }
            if (style.Bold) sb.Append("\u001b[1m");
            if (style.HasColor)
                sb.Append("\u001b[38;2;").Append(Byte(style.Color.R)).Append(';').Append(Byte(style.Color.G)).Append(';')
                    .Append(Byte(style.Color.B)).Append('m');
            sb.Append(segment.Text).Append(Reset);
        }
        return sb.ToString();
    }

    /// <summary>Text in a plain terminal colour (30–37), for the level tags.</summary>
    public static string Paint(string text, int ansiColour) => $"\u001b[{ansiColour}m{text}{Reset}";

    /// <summary>Colour only for a terminal, and not when the user asks for none (NO_COLOR, TERM=dumb).</summary>
    public static bool UseColours(bool redirected, Func<string, string?> environment) =>
        !redirected && string.IsNullOrEmpty(environment("NO_COLOR")) && environment("TERM") != "dumb";

    private static List<TextSegment> Segments(string line)
    {
        var segments = new List<TextSegment>();
        RichTextParser.Parse(line, new TextStyle(1, false, false, default), segments);
        return segments;
    }

    private static int Byte(float channel) => (int)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
