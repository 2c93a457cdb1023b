namespace TramTangle.Game.Levels;

/// <summary>
/// Colour of passengers, vehicles, bus pieces, keys, locks, ropes, scissors and coloured paths in
/// level data. Mirrors the game's ItemType name for name and value for value (0 to 15), so a
/// level colour converts to an ItemType with a plain cast; the level format keeps its own copy
/// so that loading level files does not depend on the board code.
/// </summary>
public enum LevelColor
{
    Black = 0,
    Blue = 1,
    Brown = 2,
    Green = 3,
    LightBlue = 4,
    Orange = 5,
    Pink = 6,
    Purple = 7,
    Red = 8,
    Yellow = 9,
    Rose = 10,
    Gold = 11,
    DarkGreen = 12,
    DarkRed = 13,
    Silver = 14,
    Teal = 15,
}
