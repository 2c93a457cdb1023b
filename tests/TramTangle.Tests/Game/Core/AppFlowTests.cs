/*
 * Starts the whole game from its bootstrap and lets it run 2.6 s, enough to reach the first
 * shipped level in the game scene.
 */
using TramTangle.Engine.Hosting;
using TramTangle.Game;
using TramTangle.Game.Core;
using TramTangle.Game.UI;

namespace TramTangle.Tests.Game.Core;

public class AppFlowTests
{
    [Fact]
    public void From_the_first_scene_the_game_scene_opens_on_a_board_that_is_ready_to_play()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        GameBootstrap.Start(host);
        host.Advance(2.6);
        var game = GameManager.Instance!;
        Assert.Equal(GameStatus.Playing, game.GameStatus);
        var level = GameLoop.Instance!.GetCurrentLevel!;
        // Shipped level 1: two buses, two stations, one minute.
        Assert.Equal(2, level.collectors.Count);
        Assert.Equal(2, level.entryPoints.Count);
        Assert.Equal("01:00", UIManager.Instance!.TimeText!.Value);
        // The status is already Playing, but the level counts as started only from the first
        // pick-up.
        Assert.False(game.LevelStarted);
    }
}
