namespace TramTangle.Game.Levels;

/// <summary>The moves of a moves file in order, or every fault found in it (never both); a recorded
/// session also names its level id, level number, seed and length.</summary>
public sealed record MovesLoadResult
{
    public IReadOnlyList<PlannedMove>? Moves { get; }

    public IReadOnlyList<string> Faults { get; }

    public bool IsValid => Moves != null;

    public int? Level { get; init; }
    public int? Number { get; init; }
    public int? Seed { get; init; }
    public double? Seconds { get; init; }

    private MovesLoadResult(IReadOnlyList<PlannedMove>? moves, IReadOnlyList<string> faults)
    {
        Moves = moves;
        Faults = faults;
    }

    public static MovesLoadResult Success(IReadOnlyList<PlannedMove> moves) => new(moves, []);

    public static MovesLoadResult Failure(IReadOnlyList<string> faults) =>
        faults.Count == 0 ? throw new ArgumentException("A failure needs a fault.", nameof(faults)) : new(null, faults);
}
