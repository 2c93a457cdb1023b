/*
 * Holds the interface colours that the panel builders read when they create images and text.
 * Static field initialisers run from top to bottom, so a colour derived from another must stay
 * below it: Backdrop reads Night, and Ink reads Wheel.
 */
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

    // Panels and their buttons: each face colour has a darker edge drawn below it.
    public static readonly Color Card = Color.FromBytes(0xFF, 0xFB, 0xF2);
    public static readonly Color CardEdge = Color.FromBytes(0xD9, 0xCF, 0xBE);
    /// <summary>
    /// Night at 68% opacity, so about a third of the screen beneath still shows through a pop-up's
    /// dim layer.
    /// </summary>
    public static readonly Color Backdrop = Night.WithAlpha(0.68f);
    public static readonly Color SkyDark = Color.FromBytes(0x24, 0x56, 0xA3);
    public static readonly Color Go = Color.FromBytes(0x5C, 0xC9, 0x3F);
    public static readonly Color GoDark = Color.FromBytes(0x3A, 0x93, 0x27);
    public static readonly Color Stop = Color.FromBytes(0xF2, 0x55, 0x4B);
    /// <summary>
    /// Also the ribbon edge of the out-of-lives pop-up, whose ribbon is Heart, so a change here
    /// shows there too.
    /// </summary>
    public static readonly Color StopDark = Color.FromBytes(0xB8, 0x33, 0x2C);
    public static readonly Color Grape = Color.FromBytes(0x9B, 0x5C, 0xE6);
    public static readonly Color GrapeDark = Color.FromBytes(0x6C, 0x3A, 0xB0);
    public static readonly Color Heart = Color.FromBytes(0xF0, 0x3E, 0x5A);
    public static readonly Color CoinGold = Color.FromBytes(0xFF, 0xC2, 0x1F);
    public static readonly Color CounterTrack = Color.FromBytes(0x1C, 0x2B, 0x4F).WithAlpha(0.82f);
    /// <summary>
    /// Shares Wheel's value, so recolouring Wheel also recolours the default text on cards. The
    /// private Ink in MainMenuBuilder is a different colour, a blue with the same bytes as
    /// BarTrack.
    /// </summary>
    public static readonly Color Ink = Wheel;
    public static readonly Color InkSoft = Color.FromBytes(0x6B, 0x70, 0x85);
}
