using TramTangle.Game.Core;

namespace TramTangle.Game.Levels;

/// <summary>One coloured piece of a bus-piece vehicle.</summary>
public sealed record BusPieceTemplate(ItemType Color, int Seats);

/// <summary>
/// The vehicle the propeller puts in place of the original: same anchor and direction, the
/// original's colour and piece colours, its own seat counts and length.
/// </summary>
public sealed record ReplacementTemplate
{
    public required int Seats { get; init; }

    /// <summary>Cells the replacement covers from the original's anchor, along its direction.</summary>
    public required int Length { get; init; }

    /// <summary>Seats of each piece, when the original is in bus-piece mode (one per piece).</summary>
    public IReadOnlyList<int> PieceSeats { get; init; } = [];
}
