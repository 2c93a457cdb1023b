/*
 * Checks that a game scene lacking one of three managers still plays through to a win and logs a
 * single error naming the missing one. The board is swapped for a sketch that wins by itself, and
 * the scene is built in full before the chosen manager is removed, so nothing else differs from a
 * normal scene.
 */
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Logging;
using TramTangle.Engine.Scene;
using TramTangle.Game;
using TramTangle.Game.Board;
using TramTangle.Game.Core;
using TramTangle.Game.Levels;
using TramTangle.Game.Progression;
using TramTangle.Game.Scenes;

namespace TramTangle.Tests.Game.Core;

public class MissingManagerTests
{
    [Theory]
    [InlineData("DataManager")]
    [InlineData("QVL_HourlyHealtSystem")]
    [InlineData("UIManager")]
    public void A_game_scene_without_a_required_manager_logs_one_error_naming_it_and_plays_on(string missing)
    {
        using var host = HeadlessHost.CreateTemporary();
        using var entered = host.Enter();
        host.ExpectError(missing);
        BoardSession.KeepBoardSettings(host);
        // The red bus stands at the station's exit: the level is won without a move.
        var sketch = new LevelSketch(3, 5);
        sketch.Station("s1", 1, 5, ItemType.Red, ItemType.Red, ItemType.Red, ItemType.Red);
        sketch.Vehicle("v1", ItemType.Red, 1, 3, AxisLock.Vertical);
        var template = BoardBuilder.Build(sketch.Level);
        using (host.Enter())
        {
            GameBootstrap.Register(host.Context);
            SceneManagement.BoardSource = _ => template;
            host.Context.Scenes.Register(SceneAddresses.GameScene_Address, scene =>
            {
                GameSceneBuilder.Build(scene);
                // The match is on the class name, so the InlineData strings must follow any
                // renaming; First throws if none fits.
                var manager = host.Context.Scenes.FindObjectsOfType<Component>().First(c => c.GetType().Name == missing);
                Objects.DestroyImmediate(manager.GameObject);
            });
            host.StartScene(SceneAddresses.GameScene_Address);
        }

        Assert.True(host.AdvanceUntil(() => GameManager.Instance is { GameStatus: GameStatus.Win }, 5));
        // What follows a win, such as the opening of the win panel, gets time to run, as it might
        // log further errors.
        host.Advance(3);

        var errors = host.Context.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        // The message lists all the errors, so a failure shows what else was logged.
        Assert.True(errors.Count == 1, string.Join("\n", errors));
        Assert.Contains(missing, errors[0]);
    }
}
