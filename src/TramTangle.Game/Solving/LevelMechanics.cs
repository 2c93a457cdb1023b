using TramTangle.Game.Levels;

namespace TramTangle.Game.Solving;

/// <summary>
/// The rules a board asks the player to know beyond plain buses and stations: what a level brings
/// in when it is the first in the order to use one. Cells kept out of play (stones, obstacles,
/// rewarded areas) are not among them: a blocked cell is board shape, a bus cannot stand there as
/// it cannot stand on another bus, and there is nothing new to learn.
/// </summary>
public static class LevelMechanics
{
    public const string Locks = "locks and keys";
    public const string Ice = "ice";
    public const string Barriers = "barrier doors";
    public const string Panels = "closing panels";
    public const string BusPieces = "bus pieces";
    public const string Carried = "carried buses";
    public const string Ropes = "ropes and scissors";
    public const string TimedBombs = "timed bombs";
    public const string CompletionBombs = "completion bombs";
    public const string Joined = "joined buses";
    public const string Paths = "coloured paths";
    public const string Bent = "bent buses";
    public const string Replacements = "propeller replacements";

    /// <summary>Every mechanic, in the order they are listed in reports.</summary>
    public static IReadOnlyList<string> All { get; } =
        [Locks, Ice, Barriers, Panels, BusPieces, Carried, Ropes, TimedBombs, CompletionBombs, Joined, Paths, Bent, Replacements];

    /// <summary>The mechanics a board uses, in the order of <see cref="All"/>.</summary>
    public static IReadOnlyList<string> Of(LevelTemplate level)
    {
        var used = new HashSet<string>();
        if (level.Stations.Any(s => s.IsLocked) || level.Keys.Count > 0) used.Add(Locks);
        if (level.Stations.Any(s => s.Ice > 0) || level.Vehicles.Any(v => v.Ice > 0)) used.Add(Ice);
        if (level.Stations.Any(s => s.LimitedMode)) used.Add(Barriers);
        if (level.Vehicles.Any(v => v.LimitedMode)) used.Add(Panels);
        if (level.Vehicles.Any(v => v.IsBusPieceMode)) used.Add(BusPieces);
        if (level.Vehicles.Any(v => v.IsCarried)) used.Add(Carried);
        if (level.Ropes.Count > 0) used.Add(Ropes);
        if (level.Bombs.Any(b => b.Kind == BombKind.Timed)) used.Add(TimedBombs);
        if (level.Bombs.Any(b => b.Kind == BombKind.Completions)) used.Add(CompletionBombs);
        if (level.Joined.Count > 0) used.Add(Joined);
        if (level.Paths.Count > 0) used.Add(Paths);
        if (level.Vehicles.Any(IsBent)) used.Add(Bent);
        if (level.Vehicles.Any(v => v.Replacement != null)) used.Add(Replacements);
        return All.Where(used.Contains).ToList();
    }

    /// <summary>A body whose cells do not lie on one row or one column.</summary>
    public static bool IsBent(VehicleTemplate vehicle) =>
        vehicle.Cells.Count > 2
        && vehicle.Cells.Any(c => c.Col != vehicle.Cells[0].Col)
        && vehicle.Cells.Any(c => c.Row != vehicle.Cells[0].Row);
}
