/*
 * Checks what the hammer booster does to a plain bus, an iced bus and a bus carrying a second
 * body, and what it costs to miss or to disarm it. Each test builds a LevelSketch, starts a
 * BoardSession and subscribes to the manager's events before the hit, since the case is decided
 * during the tap. The effects then come in two stages: counters and membership change with the
 * tap, while destruction, ice breaking and the return of input wait for time to pass. That is why
 * the tests advance the host in small steps around the strike.
 */
using TramTangle.Game.Board;
using TramTangle.Game.Boosters;
using TramTangle.Game.Core;
using TramTangle.Game.Economy;
using TramTangle.Game.Levels;
using static TramTangle.Game.Boosters.BoosterManager;

namespace TramTangle.Tests.Game.Boosters;

public class HammerTests
{
    private const ItemType B = ItemType.Blue;
    private const ItemType R = ItemType.Red;

    private static BoosterManager Boosters => BoosterManager.Instance!;

    /// <summary>
    /// Arms the hammer and then taps the named vehicle. It must start disarmed, because pressing
    /// the booster while it is armed turns it off; the check between the two calls catches that.
    /// </summary>
    private static void Hammer(BoardSession s, string vehicle)
    {
        Boosters.UseBooster(BoosterType.Hammer);
        Assert.True(Boosters.onHammerMode);
        s.Tap(vehicle);
    }

    [Fact]
    public void A_four_seat_bus_with_one_seated_takes_the_queue_then_the_backlog_in_station_order()
    {
        var b = new LevelSketch(6, 6);
        b.Station("a", 4, -1, B, R, B, R, R);
        // Three reds fill the points in view; the blues wait out of sight.
        b.Station("b", -1, 3, R, R, R, R, B, B, B);
        // The one blue here boards the bus at this exit, which leaves three of its four seats for
        // the hammer to fill.
        b.Station("seat", 0, -1, B);
        b.Vehicle("v", B, 0, 0, AxisLock.Horizontal, seats: 4);
        using var s = BoardSession.Start(b);
        var v = s.Vehicle("v");
        Assert.True(s.Host.AdvanceUntil(() => v.landedCount == 1, 2));
        var a = s.Station("a");
        var st = s.Station("b");
        Assert.Equal(2, a.myItems.Count(i => i._type == B));
        Assert.DoesNotContain(a.itemTypes, t => t == B);
        Assert.DoesNotContain(st.myItems, i => i._type == B);
        Assert.Equal(3, st.itemTypes.Count(t => t == B));
        // Copied before the hit, because the pops take these items out of a.myItems and they must
        // still be reachable to check that they were destroyed.
        var aBlues = a.myItems.Where(i => i._type == B).ToList();
        var popped = new List<(string, ItemType)>();
        Boosters.ItemPopped += (e, t) => popped.Add((e.Name, t));
        var hit = new List<HammerCase>();
        Boosters.Hammered += (_, c) => hit.Add(c);

        Hammer(s, "v");

        Assert.Equal(new[] { HammerCase.Plain }, hit);
        Assert.False(Boosters.onHammerMode);
        Assert.False(InputManager.Instance!.canControl);
        Assert.Equal(2, DataManager.Instance!.GetBoosterValue(BoosterType.Hammer));
        Assert.DoesNotContain(v, s.Level.collectors);
        var found = Boosters._foundedItems;
        // Three seats are free, so three blues are claimed: the two standing at a, then one from
        // b's backlog. A backlog passenger is only a type in itemTypes, so its _classItem is null.
        Assert.Equal(new[] { "a", "a", "b" }, found.Select(f => f._classEntry.Name));
        Assert.Equal(new ItemBehaviour?[] { aBlues[0], aBlues[1], null }, found.Select(f => f._classItem));

        // These two steps bracket the strike: at 0.75 s the bus still stands, though b's backlog
        // has already gone from three blues to two, and by 0.85 s the bus is destroyed.
        s.Host.Advance(0.75);
        Assert.False(v.GameObject.IsDestroyed);
        Assert.Equal(2, st.itemTypes.Count(t => t == B));
        s.Host.Advance(0.1);
        Assert.True(v.GameObject.IsDestroyed);
        s.Host.Advance(0.4);
        Assert.DoesNotContain(a.myItems, i => i._type == B);
        Assert.True(aBlues.All(i => i.GameObject.IsDestroyed));
        // The backlog passenger, claimed last, is the first to pop, ahead of the two in view.
        Assert.Equal(new[] { ("b", B), ("a", B), ("a", B) }, popped);
        // 1.25 s have passed by now (0.75 + 0.1 + 0.4), short of the 1.4 s that the times below
        // add up to, so input is still locked; another 0.2 s covers the rest.
        Assert.False(InputManager.Instance.canControl);
        // 0.7 s, a pop every 0.1 s for the two in view, 0.5 s to close the queues up.
        Assert.True(s.Host.AdvanceUntil(() => InputManager.Instance.canControl, 0.2));
    }

    [Fact]
    public void An_iced_bus_loses_all_its_ice_at_once_and_stays()
    {
        var b = new LevelSketch(5, 5);
        b.Station("a", 4, -1, B, B, B, B);
        b.Vehicle("v", B, 0, 2, AxisLock.Horizontal, change: v => v with { Ice = 3 });
        using var s = BoardSession.Start(b);
        var v = s.Vehicle("v");
        var hit = new List<HammerCase>();
        Boosters.Hammered += (_, c) => hit.Add(c);
        var broken = false;
        v.ice!.Broken += () => broken = true;

        Hammer(s, "v");

        Assert.Equal(new[] { HammerCase.Ice }, hit);
        // The counter drops from 3 to 0 with the tap and the bus may move again, but Broken and
        // the return of input wait for the strike, between 0.75 and 0.85 s.
        Assert.Equal(0, v.iceCounter);
        Assert.True(v.myMove!.canControl);
        s.Host.Advance(0.75);
        Assert.False(broken);
        Assert.False(InputManager.Instance!.canControl);
        s.Host.Advance(0.1);
        Assert.True(broken);
        Assert.True(InputManager.Instance.canControl);
        Assert.False(v.isCompleted);
        Assert.False(v.GameObject.IsDestroyed);
        Assert.Contains(v, s.Level.collectors);
        // In view and backlog together still make the four passengers of the sketch, so a hit on
        // ice takes nobody.
        Assert.Equal(4, s.Station("a").myItems.Count + s.Station("a").itemTypes.Count);
    }

    [Fact]
    public void A_bus_carrying_a_second_body_loses_only_the_second_body_completed()
    {
        var b = new LevelSketch(5, 5);
        b.Station("a", 4, -1, R, R, B);
        b.Vehicle("v", B, 0, 2, AxisLock.Horizontal);
        b.Carried("v", R, 2);
        using var s = BoardSession.Start(b);
        var v = s.Vehicle("v");
        var carried = v.secondCollector!;
        var completed = new List<ItemCollectorBehaviour>();
        carried.OnCollectorCompleted += completed.Add;
        var hit = new List<HammerCase>();
        Boosters.Hammered += (_, c) => hit.Add(c);

        Hammer(s, "v");

        Assert.Equal(new[] { HammerCase.SecondBody }, hit);
        Assert.Equal(new[] { carried }, completed);
        Assert.Null(v.secondCollector);
        s.Host.Advance(1.6);
        Assert.True(carried.GameObject.IsDestroyed);
        Assert.False(v.GameObject.IsDestroyed);
        Assert.Contains(v, s.Level.collectors);
        // Both reds went with the red body; the blue one stays, as the blue bus still needs it.
        Assert.Equal(new[] { B }, s.Station("a").myItems.Select(i => i._type));
        Assert.True(InputManager.Instance!.canControl);
    }

    [Fact]
    public void A_tap_on_nothing_spends_nothing_and_a_second_press_disarms()
    {
        var b = new LevelSketch(5, 5);
        b.Station("a", 4, -1, B, B);
        b.Vehicle("v", B, 0, 2, AxisLock.Horizontal);
        using var s = BoardSession.Start(b);
        var updates = 0;
        Boosters.OnBoosterUpdated += () => updates++;
        Boosters.UseBooster(BoosterType.Hammer);
        // The press goes to a cell with no vehicle, and a frame follows both press and release so
        // that each is seen by the input code.
        s.Host.PointerDownAtWorld(s.Cell(3, 4));
        s.Host.Step();
        s.Host.PointerUpAtWorld(s.Cell(3, 4));
        s.Host.Step();
        Assert.True(Boosters.onHammerMode);
        Assert.Equal(3, DataManager.Instance!.GetBoosterValue(BoosterType.Hammer));
        Boosters.UseBooster(BoosterType.Hammer);
        Assert.False(Boosters.onHammerMode);
        // The two updates match the two presses of the booster, which leaves none for the missed
        // tap.
        Assert.Equal(2, updates);
    }
}
