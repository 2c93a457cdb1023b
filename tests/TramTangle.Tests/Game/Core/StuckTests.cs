/*
 * Checks when a board counts as stuck and what keeping playing then removes. Each test sketches a
 * small level, starts it as a BoardSession and moves the host's clock by hand, reading the outcome
 * from the game status, the last fail reason and the level's failFounded flag. Some tests let the
 * watch run on its own timing, while others call Fail, KeepPlayingSucced or UnlockLevel directly
 * to look at the removal alone. The clock positions sit just before and just after a deadline, so
 * a change to the watch's delays breaks them.
 */
using TramTangle.Engine.Scene;
using TramTangle.Game.Board;
using TramTangle.Game.Core;
using TramTangle.Game.Levels;

namespace TramTangle.Tests.Game.Core;

public class StuckTests
{
    /// <summary>
    /// Short names keep the queues in the sketches readable as rows of colours.
    /// </summary>
    private const ItemType R = ItemType.Red;
    private const ItemType B = ItemType.Blue;

    /// <summary>
    /// Each case changes one thing about the same board: the vehicle's colour, its ice, the
    /// station's barrier, nothing at all, or the vehicle's own limited mode. The first three must
    /// end as stuck, the last two must not.
    /// </summary>
    public enum Setup { NoMatch, MatchIced, BarrierClosed, MatchFree, MatchOnlyInLimitedMode }

    /// <summary>A red queue on top, the red vehicle two rows away from it (never boarded by itself).</summary>
    private static BoardSession Board(Setup setup)
    {
        // The vehicle stands at row 0 and the station at row 5 of the same column, so a matching
        // colour alone does not start boarding and the board stays as it was set up.
        var b = new LevelSketch(3, 5);
        b.Station("s1", 1, 5, [R, R, R, R], s => s with { LimitedMode = setup == Setup.BarrierClosed });
        b.Vehicle("red", setup == Setup.NoMatch ? B : R, 1, 0, AxisLock.Vertical, change: v => v with
        {
            Ice = setup == Setup.MatchIced ? 2 : 0,
            LimitedMode = setup == Setup.MatchOnlyInLimitedMode,
        });
        return BoardSession.Start(b);
    }

    // The board's check starts 0.2 s after it comes alive, strikes after 1 s and fails after 4 s more.
    [Theory]
    [InlineData(Setup.NoMatch, true)]
    [InlineData(Setup.MatchIced, true)]
    [InlineData(Setup.BarrierClosed, true)]
    [InlineData(Setup.MatchFree, false)]
    [InlineData(Setup.MatchOnlyInLimitedMode, false)]
    public void A_board_whose_heads_no_movable_vehicle_offers_fails_as_stuck_after_two_strikes_four_seconds_apart(Setup setup, bool fails)
    {
        using var s = Board(setup);
        // Times are counted from BornAt, and each advance is the target less the current time, so
        // overshoot in one advance does not carry into the next.
        var born = s.BornAt;
        // The first strike is due at 0.2 + 1 = 1.2 s, so at 1.27 s the flag must already show it.
        s.Host.Advance(born + 1.27 - s.Host.Time);
        Assert.Equal(fails, s.Level.failFounded);
        // The failure is due at 1.2 + 4 = 5.2 s. At 5.12 s even a stuck board is still playing,
        // and at 5.32 s it has failed.
        s.Host.Advance(born + 5.12 - s.Host.Time);
        Assert.Equal(GameStatus.Playing, s.Game.GameStatus);
        s.Host.Advance(born + 5.32 - s.Host.Time);
        if (fails)
        {
            Assert.Equal(GameStatus.GameOver, s.Game.GameStatus);
            Assert.Equal(FailReason.LevelStuck, s.Game.lastFailReason);
            return;
        }
        // Twelve more seconds leave room for further rounds of the check, so a board that was
        // merely slow to fail would be caught here.
        s.Host.Advance(12);
        Assert.Equal(GameStatus.Playing, s.Game.GameStatus);
        if (setup == Setup.MatchOnlyInLimitedMode)
        {
            // The watch opened the vehicle's panel instead of failing the level. The limitedMode
            // flag stays set, so openness has to be read from isPanelOpen.
            var v = s.Vehicle("red");
            Assert.True(v.isPanelOpen);
            Assert.True(v.limitedMode);
        }
    }

    [Fact]
    public void The_stuck_failure_comes_about_five_seconds_after_the_last_completion()
    {
        // The red vehicle boards its queue and completes without a move, which leaves the blue
        // queue with no vehicle to match and makes the board stuck from that moment.
        var b = new LevelSketch(3, 3);
        b.Station("s1", 0, 3, R, R, R, R);
        b.Station("s2", 2, 3, B, B);
        b.Vehicle("v1", R, 0, 1, AxisLock.Vertical);
        using var s = BoardSession.Start(b);
        var v = s.Vehicle("v1");
        Assert.True(s.Host.AdvanceUntil(() => v.isCompleted, 2));
        var completedAt = s.Host.Time;
        // 4.9 s must still be playing and 5.1 s must be over, which pins the failure to a window
        // of 0.2 s.
        s.Host.Advance(4.9);
        Assert.Equal(GameStatus.Playing, s.Game.GameStatus);
        s.Host.Advance(0.2);
        Assert.Equal(GameStatus.GameOver, s.Game.GameStatus);
        Assert.Equal(FailReason.LevelStuck, s.Game.lastFailReason);
        Assert.InRange(s.Host.Time - completedAt, 5.0, 5.2);
    }

    [Fact]
    public void Keep_playing_after_a_stuck_board_removes_one_obstacle_each_time_vehicle_ice_first_then_one_key()
    {
        var b = new LevelSketch(3, 5);
        b.Station("s1", 1, 5, R, R, R, R);
        b.Vehicle("red", R, 1, 0, AxisLock.Vertical, change: v => v with { Ice = 3 });
        b.Vehicle("blue", B, 0, 0, AxisLock.Vertical);
        using var s = BoardSession.Start(b);
        // The sketch places no keys, so two are added to the level's list by hand. Together with
        // the iced vehicle they give the unlock two kinds of obstacle to choose between.
        var keys = new[] { new GameObject("k1").AddComponent<KeyBehaviour>(), new GameObject("k2").AddComponent<KeyBehaviour>() };
        s.Level.allKeys.AddRange(keys);
        var red = s.Vehicle("red");
        var move = red.GetComponent<MoveItem>()!;
        Assert.False(move.canControl);

        // Failing directly spares the wait for the two strikes; the reason passed in is what makes
        // keeping playing remove an obstacle.
        s.Game.Fail(FailReason.LevelStuck);
        s.Game.KeepPlayingSucced();
        Assert.True(red.iceCounter <= 0);
        Assert.True(move.canControl);
        Assert.Equal(2, s.Level.allKeys.Count);
        Assert.Equal(GameStatus.Playing, s.Game.GameStatus);

        // With the ice gone, the second round reaches the keys. Just the first is completed, yet
        // the whole list is emptied, so a third unlock finds nothing.
        s.Game.Fail(FailReason.LevelStuck);
        s.Game.KeepPlayingSucced();
        Assert.True(keys[0].keyIsCompleted);
        Assert.False(keys[1].keyIsCompleted);
        Assert.Empty(s.Level.allKeys);

        // The flag is raised by hand because a successful unlock clears it; finding it still
        // raised shows that nothing was removed.
        s.Level.failFounded = true;
        s.Level.UnlockLevel();
        Assert.True(s.Level.failFounded); // nothing left to remove: the check is not restarted
    }

    [Fact]
    public void Keep_playing_after_a_time_out_removes_nothing()
    {
        var b = new LevelSketch(3, 5);
        b.Station("s1", 1, 5, R, R, R, R);
        b.Vehicle("red", R, 1, 0, AxisLock.Vertical, change: v => v with { Ice = 2 });
        using var s = BoardSession.Start(b);
        // The board has ice that a stuck failure would clear, so the count staying at 2 shows that
        // the fail reason decides.
        s.Game.Fail(FailReason.TimeOut);
        s.Game.KeepPlayingSucced();
        Assert.Equal(2, s.Vehicle("red").iceCounter);
    }

    public enum Obstacle { VehicleIce, StationIce, Barrier }

    [Theory]
    [InlineData(Obstacle.VehicleIce)]
    [InlineData(Obstacle.StationIce)]
    [InlineData(Obstacle.Barrier)]
    public void UnlockLevel_removes_the_first_applicable_obstacle_and_restarts_the_check(Obstacle kind)
    {
        // Just one obstacle is present in each case, so the unlock must pass over the kinds that
        // do not apply before it reaches the one that does.
        var b = new LevelSketch(3, 5);
        b.Station("s1", 1, 5, [R, R, R, R], st => st with
        {
            Ice = kind == Obstacle.StationIce ? 3 : 0,
            LimitedMode = kind == Obstacle.Barrier,
        });
        b.Vehicle("v1", R, 1, 0, AxisLock.Vertical, change: v => v with { Ice = kind == Obstacle.VehicleIce ? 3 : 0 });
        using var s = BoardSession.Start(b);
        var station = s.Station("s1");
        var vehicle = s.Vehicle("v1");
        // Raised beforehand so that the false below can come from the unlock alone.
        s.Level.failFounded = true;

        s.Level.UnlockLevel();
        Assert.False(s.Level.failFounded);
        switch (kind)
        {
            case Obstacle.VehicleIce:
                Assert.True(vehicle.iceCounter <= 0);
                Assert.True(vehicle.GetComponent<MoveItem>()!.canControl);
                break;
            case Obstacle.StationIce:
                Assert.Equal(0, station.iceCounter);
                break;
            case Obstacle.Barrier:
                Assert.True(station.isPanelOpen);
                Assert.Equal(ItemEntryPoint.DoorOpenAnimation, station.doorAnimator!.CurrentState);
                break;
        }
        // Holds for all three kinds: a station that was iced or barred must now accept passengers,
        // and one that was open must have stayed so.
        Assert.True(station.IsEntryAvaible());
    }

    [Fact]
    public void The_watch_opens_every_locked_vehicle_in_turn_when_only_they_could_match()
    {
        // Two locked red vehicles could serve the red queue, while the free blue one matches
        // nothing, so opening panels is the only way on.
        var b = new LevelSketch(4, 5);
        b.Station("s1", 1, 5, R, R, R, R);
        b.Vehicle("l1", R, 0, 0, AxisLock.Vertical, change: v => v with { LimitedMode = true });
        b.Vehicle("l2", R, 1, 0, AxisLock.Vertical, change: v => v with { LimitedMode = true });
        b.Vehicle("blue", B, 3, 0, AxisLock.Vertical);
        using var s = BoardSession.Start(b);
        var l1 = s.Vehicle("l1");
        var l2 = s.Vehicle("l2");
        Assert.True(s.Host.AdvanceUntil(() => l1.isPanelOpen, 1));
        var first = s.Host.Time;
        Assert.False(l2.isPanelOpen);
        Assert.True(s.Host.AdvanceUntil(() => l2.isPanelOpen, 1));
        // The second panel follows about 0.2 s after the first, so the vehicles are opened one by
        // one rather than together.
        Assert.InRange(s.Host.Time - first, 0.18, 0.22);
        Assert.True(l1.limitedMode && l2.limitedMode);
        // Fifteen seconds is well past the roughly five a stuck board needs to fail, so the opened
        // vehicles count as a way to play on.
        s.Host.Advance(15);
        Assert.Equal(GameStatus.Playing, s.Game.GameStatus);
    }
}
