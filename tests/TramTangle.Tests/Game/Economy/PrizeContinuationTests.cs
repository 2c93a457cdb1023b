/*
 * Plays a won level and checks that pressing next pays the level prize at once, while the change
 * of scene waits for the coins to finish.
 */
using TramTangle.Game.Board;
using TramTangle.Game.Core;
using TramTangle.Game.Levels;
using TramTangle.Game.Economy;
using TramTangle.Game.Progression;

namespace TramTangle.Tests.Game.Economy;

public class PrizeContinuationTests
{
    [Fact]
    public void In_the_game_scene_next_grants_the_prize_at_once_and_moves_on_only_when_the_coins_are_done()
    {
        var b = new LevelSketch(3, 5);
        b.Station("s1", 1, 5, ItemType.Red, ItemType.Red, ItemType.Red, ItemType.Red);
        b.Vehicle("v1", ItemType.Red, 1, 0, AxisLock.Vertical);
        using var s = BoardSession.Start(b);
        s.Game.Win();
        s.Host.Advance(0.3);
        var sequencing = SceneManagement.Instance;
        var coins = DataManager.Instance!.Coin;
        var prize = s.Level.LevelPrize;
        Assert.True(prize > 0);

        s.Game.NextButtonClicked();
        Assert.Equal(coins + prize, DataManager.Instance!.Coin);
        // Sixty-five frames after the click the same SceneManagement must still be current. A
        // scene change puts a new instance in its place, which the wait below looks for.
        s.Host.Step(65);
        Assert.Same(sequencing, SceneManagement.Instance);
        Assert.True(s.Host.AdvanceUntil(() => !ReferenceEquals(sequencing, SceneManagement.Instance), 0.2));
    }
}
