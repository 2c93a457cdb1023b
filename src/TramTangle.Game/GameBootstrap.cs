using TramTangle.Engine.Hosting;
using TramTangle.Game.LevelLoading;
using TramTangle.Game.Progression;
using TramTangle.Game.Scenes;

namespace TramTangle.Game;

/// <summary>
/// What every host does to start the game: register the scenes and content with the engine,
/// then open the first scene. The desktop window, the command line and the tests share it.
/// </summary>
public static class GameBootstrap
{
    public const string FirstScene = SceneAddresses.FirstScene_Address;

    /// <summary>
    /// Registers scenes and level files; with startLevelId the game scene opens on that level id.
    /// Unless warmCode is false, the game's code is compiled in the background (CodeWarmer): the
    /// desktop's Release build comes precompiled, and warming there would only add about 12 MB of
    /// compiled code to the program's memory.
    /// </summary>
    public static void Register(EngineContext context, int? startLevelId = null, bool warmCode = true)
    {
        // The first level change would otherwise compile much of its code as it runs.
        if (warmCode) CodeWarmer.StartOnce(typeof(GameBootstrap).Assembly, typeof(EngineContext).Assembly, typeof(nkast.Aether.Physics2D.Dynamics.World).Assembly);
        context.App.Version = GameInfo.Version;
        LevelCatalog.Register(context);
        if (startLevelId is { } id)
        {
            using var _ = context.Enter();
            SceneManagement.StartLevelId = id;
        }
        context.Scenes.Register(SceneAddresses.FirstScene_Address, FirstSceneBuilder.Build);
        context.Scenes.Register(SceneAddresses.GameScene_Address, GameSceneBuilder.Build);
    }

    /// <summary>Registers the game and opens the first scene.</summary>
    public static void Start(EngineHost host, int? startLevelId = null)
    {
        using var _ = host.Enter();
        Register(host.Context, startLevelId);
        host.StartScene(FirstScene);
    }
}
