using TramTangle.Game.Core;

namespace TramTangle.Game.Board;

/// <summary>How a vehicle may be dragged: along x, along z, or freely.</summary>
public enum VehicleAxis
{
    Horizontal,
    Vertical,
    Free,
}

/// <summary>What the board builder places for one vehicle: the anchor cell, the cells it covers
/// (the anchor and the next ones to +x when it lies horizontally, to +z otherwise), colour, seats
/// and variants.</summary>
public sealed class BoardVehicle
{
    public string Name = "";
    public ItemType Colour;
    public int Col;
    public int Row;
    public int Length = 2;
    public VehicleAxis Axis = VehicleAxis.Vertical;
    /// <summary>Lying along x (the default for a horizontal axis).</summary>
    public bool AlongX;
    public int Seats = 4;
    public int Ice;
    public bool Limited;
    public bool PanelsOpen;
    public List<(ItemType Colour, int Seats)> Pieces = new();
    public (ItemType Colour, int Seats)? Carried;
    /// <summary>Object name of the carried vehicle (default: the carrier's name + "-carried").</summary>
    public string? CarriedName;
}
