using System.Globalization;
using TramTangle.Engine.Hosting;
using TramTangle.Game;
using TramTangle.Game.LevelLoading;
using TramTangle.Game.Levels;
using TramTangle.Game.Simulation;

namespace TramTangle.Desktop;

/// <summary>Starts Tram Tangle itself in the window.</summary>
public sealed class GameDesktopBootstrap : IGameBootstrap
{
    /// <summary>The id a level file without one of its own is played as.</summary>
    public const int FileLevelId = 9999;

    /// <summary>The remote records' readers are made while the window opens.</summary>
    public void WarmUp() => _ = TramTangle.Game.Progression.RemoteManager.WarmUp();

    public string Register(EngineContext context, DesktopOptions options)
    {
        // Made while the loading screen runs, not on the frame that builds the game scene.
        _ = TramTangle.Game.Sound.GameSounds.WarmUp();
        var isFile = options.Level != null && LooksLikeFile(options.Level);
        var fileLevel = isFile ? LoadFile(context, options.Level!) : null;
        GameBootstrap.Register(context, isFile ? fileLevel?.Id : StartLevel(context, options.Level), warmCode: false);
        if (fileLevel != null)
            context.Assets.RegisterTemplate(LevelAddresses.Address(fileLevel.Id), () => LevelBoardBuilder.Build(fileLevel, context.Log.Warning));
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

    private static bool LooksLikeFile(string level) =>
        level.EndsWith(LevelAddresses.FileExtension, StringComparison.OrdinalIgnoreCase) || File.Exists(level);

    /// <summary>The board of a level file given to --level; null (each fault logged, and the stored
    /// level played) when it cannot be played.</summary>
    private static LevelTemplate? LoadFile(EngineContext context, string path)
    {
        var result = ShippedLevels.LoadLevel(path, context.Assets.ContentRoot);
        if (result.Template is not { } level)
        {
            foreach (var fault in result.Faults) context.Log.Error($"--level '{path}': {fault}");
            return null;
        }
        foreach (var warning in result.Warnings) context.Log.Warning(warning);
        return level.Id > 0 ? level : level with { Id = FileLevelId };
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
