using TramTangle.Engine.Rendering;
using TramTangle.Game.Core;

namespace TramTangle.Game.Board;

/// <summary>The built-in look of the sixteen colours: distinct hues and lightness, and a shape
/// symbol each so that colours that look alike to some players still tell apart. A plain letter
/// per colour is kept for text-only output.</summary>
public static class ItemPalette
{
    private static readonly (ItemType Type, uint Rgb, string Symbol, string Letter)[] entries =
    {
        (ItemType.Black, 0x34343C, "\u2660", "K"),     // spade
        (ItemType.Blue, 0x2F6CE5, "\u25A0", "B"),      // square
        (ItemType.Brown, 0x8D5A2E, "\u25CF", "N"),     // dot
        (ItemType.Green, 0x43C153, "\u2663", "G"),     // club
        (ItemType.LightBlue, 0x6FD3F5, "\u2602", "L"), // umbrella
        (ItemType.Orange, 0xFF8A1F, "\u25B2", "O"),    // triangle up
        (ItemType.Pink, 0xFF8FD0, "\u273F", "P"),      // flower
        (ItemType.Purple, 0x8D4BDA, "\u25C6", "V"),    // diamond
        (ItemType.Red, 0xE8362F, "\u2665", "R"),       // heart
        (ItemType.Yellow, 0xFFD83A, "\u2605", "Y"),    // star
        (ItemType.Rose, 0xD62A78, "\u25BC", "S"),      // triangle down
        (ItemType.Gold, 0xC99A1E, "\u2600", "A"),      // sun
        (ItemType.DarkGreen, 0x1F6E3A, "\u271A", "E"), // cross
        (ItemType.DarkRed, 0x86182A, "\u26A1", "M"),   // bolt
        (ItemType.Silver, 0xB9C1CC, "\u263E", "I"),    // moon
        (ItemType.Teal, 0x12A89C, "\u266A", "T"),      // note
    };

    public static Color Of(ItemType type) => FromRgb(entries[(int)type].Rgb);

    /// <summary>The shape symbol shown on roofs and station signs.</summary>
    public static string SymbolOf(ItemType type) => entries[(int)type].Symbol;

    /// <summary>One letter per colour, for places that can only show plain text.</summary>
    public static string LetterOf(ItemType type) => entries[(int)type].Letter;

    /// <summary>One record per colour, in colour order.</summary>
    public static List<ItemVisualClass> CreateVisualList()
    {
        var list = new List<ItemVisualClass>(entries.Length);
        foreach (var (type, rgb, symbol, _) in entries)
        {
            var c = FromRgb(rgb);
            list.Add(new ItemVisualClass
            {
                _colorType = type,
                _collectorMat = c,
                _itemMat = Mix(c, Color.White, 0.08f),
                // Empty seats read light on the body; a seated passenger fills them with colour.
                _seatMat = Mix(c, Color.White, 0.72f),
                _ropeMat = Mix(c, Color.Black, 0.2f),
                _symbol = symbol,
            });
        }
        return list;
    }

    /// <summary>Black or white, whichever reads better on the colour.</summary>
    public static Color SymbolColourOn(Color background) =>
        Luminance(background) > 0.6f ? new Color(0.1f, 0.1f, 0.12f) : Color.White;

    /// <summary>The colour drawn on a white badge: itself, or deepened when it is too light to read on white.</summary>
    public static Color InkOnWhite(Color c)
    {
        var l = Luminance(c);
        return l > 0.55f ? Mix(c, Color.Black, 0.45f) : l > 0.4f ? Mix(c, Color.Black, 0.2f) : c;
    }

    public static float Luminance(Color c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;

    public static Color Mix(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, 1f);

    private static Color FromRgb(uint rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
}
