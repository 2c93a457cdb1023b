using TramTangle.Engine.Rendering;
using TramTangle.Game.Core;

namespace TramTangle.Game.Board;

/// <summary>The built-in look of the sixteen colours: distinct hues and one letter each.</summary>
public static class ItemPalette
{
    private static readonly (ItemType Type, uint Rgb, string Symbol)[] entries =
    {
        (ItemType.Black, 0x2B2B30, "K"),
        (ItemType.Blue, 0x2F6FE0, "B"),
        (ItemType.Brown, 0x8B5A2B, "N"),
        (ItemType.Green, 0x3DBB4F, "G"),
        (ItemType.LightBlue, 0x73D5F7, "L"),
        (ItemType.Orange, 0xFF8C1A, "O"),
        (ItemType.Pink, 0xFF85CC, "P"),
        (ItemType.Purple, 0x8E44D8, "V"),
        (ItemType.Red, 0xE53935, "R"),
        (ItemType.Yellow, 0xFFDD3C, "Y"),
        (ItemType.Rose, 0xC2185B, "S"),
        (ItemType.Gold, 0xC9A227, "A"),
        (ItemType.DarkGreen, 0x1E6B34, "E"),
        (ItemType.DarkRed, 0x7F1616, "M"),
        (ItemType.Silver, 0xB8BEC6, "I"),
        (ItemType.Teal, 0x14A39A, "T"),
    };

    public static Color Of(ItemType type) => FromRgb(entries[(int)type].Rgb);

    public static string SymbolOf(ItemType type) => entries[(int)type].Symbol;

    /// <summary>One record per colour, in colour order.</summary>
    public static List<ItemVisualClass> CreateVisualList()
    {
        var list = new List<ItemVisualClass>(entries.Length);
        foreach (var (type, rgb, symbol) in entries)
        {
            var c = FromRgb(rgb);
            list.Add(new ItemVisualClass
            {
                _colorType = type,
                _collectorMat = c,
                _itemMat = Mix(c, Color.White, 0.1f),
                _seatMat = Mix(c, Color.Black, 0.35f),
                _ropeMat = Mix(c, Color.Black, 0.2f),
                _symbol = symbol,
            });
        }
        return list;
    }

    /// <summary>Black or white, whichever reads better on the colour.</summary>
    public static Color SymbolColourOn(Color background) =>
        0.299f * background.R + 0.587f * background.G + 0.114f * background.B > 0.6f ? new Color(0.1f, 0.1f, 0.12f) : Color.White;

    private static Color FromRgb(uint rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    private static Color Mix(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, 1f);
}
