using TramTangle.Game.Core;

namespace TramTangle.Game.Levels;

/// <summary>
/// One move of a moves file: at game second At, drag Vehicle so its anchor lands on To; or, as a
/// Tap, press and release on Vehicle without moving (To is then unused); or, with a Booster, use that
/// booster (a hammer then taps Vehicle, a propeller picks it up; a time freeze names none).
/// </summary>
public sealed record PlannedMove(float At, string Vehicle, Cell To)
{
    public bool Tap { get; init; }
    public BoosterType? Booster { get; init; }

    /// <summary>For a drag, the game second the player let go (a recorded hold); none: as soon as the vehicle is there.</summary>
    public float? Release { get; init; }
}
