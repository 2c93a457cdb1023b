using TramTangle.Engine.Logging;
using TramTangle.Engine.Scene;
using TramTangle.Game.Board;
using TramTangle.Game.Core;
using TramTangle.Game.Levels;

namespace TramTangle.Game.LevelLoading;

/// <summary>
/// Turns a loaded level file into a board template through the code-side board builder. Objects
/// the board cannot build yet are left out with one log line per kind, so a level that uses them
/// still opens.
/// </summary>
public static class LevelBoardBuilder
{
    /// <summary>The builder set up with everything of the level it can place (not built yet).</summary>
    public static BoardBuilder Describe(LevelTemplate level, Action<string>? report = null)
    {
        report ??= line => Log.Warning(line);
        var b = new BoardBuilder(level.Width, level.Height)
        {
            LevelId = level.Id,
            LevelTime = level.Time,
            Difficulty = level.Difficulty,
            LevelPrize = level.Prize,
            // One truth for positions: the level's cell (0, 0) centre is half a cell in from the corner.
            Origin = level.GridCorner,
        };
        if (level.CameraSize != LevelTemplate.DefaultCameraSize || level.CameraDepth != LevelTemplate.DefaultCameraDepth)
        {
            b.CameraSize = level.CameraSize;
            b.CameraZ = level.CameraDepth;
        }

        foreach (var s in level.Stations)
        {
            var stand = s.StandingCell;
            var station = b.Station(s.Id, stand.Col, stand.Row, s.Passengers.ToArray());
            station.VisiblePoints = s.QueuePoints;
            station.Ice = s.Ice;
            station.Barrier = s.LimitedMode;
            station.BarrierOpen = s.BarrierOpen;
            if (s.Lock is { } lockColour)
            {
                station.Locked = true;
                station.LockColour = lockColour;
            }
        }

        var bent = new List<string>();
        foreach (var v in level.Vehicles)
        {
            if (v.IsCarried) continue;
            if (!IsStraight(v.Cells))
            {
                bent.Add(v.Id);
                continue;
            }
            var alongX = v.Cells.Count > 1 ? v.Cells[0].Row == v.Cells[1].Row : v.Direction is BoardDirection.Left or BoardDirection.Right;
            var low = v.Cells.MinBy(c => c.Col + c.Row);
            var vehicle = b.Vehicle(v.Id, v.Color, low.Col, low.Row, Axis(v.Axis), v.Cells.Count, v.Seats);
            vehicle.AlongX = alongX;
            vehicle.Ice = v.Ice;
            vehicle.Limited = v.LimitedMode;
            vehicle.PanelsOpen = v.PanelsOpen;
            vehicle.Pieces = v.Pieces.Select(p => (p.Color, p.Seats)).ToList();
            if (v.Carries != null && level.FindVehicle(v.Carries) is { } carried)
            {
                vehicle.Carried = (carried.Color, carried.Seats);
                vehicle.CarriedName = carried.Id;
            }
        }
        foreach (var cell in level.Obstacles) b.Obstacle(cell.Col, cell.Row);

        var prefix = $"Level {level.Id}: ";
        if (bent.Count > 0) report(prefix + $"bent vehicles are not built yet ({string.Join(", ", bent)})");
        NotYet(report, prefix, "keys", level.Keys.Count);
        NotYet(report, prefix, "ropes", level.Ropes.Count);
        NotYet(report, prefix, "scissors", level.Scissors.Count);
        NotYet(report, prefix, "bombs", level.Bombs.Count);
        NotYet(report, prefix, "stones", level.Stones.Count);
        NotYet(report, prefix, "joined vehicles", level.Joined.Count);
        NotYet(report, prefix, "coloured paths", level.Paths.Count);
        NotYet(report, prefix, "rewarded areas", level.RewardedAreas.Count);
        NotYet(report, prefix, "replacements", level.Vehicles.Count(v => v.Replacement != null));
        return b;
    }

    /// <summary>The board template of the level (outside every scene).</summary>
    public static GameObject Build(LevelTemplate level, Action<string>? report = null) => Describe(level, report).Build();

    private static void NotYet(Action<string> report, string prefix, string kind, int count)
    {
        if (count > 0) report(prefix + kind + " are not built yet");
    }

    private static bool IsStraight(IReadOnlyList<Cell> cells) =>
        cells.Count > 0 && (cells.All(c => c.Row == cells[0].Row) || cells.All(c => c.Col == cells[0].Col));

    private static VehicleAxis Axis(AxisLock axis) => axis switch
    {
        AxisLock.Horizontal => VehicleAxis.Horizontal,
        AxisLock.Vertical => VehicleAxis.Vertical,
        _ => VehicleAxis.Free,
    };
}
