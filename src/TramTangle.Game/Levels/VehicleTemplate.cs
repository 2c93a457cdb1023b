using TramTangle.Game.Core;

namespace TramTangle.Game.Levels;

/// <summary>A vehicle: the cells it covers, how it moves and what it seats.</summary>
public sealed record VehicleTemplate
{
    public required string Id { get; init; }

    /// <summary>The vehicle's own colour; in bus-piece mode the first piece's unless given.</summary>
    public required ItemType Color { get; init; }

    /// <summary>Covered cells, anchor first. Empty for a vehicle carried on top of another.</summary>
    public required IReadOnlyList<Cell> Cells { get; init; }

    /// <summary>The way the body runs from the anchor (for one cell: the way it faces).</summary>
    public BoardDirection Direction { get; init; } = BoardDirection.Up;

    public AxisLock Axis { get; init; } = AxisLock.Free;

    /// <summary>Total seats; in bus-piece mode the sum of the pieces' seats.</summary>
    public required int Seats { get; init; }

    /// <summary>Completed vehicles needed to thaw; 0 means no ice.</summary>
    public int Ice { get; init; }

    /// <summary>The vehicle has panels that open and close at every completion elsewhere.</summary>
    public bool LimitedMode { get; init; }

    /// <summary>Whether the panels start open (only meaningful in limited mode).</summary>
    public bool PanelsOpen { get; init; }

    /// <summary>Coloured pieces with their own seats; empty unless in bus-piece mode.</summary>
    public IReadOnlyList<BusPieceTemplate> Pieces { get; init; } = [];

    /// <summary>Id of the vehicle carried on top (filled first), or null.</summary>
    public string? Carries { get; init; }

    /// <summary>Id of the vehicle this one rides on, or null; set by the loader from the carrier.</summary>
    public string? CarriedBy { get; init; }

    /// <summary>What the propeller turns this vehicle into, or null when it cannot be replaced.</summary>
    public ReplacementTemplate? Replacement { get; init; }

    public bool IsBusPieceMode => Pieces.Count > 0;

    public bool IsCarried => CarriedBy != null;

    /// <summary>The cell the vehicle snaps by; none for a carried vehicle.</summary>
    public Cell? Anchor => Cells.Count > 0 ? Cells[0] : null;

    /// <summary>Seats of one colour: the pieces of that colour, or all seats when the vehicle has that colour.</summary>
    public int SeatsOf(ItemType color) =>
        IsBusPieceMode ? Pieces.Where(p => p.Color == color).Sum(p => p.Seats) : Color == color ? Seats : 0;

    /// <summary>The cells the vehicle would cover with its anchor on target, keeping its shape.</summary>
    public IEnumerable<Cell> CellsWithAnchorAt(Cell target)
    {
        if (Cells.Count == 0) yield break;
        var (dc, dr) = (target.Col - Cells[0].Col, target.Row - Cells[0].Row);
        foreach (var c in Cells) yield return new Cell(c.Col + dc, c.Row + dr);
    }
}
