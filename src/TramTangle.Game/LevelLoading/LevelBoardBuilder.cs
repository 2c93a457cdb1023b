using TramTangle.Engine.Logging;
using TramTangle.Engine.Scene;
using TramTangle.Game.Board;
using TramTangle.Game.Levels;

namespace TramTangle.Game.LevelLoading;

/// <summary>
/// Turns a loaded level file into a board template. Objects the board cannot build yet are left
/// out with one log line per kind, so a level that uses them still opens.
/// </summary>
public static class LevelBoardBuilder
{
    /// <summary>The board template of the level (outside every scene).</summary>
    public static GameObject Build(LevelTemplate level, Action<string>? report = null)
    {
        report ??= line => Log.Warning(line);
        var prefix = $"Level {level.Id}: ";
        var bent = level.Vehicles.Where(v => !v.IsCarried && !BoardBuilder.CanBuild(v)).Select(v => v.Id).ToList();
        if (bent.Count > 0) report(prefix + $"bent vehicles are not built yet ({string.Join(", ", bent)})");
        return BoardBuilder.Build(level);
    }
}
