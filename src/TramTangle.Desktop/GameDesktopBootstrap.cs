using System.Globalization;
using TramTangle.Engine.Hosting;
using TramTangle.Game;

namespace TramTangle.Desktop;

/// <summary>Starts Tram Tangle itself in the window.</summary>
public sealed class GameDesktopBootstrap : IGameBootstrap
{
    public string Register(EngineContext context, DesktopOptions options)
    {
        // Made while the loading screen runs, not on the frame that builds the game scene.
        _ = TramTangle.Game.Sound.GameSounds.WarmUp();
        GameBootstrap.Register(context, StartLevel(context, options.Level));
        return GameBootstrap.FirstScene;
    }

    /// <summary>The level id of --level, or null (logged) when it is not a whole number above 0.</summary>
    public static int? StartLevel(EngineContext context, string? level)
    {
        if (level == null) return null;
        if (int.TryParse(level, NumberStyles.None, CultureInfo.InvariantCulture, out var id) && id > 0) return id;
        context.Log.Error($"--level '{level}' is not a level id (a whole number above 0); starting on the stored level.");
        return null;
    }
}
