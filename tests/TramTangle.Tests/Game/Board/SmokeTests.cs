/*
 * Plays a 3 by 3 board to its win without input: a red vehicle before a station of four red items
 * fills as the host clock advances, and its completion wins the game.
 */
using TramTangle.Game.Board;
using TramTangle.Game.Core;

namespace TramTangle.Tests.Game.Board;

public class SmokeTests
{
    [Fact]
    public void Smoke()
    {
        var b = new BoardBuilder(3, 3);
        b.Station("s1", 1, 3, ItemType.Red, ItemType.Red, ItemType.Red, ItemType.Red);
        b.Vehicle("v1", ItemType.Red, 1, 1, VehicleAxis.Vertical);
        var s = BoardSession.Start(b);
        Assert.Equal(GameStatus.Playing, s.Game.GameStatus);
        Assert.Single(s.Level.entryPoints);
        Assert.Single(s.Level.collectors);
        Assert.Equal(9, GridManager.Instance!.CreatedGrids.Count);
        var v = s.Vehicle("v1");
        // Boarding and completion are separate moments: four items are aboard first, completion
        // follows.
        s.Host.Advance(0.5);
        Assert.Equal(4, v.myItems.Count);
        s.Host.Advance(0.5);
        Assert.True(v.isCompleted);
        Assert.Equal(GameStatus.Win, s.Game.GameStatus);
    }
}
