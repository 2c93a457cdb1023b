using System.Globalization;
using TramTangle.Game.Board;

namespace TramTangle.Game.Levels;

/// <summary>What the validator knows of ropes and scissors beyond references: scissors need a rope of their colour.</summary>
internal static class RopeChecks
{
    /// <summary>Scissors with no rope of their colour can never cut anything.</summary>
    public static void ScissorsHaveARope(LevelTemplate level, LevelReader reader, FaultList faults)
    {
        foreach (var scissors in level.Scissors)
        {
            if (level.FindVehicle(scissors.Vehicle) == null || level.Ropes.Any(r => r.Color == scissors.Color)) continue;
            faults.Add($"{reader.NameOf(scissors)} ({scissors.Color}) on {scissors.Vehicle} have no {scissors.Color} rope to cut");
        }
    }

    // A station first looks 0.2 s after the board starts; a passenger takes 0.3 s to land.
    private const double FirstLook = 0.2;
    private const double LandTime = 0.3;
    // Completing at the very moment the scissors start to listen is already too late for them.
    private const double SameMoment = 0.05;

    /// <summary>
    /// Scissors listen for their bus's completion only from <see cref="ScissorBehaviour.ArmedAt"/>. A bus
    /// that stands at a station's exit at start and fills from it straight away completes earlier, and
    /// the scissors go with it: their rope stays tied for good. One warning per such pair of scissors.
    /// </summary>
    public static void ScissorsArmedLate(LevelTemplate level, LevelReader reader, FaultList warnings)
    {
        foreach (var scissors in level.Scissors)
        {
            if (level.FindVehicle(scissors.Vehicle) is not { } bus || CompletesAt(level, bus) is not { } at) continue;
            if (at > ScissorBehaviour.ArmedAt + SameMoment) continue;
            warnings.Add($"{reader.NameOf(scissors)} ride on {bus.Id}, which stands at a station's exit and completes at about "
                + $"{at.ToString("0.0", CultureInfo.InvariantCulture)} s, not after the scissors are armed at "
                + $"{ScissorBehaviour.ArmedAt.ToString("0.0", CultureInfo.InvariantCulture)} s; their rope would stay tied");
        }
    }

    /// <summary>When a plain bus standing at open stations' exits fills without a move, or null when it does not.</summary>
    private static double? CompletesAt(LevelTemplate level, VehicleTemplate bus)
    {
        if (bus.IsCarried || bus.Carries != null || bus.IsBusPieceMode || bus.Ice > 0 || (bus.LimitedMode && !bus.PanelsOpen)) return null;
        if (level.Ropes.Any(r => r.Vehicle == bus.Id)) return null;
        var feeding = 0;
        var waiting = 0;
        foreach (var station in level.Stations)
        {
            if (!bus.Cells.Contains(station.Exit) || station.IsLocked || station.Ice > 0 || (station.LimitedMode && !station.BarrierOpen)) continue;
            var run = station.Passengers.TakeWhile(p => p == bus.Color).Count();
            if (run == 0) continue;
            feeding++;
            waiting += run;
        }
        if (feeding == 0 || waiting < bus.Seats) return null;
        // Every look of a station (each 0.3 s) starts a chain of boardings 0.1 s apart that runs while the
        // head matches, so a station that keeps matching sends one more passenger per tick every 0.3 s.
        var sent = 0;
        for (var tick = 0; ; tick++)
        {
            var chains = 1 + tick / (int)Math.Round(ItemEntryPoint.LookInterval / ItemEntryPoint.ChainInterval);
            sent += chains * feeding;
            if (sent >= bus.Seats) return FirstLook + tick * ItemEntryPoint.ChainInterval + LandTime;
        }
    }
}
