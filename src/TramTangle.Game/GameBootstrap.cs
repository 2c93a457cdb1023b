using TramTangle.Engine.Hosting;
using TramTangle.Game.Scenes;

namespace TramTangle.Game;

/// <summary>
/// What every host does to start the game: register the scenes and content with the engine,
/// then open the first scene. The desktop window, the command line and the tests share it.
/// </summary>
public static class GameBootstrap
{
    public const string FirstScene = SceneAddresses.FirstScene_Address;

    public static void Register(EngineContext context)
    {
        context.App.Version = GameInfo.Version;
        context.Scenes.Register(SceneAddresses.FirstScene_Address, FirstSceneBuilder.Build);
        context.Scenes.Register(SceneAddresses.GameScene_Address, GameSceneBuilder.Build);
    }

    /// <summary>Registers the game and opens the first scene.</summary>
    public static void Start(EngineHost host)
    {
        using var _ = host.Enter();
        Register(host.Context);
        host.StartScene(FirstScene);
    }
}
