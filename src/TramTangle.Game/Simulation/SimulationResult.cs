namespace TramTangle.Game.Simulation;

/// <summary>How a simulated level ended: "win", "fail" or "none" (time ran out first).</summary>
public sealed record SimulationResult(IReadOnlyList<SimulationEvent> Events, string Outcome, double EndTime, int MovesPlayed)
{
    /// <summary>What the board builder left out ("Level 7: bombs are not built yet").</summary>
    public IReadOnlyList<string> Notes { get; init; } = [];

    public bool Won => Outcome == LevelSimulator.Win;
}
