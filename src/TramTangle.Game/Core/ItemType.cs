namespace TramTangle.Game.Core;

/// <summary>The colour of passengers, vehicles, bus pieces, seats, keys, locks, ropes and scissors.</summary>
public enum ItemType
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
