using TramTangle.Game.Core;

namespace TramTangle.Game.Board;

/// <summary>What the board builder places for one station: a cell just outside the board, its
/// passenger colours and its obstacles.</summary>
public sealed class BoardStation
{
    public string Name = "";
    public int Col;
    public int Row;
    public List<ItemType> Colours = new();
    public int VisiblePoints = 3;
    public int Ice;
    public bool Barrier;
    public bool BarrierOpen;
    public bool Locked;
    public ItemType LockColour;
}
