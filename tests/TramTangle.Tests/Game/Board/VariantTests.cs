/*
 * Checks the special forms of stations and vehicles: ice, barriers, closed panels and locks. Apart
 * from the scale formula, the tests sketch a small board, start it through BoardSession and then
 * drive it by hand, raising completions with GameLoop.RaiseItemCompleted and passing time by
 * advancing the host. A completion frees controls and flips panels at once, whereas boarding, cube
 * sizes and melting are checked after host time has passed, so the order of raising, advancing and
 * asserting matters.
 */
using TramTangle.Game.Board;
using TramTangle.Game.Core;
using TramTangle.Game.Levels;

namespace TramTangle.Tests.Game.Board;

public class VariantTests
{
    private const ItemType R = ItemType.Red;
    private const ItemType B = ItemType.Blue;

    /// <summary>
    /// The scale follows 0.85 + 0.35 * (counter - 1) / (start - 1), so counter 2 of 3 gives 0.85 +
    /// 0.35 / 2 = 1.025. Two cases lie off that line: a counter of 0 keeps the smallest scale
    /// instead of going below it, and a start of 1, where the divisor would be zero, gives the
    /// smallest too. The last argument compares to four decimals.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 1.2f)]
    [InlineData(2, 3, 1.025f)]
    [InlineData(1, 3, 0.85f)]
    [InlineData(0, 3, 0.85f)]
    [InlineData(5, 5, 1.2f)]
    [InlineData(1, 1, 0.85f)]
    public void Ice_shrinks_linearly_from_the_largest_to_the_smallest_scale_as_the_counter_falls_to_one(int counter, int start, float scale) =>
        Assert.Equal(scale, IceScale.For(counter, start, 0.85f, 1.2f), 4);

    /// <summary>
    /// Ice of 3 takes three completions: the first two lower the counter to 2 and 1 while dragging
    /// stays blocked, and the third breaks it. The completions are raised by hand, so the board
    /// needs no second vehicle.
    /// </summary>
    [Fact]
    public void An_iced_vehicle_thaws_one_step_per_completion_elsewhere_and_can_be_dragged_when_it_breaks()
    {
        var b = new LevelSketch(3, 5);
        b.Station("s1", 1, 5, R, R, R, R);
        b.Vehicle("ice", R, 1, 0, AxisLock.Vertical, change: v => v with { Ice = 3 });
        using var s = BoardSession.Start(b);
        var v = s.Vehicle("ice");
        var move = v.GetComponent<MoveItem>()!;
        var broke = 0;
        v.OnIceCompleted += () => broke++;
        Assert.False(move.canControl);
        Assert.True(v.ice!.text!.GameObject.ActiveSelf);
        Assert.Equal("3", v.ice.text!.Text);
        Assert.All(v.ice.cubes, c => Assert.Equal(1.2f, c.LocalScale.X, 3));

        foreach (var (counter, scale) in new[] { (2, 1.025f), (1, 0.85f) })
        {
            GameLoop.RaiseItemCompleted();
            s.Host.Advance(0.5);
            Assert.Equal(counter, v.iceCounter);
            Assert.Equal(counter.ToString(), v.ice.text!.Text);
            Assert.All(v.ice.cubes, c => Assert.Equal(scale, c.LocalScale.X, 3));
            Assert.False(move.canControl);
        }
        // Copied before the break, so the cubes can still be examined afterwards whatever becomes
        // of the ice's own list.
        var cubes = v.ice.cubes.ToList();
        GameLoop.RaiseItemCompleted();
        // Control returns within the completion call itself, with no host time between, while the
        // cubes get 0.8 s to disappear.
        Assert.True(move.canControl);
        Assert.False(v.ice.text!.GameObject.ActiveSelf);
        Assert.Equal(1, broke);
        s.Host.Advance(0.8);
        Assert.All(cubes, c => Assert.True(c.GameObject.IsDestroyed));
    }

    /// <summary>
    /// Exactly one side carries the ice; the other gets 0, which must leave its ice null. The
    /// conditional expressions below read the same facts from whichever side is iced.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Ice_on_a_station_and_on_a_vehicle_counts_shrinks_breaks_and_melts_the_same_way(bool onStation)
    {
        var b = new LevelSketch(3, 5);
        b.Station("s1", 1, 5, [R, R, R, R], st => st with { Ice = onStation ? 3 : 0 });
        b.Vehicle("v1", R, 1, 0, AxisLock.Vertical, change: v => v with { Ice = onStation ? 0 : 3 });
        using var s = BoardSession.Start(b);
        var host = s.Host;
        var station = s.Station("s1");
        var vehicle = s.Vehicle("v1");
        var ice = onStation ? station.ice! : vehicle.ice!;
        Assert.Null(onStation ? vehicle.ice : station.ice);
        var broke = 0;
        ice.Broken += () => broke++;
        var cubes = ice.cubes.ToList();
        Assert.Equal(2, cubes.Count);

        // Here the state is checked before the completion is raised, so the pass for counter 1
        // also breaks the ice. Its 0.5 s and the 0.3 s after the loop add up to the 0.8 s allowed
        // for melting.
        foreach (var (counter, scale) in new[] { (3, 1.2f), (2, 1.025f), (1, 0.85f) })
        {
            Assert.Equal(counter, onStation ? station.iceCounter : vehicle.iceCounter);
            Assert.Equal(counter.ToString(), ice.text!.Text);
            Assert.All(cubes, c => Assert.Equal(scale, c.LocalScale.X, 3));
            Assert.False(onStation ? station.IsEntryAvaible() : vehicle.IsMoveable());
            GameLoop.RaiseItemCompleted();
            s.Host.Advance(0.5);
        }
        Assert.Equal(1, broke);
        Assert.False(ice.text!.GameObject.ActiveSelf);
        Assert.True(onStation ? station.IsEntryAvaible() : vehicle.IsMoveable());
        s.Host.Advance(0.3);
        Assert.All(cubes, c => Assert.True(c.GameObject.IsDestroyed));
        // A completion after the thaw must not raise Broken a second time.
        GameLoop.RaiseItemCompleted();
        Assert.Equal(1, broke);
    }

    /// <summary>
    /// The barrier flips twice: the raised completion opens it, and the vehicle's own completion
    /// closes it. Eight items are more than the vehicle needs to complete, so the station closes
    /// with some still waiting.
    /// </summary>
    [Fact]
    public void A_closed_barrier_stops_boarding_and_toggles_at_every_completion()
    {
        var b = new LevelSketch(3, 3);
        b.Station("s1", 1, 3, Enumerable.Repeat(R, 8), st => st with { LimitedMode = true });
        b.Vehicle("v1", R, 1, 1, AxisLock.Vertical);
        using var s = BoardSession.Start(b);
        var station = s.Station("s1");
        var v = s.Vehicle("v1");
        Assert.True(station.barrier!.ActiveSelf);
        Assert.Equal(ItemEntryPoint.DoorCloseAnimation, station.doorAnimator!.CurrentState);
        // A full second is ample for boarding, so a vehicle still empty shows that the barrier
        // held the items back.
        s.Host.Advance(1);
        Assert.Empty(v.myItems);
        Assert.False(station.IsEntryAvaible());

        GameLoop.RaiseItemCompleted();
        Assert.True(station.isPanelOpen);
        Assert.Equal(ItemEntryPoint.DoorOpenAnimation, station.doorAnimator.CurrentState);
        Assert.True(s.Host.AdvanceUntil(() => v.isCompleted, 2));
        // That vehicle's own completion closed the barrier again.
        Assert.False(station.isPanelOpen);
        Assert.Equal(ItemEntryPoint.DoorCloseAnimation, station.doorAnimator.CurrentState);
    }

    /// <summary>
    /// When carrying, the locked vehicle is blue, so the station's red items match the vehicle it
    /// carries and not the carrier itself.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_station_sends_nothing_into_a_limited_vehicle_with_closed_panels_at_its_exit_but_fills_what_it_carries(bool carrying)
    {
        var b = new LevelSketch(3, 5);
        b.Station("s1", 1, 5, R, R, R, R);
        b.Vehicle("locked", carrying ? B : R, 1, 3, AxisLock.Vertical, change: v => v with { LimitedMode = true, PanelsOpen = false });
        if (carrying) b.Carried("locked", R, 2);
        // A free red vehicle elsewhere, so the board never opens the locked one for want of a match.
        b.Vehicle("free", R, 0, 0, AxisLock.Vertical);
        using var s = BoardSession.Start(b);
        var host = s.Host;
        var station = s.Station("s1");
        var locked = s.Vehicle("locked");
        if (carrying)
        {
            // The carried vehicle is filled through the closed panels of its carrier.
            var carried = locked.secondCollector!;
            Assert.True(s.Host.AdvanceUntil(() => carried.myItems.Count == 2, 1));
            Assert.False(locked.isPanelOpen);
            Assert.Same(locked, station.currentCollector);
            return;
        }
        s.Host.Advance(3);
        Assert.False(locked.isPanelOpen);
        Assert.Same(locked, station.currentCollector);
        Assert.Empty(locked.myItems);
        // A station's items are split between those standing in myItems and those still listed in
        // itemTypes; a sum of four shows that none has left.
        Assert.Equal(4, station.myItems.Count + station.itemTypes.Count);

        // The station may notice the open panels as late as its next look, so the limit is one
        // LookInterval plus a sixtieth of a second.
        locked.OpenPanels();
        Assert.True(s.Host.AdvanceUntil(() => locked.myItems.Count > 0, ItemEntryPoint.LookInterval + 1 / 60.0));
    }

    /// <summary>
    /// With five vehicles the raised completion opens the panels. Completing v1 leaves four, so the
    /// toggle still applies and closes them. Completing v2 leaves three, which opens the panels and
    /// drops limitedMode, and after that v3's completion no longer closes them.
    /// </summary>
    [Fact]
    public void A_limited_vehicle_toggles_its_panels_at_each_completion_until_fewer_than_four_vehicles_remain()
    {
        var b = new LevelSketch(5, 5);
        b.Station("s1", 4, 5, B, B, B, B);
        b.Vehicle("locked", R, 0, 0, AxisLock.Vertical, change: v => v with { LimitedMode = true });
        for (var i = 1; i <= 4; i++) b.Vehicle("v" + i, B, i, 0, AxisLock.Vertical);
        using var s = BoardSession.Start(b);
        var locked = s.Vehicle("locked");
        Assert.False(locked.isPanelOpen);
        Assert.Equal(5, s.Level.collectors.Count);

        GameLoop.RaiseItemCompleted();
        Assert.True(locked.isPanelOpen);
        s.Vehicle("v1").CollectorCompConfig();
        Assert.Equal(4, s.Level.collectors.Count);
        Assert.False(locked.isPanelOpen);
        Assert.True(locked.limitedMode);
        s.Vehicle("v2").CollectorCompConfig();
        Assert.True(locked.isPanelOpen);
        Assert.False(locked.limitedMode);
        s.Vehicle("v3").CollectorCompConfig();
        Assert.True(locked.isPanelOpen);
    }

    /// <summary>
    /// The vehicle starts one row further from the station than in the barrier test, where it
    /// boards, so the queue stays in place to be measured.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_locked_or_iced_station_holds_its_queue_one_point_back_until_it_opens(bool locked, bool iced)
    {
        var b = new LevelSketch(3, 3);
        b.Station("s1", 1, 3, [R, R, R, R], st => st with { Lock = locked ? R : null, Ice = iced ? 1 : 0 });
        b.Vehicle("v1", R, 1, 0, AxisLock.Vertical);
        using var s = BoardSession.Start(b);
        var station = s.Station("s1");
        s.Host.Advance(1);
        Assert.False(station.IsEntryAvaible());
        Assert.False(station.entryRenderer!.Enabled);
        Assert.Equal(station.points[1].Position, station.myItems[0].Transform.Position);
        Assert.Equal(station.points[2].Position, station.myItems[^1].Transform.Position);

        // A lock opens by a direct call, whereas ice of 1 breaks at a single completion; both must
        // then move the queue up to points[0] within 0.15 s.
        if (locked) station.UnlockEntryPoint();
        else GameLoop.RaiseItemCompleted();
        s.Host.Advance(0.15);
        Assert.Equal(station.points[0].Position, station.myItems[0].Transform.Position);
        Assert.True(station.entryRenderer.Enabled);
        Assert.True(station.IsEntryAvaible());
    }
}
