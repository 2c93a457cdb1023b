using TramTangle.Engine.Rendering;

namespace TramTangle.Game.UI;

/// <summary>The game's interface colours.</summary>
public static class Palette
{
    public static readonly Color Sky = Color.FromBytes(0x3A, 0x7B, 0xD5);
    public static readonly Color SkyLight = Color.FromBytes(0x5C, 0x9D, 0xF0);
    public static readonly Color Night = Color.FromBytes(0x10, 0x16, 0x2A);
    public static readonly Color TramYellow = Color.FromBytes(0xFF, 0xC8, 0x3D);
    public static readonly Color TramYellowDark = Color.FromBytes(0xE0, 0x9A, 0x1E);
    public static readonly Color Glass = Color.FromBytes(0xCF, 0xEB, 0xFF);
    public static readonly Color Wheel = Color.FromBytes(0x2A, 0x2D, 0x3A);
    public static readonly Color BarTrack = Color.FromBytes(0x17, 0x3E, 0x7A);
    public static readonly Color BarFill = Color.FromBytes(0x7E, 0xE0, 0x6A);
    public static readonly Color TextLight = Color.White;
    public static readonly Color TextSoft = Color.FromBytes(0xDC, 0xE8, 0xFA);
    public static readonly Color Ground = Color.FromBytes(0xA6, 0xD9, 0x8C);
}
