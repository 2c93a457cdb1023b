namespace TramTangle.Game.Solving;

/// <summary>
/// What a player's moves and the board's boardings cost in game seconds, as the solver reckons a
/// solution's length against the level's time. The figures were measured in the headless game
/// scene (LevelSimulator, 60 frames a second) and are checked against it by the tests:
/// <list type="bullet">
/// <item>A drag (one straight leg): press, 12 frames of pointer travel, a few frames of hold until
/// the body is there, the release frame and the 0.1 s snap: 0.35 s from press to settled.</item>
/// <item>Stations look every 0.3 s, so a vehicle put down at an exit waits up to 0.3 s for its
/// first passenger; then one passenger every 0.1 s; the last one lands 0.3 s after it left, and
/// only then does the vehicle complete.</item>
/// <item>A key jumps into its lock in 0.5 s before the station opens; scissors fly and close in
/// 0.5 s before the rope is cut.</item>
/// <item>Nothing can be moved before 0.35 s, when the board has set up.</item>
/// </list>
/// </summary>
public static class SolverTiming
{
    /// <summary>Seconds of one straight drag, press to settled.</summary>
    public const double DragLegSeconds = 0.35;

    /// <summary>Longest wait for a station's next look ahead.</summary>
    public const double LookSeconds = 0.3;

    /// <summary>Between two passengers of one station's chain.</summary>
    public const double BoardingSeconds = 0.1;

    /// <summary>A passenger's jump into its seat.</summary>
    public const double LandingSeconds = 0.3;

    /// <summary>A key's jump into its lock.</summary>
    public const double KeySeconds = 0.5;

    /// <summary>Scissors flying to the rope and closing.</summary>
    public const double ScissorsSeconds = 0.5;

    /// <summary>The board's set-up before the first move.</summary>
    public const double SettleSeconds = 0.35;

    /// <summary>Keys, scissors and bombs listen for their vehicle's completion only from this game
    /// second on (0.2 s to ride onto it, 1 s more to arm); a vehicle completed before drives them off.</summary>
    public const double ArmedSeconds = 1.2;

    /// <summary>The earliest game second a move that completes such a vehicle is started at: its
    /// completion comes at least a drag and a landing (0.57 s) later, after they are armed.</summary>
    public const double ArmedMoveSeconds = 1.0;

    /// <summary>Game seconds of a move of so many legs and what the board then does by itself.</summary>
    internal static double MoveSeconds(int legs, in BoardRules.Outcome after)
    {
        var t = legs * DragLegSeconds;
        if (after.Boarded > 0) t += LookSeconds + after.Boarded * BoardingSeconds + LandingSeconds;
        if (after.KeyUsed) t += KeySeconds;
        if (after.RopeCut) t += ScissorsSeconds;
        return t;
    }
}
