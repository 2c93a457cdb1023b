using TramTangle.Engine.Hosting;
using TramTangle.Engine.Scene;
using TramTangle.Game.Progression;

namespace TramTangle.Game.Scenes;

/// <summary>
/// Opens the game scene straight on a given board, as the simulator and the tests do: the board
/// is announced a frame after the scene starts, and levels 1 to 14 start playing at once.
/// </summary>
public static class GameSceneStarter
{
    public static void StartWithBoard(EngineHost host, GameObject boardTemplate) =>
        StartWithBoards(host, _ => boardTemplate);

    /// <summary>Every load of the game scene asks the source for the board of the level id.</summary>
    public static void StartWithBoards(EngineHost host, Func<int, GameObject?> boardSource)
    {
        using var _ = host.Enter();
        GameBootstrap.Register(host.Context);
        SceneManagement.BoardSource = boardSource;
        host.StartScene(SceneAddresses.GameScene_Address);
    }
}
