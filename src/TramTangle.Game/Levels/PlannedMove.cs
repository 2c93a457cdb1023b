namespace TramTangle.Game.Levels;

/// <summary>One move of a moves file: at game second At, drag Vehicle so its anchor lands on To.</summary>
public sealed record PlannedMove(float At, string Vehicle, Cell To);
