using System.Globalization;
using TramTangle.Engine.Hosting;
using TramTangle.Game;
using TramTangle.Game.Simulation;

namespace TramTangle.Desktop;

/// <summary>Starts Tram Tangle itself in the window.</summary>
public sealed class GameDesktopBootstrap : IGameBootstrap
{
    public string Register(EngineContext context, DesktopOptions options)
    {
        // Made while the loading screen runs, not on the frame that builds the game scene.
        _ = TramTangle.Game.Sound.GameSounds.WarmUp();
        GameBootstrap.Register(context, StartLevel(context, options.Level));
        if (options.Seed is { } given) SessionRecorder.SeedBoard(context, given);
        if (options.RecordPath != null)
        {
            // A recording starts every board from its seed, so that a replay can start from it too.
            var seed = options.Seed ?? EngineContext.DefaultRandomSeed;
            SessionRecorder.Request(options.RecordPath, seed);
            context.Log.Info($"Recording the session in {options.RecordPath} (seed {seed}).");
        }
        return GameBootstrap.FirstScene;
    }

    public void Stopping(EngineContext context) => SessionRecorder.Instance?.Finish();

    /// <summary>The level id of --level, or null (logged) when it is not a whole number above 0.</summary>
    public static int? StartLevel(EngineContext context, string? level)
    {
        if (level == null) return null;
        if (int.TryParse(level, NumberStyles.None, CultureInfo.InvariantCulture, out var id) && id > 0) return id;
        context.Log.Error($"--level '{level}' is not a level id (a whole number above 0); starting on the stored level.");
        return null;
    }
}
