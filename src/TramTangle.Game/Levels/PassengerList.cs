using System.Globalization;
using System.Text;

using TramTangle.Game.Core;

namespace TramTangle.Game.Levels;

/// <summary>
/// The compact text form of a passenger queue: entries separated by commas, each a colour name
/// with an optional count, e.g. "Red x3, Blue, Green x2" (Red, Red, Red, Blue, Green, Green).
/// </summary>
public static class PassengerList
{
    public const int MaxRepeat = 999;

    /// <summary>
    /// Appends the colours of one entry ("Red x3"); false with a reason when it is not one or when
    /// the queue would grow past max.
    /// </summary>
    public static bool TryParseEntry(string entry, List<ItemType> into, out string reason, int max = int.MaxValue)
    {
        reason = "";
        var text = entry.Trim();
        var count = 1;
        var cut = FindCountMark(text);
        if (cut >= 0)
        {
            var digits = text[(cut + 1)..].Trim();
            if (!int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out count) || count < 1 || count > MaxRepeat)
            {
                reason = $"'{text}' has no count from 1 to {MaxRepeat} after its 'x'";
                return false;
            }
            text = text[..cut].Trim();
        }
        if (!JsonObjectReader.TryColor(text, out var color))
        {
            reason = $"'{text}' is not a colour";
            return false;
        }
        if (count > max - into.Count)
        {
            reason = $"the queue would hold more than {max} passengers";
            return false;
        }
        for (var i = 0; i < count; i++) into.Add(color);
        return true;
    }

    /// <summary>Parses "Red x3, Blue x2"; false with a reason for the first bad entry.</summary>
    public static bool TryParse(string text, List<ItemType> into, out string reason, int max = int.MaxValue)
    {
        reason = "";
        foreach (var entry in text.Split(','))
        {
            if (entry.Trim().Length == 0)
            {
                reason = "it has an empty entry";
                return false;
            }
            if (!TryParseEntry(entry, into, out reason, max)) return false;
        }
        return true;
    }

    /// <summary>The compact form of a queue: runs of one colour become "Colour xN".</summary>
    public static string Format(IReadOnlyList<ItemType> colors)
    {
        var sb = new StringBuilder();
        for (var i = 0; i < colors.Count;)
        {
            var run = 1;
            while (i + run < colors.Count && colors[i + run] == colors[i]) run++;
            if (sb.Length > 0) sb.Append(", ");
            sb.Append(colors[i]);
            if (run > 1) sb.Append(" x").Append(run.ToString(CultureInfo.InvariantCulture));
            i += run;
        }
        return sb.ToString();
    }

    /// <summary>Index of the 'x' (or '*') that starts a count: the last one followed only by spaces and digits.</summary>
    private static int FindCountMark(string text)
    {
        for (var i = text.Length - 1; i > 0; i--)
        {
            var c = text[i];
            if (char.IsAsciiDigit(c) || c == ' ') continue;
            return (c == 'x' || c == 'X' || c == '*') && i < text.Length - 1 ? i : -1;
        }
        return -1;
    }
}
