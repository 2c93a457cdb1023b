/*
 * Checks on simulated boards how a key riding on a bus opens a locked station, and how a stone
 * blocks a cell until the win. A key first needs time to find its carrier and its lock and to arm;
 * after that, the carrier's completion or the keep-playing recovery sends it into the padlock, and
 * the station opens when the jump ends. KeyBoard builds the usual layout, while other tests sketch
 * their own where positions matter. Waiting times therefore decide what is tested, and shortening
 * one can change the case.
 */
using System.Numerics;
using TramTangle.Engine.Scene;
using TramTangle.Game.Board;
using TramTangle.Game.Core;
using TramTangle.Game.Levels;

namespace TramTangle.Tests.Game.Board;

public class LockTests
{
    private const ItemType R = ItemType.Red;
    private const ItemType B = ItemType.Blue;

    private static KeyBehaviour Key(BoardSession s, string name) =>
        s.Host.Context.Scenes.FindObjectsOfType<KeyBehaviour>().First(k => k.Name == name);

    /// <summary>A red carrier with the blue key below an open red station, and a station locked blue on the left.</summary>
    private static LevelSketch KeyBoard(int carrierIce = 0)
    {
        var b = new LevelSketch(3, 5);
        b.Station("open", 1, 5, R, R, R, R);
        b.Station("locked", -1, 2, [B, B, B, B], st => st with { Lock = B });
        // The carrier starts at row 0, away from the open station, so it completes only after a
        // test drags it to (1,3). That leaves time for the key to arm.
        b.Vehicle("carrier", R, 1, 0, AxisLock.Vertical, change: v => v with { Ice = carrierIce });
        b.Vehicle("blue", B, 2, 0, AxisLock.Vertical);
        b.Key("k1", "carrier", B);
        return b;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_key_jumps_into_its_lock_and_opens_the_station_when_its_carrier_completes(int ice)
    {
        using var s = BoardSession.Start(KeyBoard(ice));
        var key = Key(s, "k1");
        var carrier = s.Vehicle("carrier");
        var station = s.Station("locked");
        var padlock = station.myLock!;
        var bow = key.keyTransform!.GameObject;
        Assert.Same(carrier, key.myCollector);
        // A key on an iced carrier stays hidden, and with ice 0 it shows at once.
        Assert.Equal(ice == 0, bow.ActiveSelf);
        Assert.Same(station, padlock._entry);
        Assert.Equal(B, padlock._type);

        s.Host.Advance(1);
        Assert.True(key.IsArmed);
        Assert.Same(padlock, key._myLock);
        Assert.Same(carrier._centerPoint, key.Transform.Parent);
        Assert.Contains(key, s.Level.allKeys);
        // It spins while it rides.
        var before = key.keyTransform.LocalRotation;
        s.Host.Step(10);
        Assert.NotEqual(before, key.keyTransform.LocalRotation);
        if (ice > 0)
        {
            // Raising the event stands for another bus completing. It takes off the single layer
            // of ice and reveals the key without changing who is on the board.
            GameLoop.RaiseItemCompleted();
            Assert.True(bow.ActiveSelf);
        }

        s.Drag("carrier", 1, 3);
        Assert.True(s.Host.AdvanceUntil(() => carrier.isCompleted, 3));
        // On completion the key is already used, off the level's list and attached to the padlock,
        // but the station is still locked. It opens only after JumpTime; the extra 0.05 s keeps
        // the check clear of the exact end.
        Assert.False(key.canRotate);
        Assert.True(key.keyIsCompleted);
        Assert.DoesNotContain(key, s.Level.allKeys);
        Assert.Same(padlock.centerPoint, key.Transform.Parent);
        Assert.True(station.isEntryLocked);
        s.Host.Advance(KeyBehaviour.JumpTime + 0.05);
        Assert.False(station.isEntryLocked);
        Assert.Equal(LockBehaviour.OpenAnimation, padlock.animator!.CurrentState);
        Assert.Equal(Vector3.Zero, key.Transform.LocalPosition);
        // The padlock needs a moment more to shrink to nothing, and the entry is checked as
        // available after that.
        s.Host.Advance(0.8);
        Assert.Equal(0f, padlock.Transform.LocalScale.X, 3);
        Assert.True(station.IsEntryAvaible());
    }

    [Fact]
    public void Of_two_stations_locked_in_one_colour_the_key_opens_the_later_one_in_the_board_list()
    {
        var b = new LevelSketch(3, 5);
        b.Station("first", -1, 2, [B, B, B, B], st => st with { Lock = B });
        b.Station("second", 3, 2, [B, B, B, B], st => st with { Lock = B });
        b.Station("open", 1, 5, R, R, R, R);
        b.Vehicle("carrier", R, 1, 0, AxisLock.Vertical);
        // Eight seats match the four blue passengers at each of the two locked stations.
        b.Vehicle("blue", B, 0, 0, AxisLock.Vertical, seats: 8);
        b.Key("k1", "carrier", B);
        using var s = BoardSession.Start(b);
        s.Host.Advance(1.5);
        var first = s.Station("first");
        var second = s.Station("second");
        // Pins the order the result rests on: if the board list were built the other way round,
        // the key's choice of "second" would prove nothing about taking the later one.
        Assert.True(s.Level.entryPoints.IndexOf(first) < s.Level.entryPoints.IndexOf(second));
        var key = Key(s, "k1");
        Assert.Same(second.myLock, key._myLock);

        s.Drag("carrier", 1, 3);
        Assert.True(s.Host.AdvanceUntil(() => !second.isEntryLocked, 4));
        Assert.True(first.isEntryLocked);
    }

    [Fact]
    public void A_carrier_that_completes_before_its_key_is_armed_leaves_the_lock_closed()
    {
        var b = new LevelSketch(3, 5);
        b.Station("open", 1, 5, R, R, R, R);
        b.Station("locked", -1, 2, [B, B, B, B], st => st with { Lock = B });
        // Already at the open station's exit: filled and gone within a second.
        b.Vehicle("carrier", R, 1, 3, AxisLock.Vertical);
        b.Vehicle("blue", B, 2, 0, AxisLock.Vertical);
        b.Key("k1", "carrier", B);
        using var s = BoardSession.Start(b);
        var key = Key(s, "k1");
        var carrier = s.Vehicle("carrier");
        // Waiting stops as soon as the carrier completes, so IsArmed is read at that moment. The
        // three seconds after it show that the key does not open the lock late either.
        Assert.True(s.Host.AdvanceUntil(() => carrier.isCompleted, 1.5));
        Assert.False(key.IsArmed);
        s.Host.Advance(3);
        Assert.True(s.Station("locked").isEntryLocked);
        Assert.False(key.keyIsCompleted);
        Assert.Contains(key, s.Level.allKeys);
    }

    [Fact]
    public void A_key_over_no_vehicle_keeps_searching_and_never_moves_or_arms()
    {
        var b = KeyBoard();
        using var s = BoardSession.Start(b);
        var go = new GameObject("stray");
        // Column 0 holds no vehicle on this board, so a key hanging over (0,4) finds no carrier
        // below it.
        var at = s.Cell(0, 4) with { Y = 3 };
        go.Transform.Position = at;
        var key = go.AddComponent<KeyBehaviour>();
        key._type = B;
        // A layer mask has one bit per layer, so shifting 1 by the index makes the search see only
        // the layer of movable items.
        key.rayLayerMask = 1 << LayerManager.MoveItemLayerIndex;
        s.Host.Advance(3);
        Assert.Null(key.myCollector);
        Assert.False(key.IsArmed);
        Assert.Equal(at, key.Transform.Position);
        Assert.Null(key.Transform.Parent);
        // It still knows its lock, so the keep-playing recovery can use it.
        Assert.Same(s.Station("locked").myLock, key._myLock);
        Assert.Contains(key, s.Level.allKeys);
    }

    [Fact]
    public void Keep_playing_after_a_stuck_board_sends_a_waiting_key_into_its_lock_while_its_bus_stays()
    {
        using var s = BoardSession.Start(KeyBoard());
        s.Host.Advance(1.5);
        var key = Key(s, "k1");
        // The fail comes before keep-playing, as in a real stuck board. The key is used and off
        // the list at once, while the station opens only after the jump.
        s.Game.Fail(FailReason.LevelStuck);
        s.Game.KeepPlayingSucced();
        Assert.True(key.keyIsCompleted);
        Assert.Empty(s.Level.allKeys);
        s.Host.Advance(KeyBehaviour.JumpTime + 0.05);
        Assert.False(s.Station("locked").isEntryLocked);
        Assert.False(s.Vehicle("carrier").isCompleted);
    }

    [Fact]
    public void A_second_unlock_of_a_used_key_does_nothing()
    {
        using var s = BoardSession.Start(KeyBoard());
        s.Host.Advance(1.5);
        var key = Key(s, "k1");
        var opened = 0;
        Action<KeyBehaviour, ItemEntryPoint> used = (_, _) => opened++;
        // The event is static, so the handler is removed in finally, even when an unlock throws,
        // and cannot count keys used by other tests.
        KeyBehaviour.OnKeyUsed += used;
        try
        {
            key.UnlockGate(null);
            s.Host.Advance(1);
            // By now the first jump has ended and the key is used, so this call must not raise the
            // event again; the count stays at one.
            key.UnlockGate(null);
            s.Host.Advance(1);
        }
        finally
        {
            KeyBehaviour.OnKeyUsed -= used;
        }
        Assert.Equal(1, opened);
        Assert.False(s.Station("locked").isEntryLocked);
    }

    [Fact]
    public void A_stone_takes_its_cell_out_of_play_and_pops_away_at_the_win()
    {
        var b = new LevelSketch(3, 5);
        b.Station("open", 1, 5, R, R, R, R);
        b.Vehicle("red", R, 1, 0, AxisLock.Vertical);
        b.Stone(0, 2);
        using var s = BoardSession.Start(b);
        var stone = s.Host.Context.Scenes.FindObjectsOfType<StoneBlocker>().Single();
        // The stone keeps hold of the grid cell it removed, which shows that (0,2) is out of play.
        Assert.NotNull(stone.GetComponent<ObstacleBehaviour>()!._removedGrid);
        Assert.Equal(ObstacleBehaviour.ObstacleTag, stone.GameObject.Tag);

        s.Drag("red", 1, 3);
        Assert.True(s.Host.AdvanceUntil(() => s.Game.GameStatus == GameStatus.Win, 3));
        // At the moment of the win the stone still has its full size, so the shrinking seen 0.45 s
        // later is set off by the win and not by earlier play.
        Assert.Equal(1f, stone.Transform.LocalScale.X, 3);
        s.Host.Advance(0.45);
        Assert.Equal(0f, stone.Transform.LocalScale.X, 3);
    }
}
