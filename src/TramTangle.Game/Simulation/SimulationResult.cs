namespace TramTangle.Game.Simulation;

/// <summary>How a simulated level ended: "win", "fail" or "none" (time ran out first).</summary>
public sealed record SimulationResult(IReadOnlyList<SimulationEvent> Events, string Outcome, double EndTime, int MovesPlayed)
{
    public bool Won => Outcome == LevelSimulator.Win;
}
