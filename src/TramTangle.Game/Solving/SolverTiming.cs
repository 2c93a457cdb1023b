using TramTangle.Game.Core;

namespace TramTangle.Game.Solving;

/// <summary>
/// What a player's moves and the board's boardings take in game seconds, as the solver reckons a
/// solution's length against the level's time. An estimate, not a bound: the figures were measured
/// in the headless game scene (LevelSimulator at 60 frames a second, the events of `simulate` on
/// levels 1, 13, 38 and 39 played with solver solutions):
/// <list type="bullet">
/// <item>A drag (one straight leg): the press lands a frame after the move starts, the pointer
/// travels 12 frames, the release comes 0.25 s after the press, and the next drag can start a frame
/// later: 0.3 s. The 0.1 s snap that follows overlaps what comes next.</item>
/// <item>A station looks every 0.3 s, so a vehicle that reaches its exit waits 0.15 s on average for
/// the first passenger (0 to 0.3 s); then one passenger every 0.1 s; the last one lands 0.3 s after
/// it left, and only then does the vehicle complete and the next move that needs it start. The
/// level is won when the last passenger leaves its station, before it lands.</item>
/// <item>A key jumps into its lock in 0.5 s before the station opens; scissors fly and close in
/// 0.5 s before the rope is cut.</item>
/// <item>Nothing can be moved before 0.35 s, when the board has set up; keys, scissors and bombs
/// listen for their vehicle's completion from 1.2 s.</item>
/// <item>A booster button is pressed 0.05 s after the move starts (0.1 s reckoned); the freeze then
/// stops the countdown for 10 s; the hammer's blow keeps every vehicle put for 0.8 s.</item>
/// </list>
/// Played back in the game a solution's length is within a few tenths of a second of this
/// reckoning (the tests compare the two on every shipped level).
/// </summary>
public static class SolverTiming
{
    /// <summary>Seconds of one straight drag, from its start to when the next can start.</summary>
    public const double DragLegSeconds = 0.3;

    /// <summary>Between two looks ahead of a station.</summary>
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

    /// <summary>Seconds the time freeze stops the countdown for (the game's default setting).</summary>
    public const double FreezeSeconds = 10;

    /// <summary>Pressing a booster's button once it stands still.</summary>
    public const double BoosterPressSeconds = 0.1;

    /// <summary>The hammer's blow: no vehicle can be picked up until it is over.</summary>
    public const double HammerBlowSeconds = 0.8;

    /// <summary>After a hammer's fill, the wait before the taken passengers go.</summary>
    public const double HammerRemovalSeconds = 0.7;

    /// <summary>Between two passengers the hammer takes popping.</summary>
    public const double HammerPopSeconds = 0.1;

    /// <summary>After the last pop, the queues closing up before the input comes back.</summary>
    public const double HammerCloseUpSeconds = 0.5;

    /// <summary>Game seconds of a booster (a time freeze when hammer is None) and what the board then does by itself.</summary>
    internal static double BoosterSeconds(BoardRules.HammerCase hammer, int taken, in BoardRules.Outcome after)
    {
        var t = BoosterPressSeconds + hammer switch
        {
            BoardRules.HammerCase.Ice => HammerBlowSeconds,
            BoardRules.HammerCase.Ropes => HammerBlowSeconds + ScissorsSeconds,
            BoardRules.HammerCase.Fill => HammerRemovalSeconds + taken * HammerPopSeconds + HammerCloseUpSeconds,
            _ => 0,
        };
        return t + MoveSeconds(0, after);
    }

    /// <summary>Game seconds of a move of so many legs and what the board then does by itself.</summary>
    internal static double MoveSeconds(int legs, in BoardRules.Outcome after)
    {
        var t = legs * DragLegSeconds;
        if (after.Boarded > 0) t += LookSeconds / 2 + (after.Boarded - 1) * BoardingSeconds + LandingSeconds;
        if (after.KeyUsed) t += KeySeconds;
        if (after.RopeCut) t += ScissorsSeconds;
        return t;
    }
}
