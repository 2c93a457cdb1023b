namespace TramTangle.Game.Simulation;

/// <summary>How a simulated level ended: "win", "fail", "out_of_lives" or "none" (time ran out first).</summary>
public sealed record SimulationResult(IReadOnlyList<SimulationEvent> Events, string Outcome, double EndTime, int MovesPlayed)
{
    /// <summary>What the board builder left out ("Level 7: bent vehicles are not built yet (v9)"), moves that found no vehicle.</summary>
    public IReadOnlyList<string> Notes { get; init; } = [];

    /// <summary>Error lines the game logged meanwhile (a save that failed, ...).</summary>
    public IReadOnlyList<string> Errors { get; init; } = [];

    public bool Won => Outcome == LevelSimulator.Win;
}
