using TramTangle.Game.Core;

namespace TramTangle.Game.Levels;

/// <summary>
/// Warns of a rider that is lost at the start: a key or bomb whose vehicle stands at a station's
/// exit and is filled before the rider listens to its completion, so the key never leaves it and
/// the bomb is never defused.
/// </summary>
internal static class ArmingCheck
{
    /// <summary>Seconds from the board's start until a rider listens to its vehicle's completion.</summary>
    public const float ArmedAt = 0.2f + 1f;

    /// <summary>
    /// When the last passenger of a bus with this many seats lands, boarded from the start by one
    /// station whose queue matches: the station looks every 0.3 s from 0.2 s on, and every look that
    /// boards starts a chain that boards again every 0.1 s, so chains add up; each passenger lands
    /// 0.3 s after it leaves. Counted in tenths of a second.
    /// </summary>
    public static float FillTime(int seats)
    {
        var sent = 0;
        for (var tenth = 2; ; tenth++)
        {
            // Chains started by the looks so far (at 2, 5, 8, ... tenths), each sending one now.
            sent += (tenth - 2) / 3 + 1;
            if (sent >= seats) return (tenth + 3) / 10f;
        }
    }

    public static void Check(LevelTemplate level, LevelReader reader, FaultList warnings)
    {
        foreach (var key in level.Keys) Warn(level, reader, warnings, key, key.Vehicle, "key", "the key would be lost");
        foreach (var bomb in level.Bombs) Warn(level, reader, warnings, bomb, bomb.Vehicle, "bomb", "the bomb would never be defused");
    }

    private static void Warn(LevelTemplate level, LevelReader reader, FaultList warnings, object rider, string vehicleId, string kind, string loss)
    {
        if (level.FindVehicle(vehicleId) is not { } vehicle) return;
        if (FilledAtStart(level, vehicle) is not { } station) return;
        warnings.Add($"{reader.NameOf(rider)} rides on {vehicle.Id}, which stands at the exit of station {station.Id} and is filled " +
            $"{FillTime(vehicle.Seats):0.0} s after the start, before the {kind} is armed at {ArmedAt:0.0} s; {loss}");
    }

    /// <summary>The station that fills the vehicle by itself before riders are armed, if one does.</summary>
    public static StationTemplate? FilledAtStart(LevelTemplate level, VehicleTemplate vehicle)
    {
        if (vehicle.IsBusPieceMode || vehicle.Carries != null || vehicle.Ice > 0 || (vehicle.LimitedMode && !vehicle.PanelsOpen)) return null;
        if (FillTime(vehicle.Seats) > ArmedAt) return null;
        foreach (var station in level.Stations)
        {
            if (!vehicle.Cells.Contains(station.Exit)) continue;
            if (station.IsLocked || station.Ice > 0 || (station.LimitedMode && !station.BarrierOpen)) continue;
            if (HeadRun(station.Passengers, vehicle.Color) >= vehicle.Seats) return station;
        }
        return null;
    }

    private static int HeadRun(IReadOnlyList<ItemType> passengers, ItemType colour)
    {
        var n = 0;
        while (n < passengers.Count && passengers[n] == colour) n++;
        return n;
    }
}
