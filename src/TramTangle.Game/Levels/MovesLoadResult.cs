namespace TramTangle.Game.Levels;

/// <summary>The moves of a moves file in order, or every fault found in it (never both).</summary>
public sealed class MovesLoadResult
{
    public IReadOnlyList<PlannedMove>? Moves { get; }

    public IReadOnlyList<string> Faults { get; }

    public bool IsValid => Moves != null;

    private MovesLoadResult(IReadOnlyList<PlannedMove>? moves, IReadOnlyList<string> faults)
    {
        Moves = moves;
        Faults = faults;
    }

    public static MovesLoadResult Success(IReadOnlyList<PlannedMove> moves) => new(moves, []);

    public static MovesLoadResult Failure(IReadOnlyList<string> faults) =>
        faults.Count == 0 ? throw new ArgumentException("A failure needs a fault.", nameof(faults)) : new(null, faults);
}
