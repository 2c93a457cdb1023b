/*
 * Checks the propeller booster, which swaps a bus for its replacement, moves the seated passengers
 * across and fills the old bus's free seats from the stations. Board prepares a bus with a chosen
 * number already seated, and PickUpWithPropeller arms the booster, presses on the bus and hands
 * back the replacement. The swap is done by the time that helper returns, whereas the passengers
 * taken from stations pop later, as the host advances. The last test covers a bus that has no
 * replacement and is therefore simply picked up.
 */
using TramTangle.Game.Board;
using TramTangle.Game.Boosters;
using TramTangle.Game.Core;
using TramTangle.Game.Economy;
using TramTangle.Game.Levels;

namespace TramTangle.Tests.Game.Boosters;

public class PropellerTests
{
    private const ItemType B = ItemType.Blue;
    private const ItemType R = ItemType.Red;

    /// <summary>A bus v of seats at the "seat" station's exit, which boards seated passengers into it;
    /// station a elsewhere holds the rest.</summary>
    private static BoardSession Board(int seats, int seated, int nextSeats, ItemType[] a)
    {
        var b = new LevelSketch(6, 6);
        b.Station("a", 4, -1, a);
        // With seated at 0 this station gets an empty queue, and the wait below is skipped.
        b.Station("seat", 0, -1, Enumerable.Repeat(B, seated).ToArray());
        b.Vehicle("v", B, 0, 0, AxisLock.Horizontal, length: 2, seats: seats,
            change: v => v with { Replacement = new ReplacementTemplate { Seats = nextSeats, Length = 3 } });
        var s = BoardSession.Start(b);
        // Passengers need time to board, and the tests count on them having landed before the bus
        // is picked up.
        if (seated > 0) Assert.True(s.Host.AdvanceUntil(() => s.Vehicle("v").landedCount == seated, 3));
        return s;
    }

    /// <summary>
    /// Uses the propeller on v and returns the bus that replaces it, failing if none appears. The
    /// popped list goes on filling after the return, so a caller must advance the host before
    /// counting it.
    /// </summary>
    private static ItemCollectorBehaviour PickUpWithPropeller(BoardSession s, List<ItemType> popped)
    {
        BoosterManager.Instance!.ItemPopped += (_, t) => popped.Add(t);
        ItemCollectorBehaviour? next = null;
        Behaviour.Replaced += (_, n) => next = n;
        BoosterManager.Instance.UseBooster(BoosterType.Propeller);
        // The first of the bus's own points is pressed, which is sure to lie on the bus.
        var at = s.Vehicle("v").GetComponent<MoveItem>()!.points[0].Position;
        s.Host.PointerDownAtWorld(at);
        s.Host.Step();
        s.Host.PointerUpAtWorld(at);
        s.Host.Step();
        Assert.NotNull(next);
        return next!;
    }

    /// <summary>
    /// Looked up afresh on each read in whichever host is current; First throws if that scene holds
    /// no propeller.
    /// </summary>
    private static PropellerBehaviour Behaviour => Objects().First();

    private static IEnumerable<PropellerBehaviour> Objects() =>
        TramTangle.Engine.Hosting.EngineContext.Current.Scenes.FindObjectsOfType<PropellerBehaviour>();

    [Fact]
    public void Six_seats_with_four_seated_take_two_and_the_four_sit_in_the_replacement()
    {
        using var s = Board(seats: 6, seated: 4, nextSeats: 6, a: [B, R, B, B, B]);
        var old = s.Vehicle("v");
        var popped = new List<ItemType>();

        var next = PickUpWithPropeller(s, popped);

        Assert.False(BoosterManager.Instance!.onPropellerMode);
        Assert.Equal(2, DataManager.Instance!.GetBoosterValue(BoosterType.Propeller));
        // Of the six seats four are taken, so four passengers move across and 6 - 4 = 2 are
        // fetched from station a.
        Assert.Equal(4, Behaviour.extraItemCount);
        Assert.Equal(2, Behaviour._foundedItems.Count);
        Assert.Equal(4, next.myItems.Count);
        Assert.Equal(4, next.landedCount);
        Assert.All(next.myItems, i => Assert.Equal(B, i._type));
        Assert.Equal(6, next.mySeats.Count);
        Assert.Equal(B, next._type);
        // The old bus is checked a frame after the replacement arrived, which leaves room for a
        // destruction that takes effect at the end of a frame.
        s.Host.Step();
        Assert.True(old.GameObject.IsDestroyed);
        Assert.DoesNotContain(old, s.Level.collectors);
        Assert.Contains(next, s.Level.collectors);
        Assert.False(next.isCompleted);
        // The replacement runs three cells from the same anchor.
        Assert.Equal(3, next.GetComponent<MoveItem>()!.points.Length);
        // From anchor cell 0 the three cells are 0, 1 and 2, so the centre of the bus falls on
        // cell 1.
        Assert.Equal(s.Cell(1, 0).X, next.Transform.Position.X, 3);

        s.Host.Advance(1.5);
        Assert.Equal(new[] { B, B }, popped);
        var a = s.Station("a");
        // Station a began with four blues among its five; two were taken, so two remain in view
        // and backlog together.
        Assert.Equal(2, a.myItems.Count(i => i._type == B) + a.itemTypes.Count(t => t == B));
    }

    /// <summary>
    /// The taking is all or nothing: four blues on the board all go, while three are left where
    /// they are instead of going as a part load.
    /// </summary>
    [Theory]
    [InlineData(4, 4)]
    [InlineData(3, 0)]
    public void An_empty_bus_takes_four_of_its_colour_only_when_the_board_holds_four(int onBoard, int taken)
    {
        var queue = new List<ItemType> { R, R };
        queue.AddRange(Enumerable.Repeat(B, onBoard));
        using var s = Board(seats: 4, seated: 0, nextSeats: 6, a: queue.ToArray());
        var popped = new List<ItemType>();

        var next = PickUpWithPropeller(s, popped);

        Assert.Empty(next.myItems);
        s.Host.Advance(1.5);
        Assert.Equal(taken, popped.Count);
        var a = s.Station("a");
        Assert.Equal(onBoard - taken, a.myItems.Count(i => i._type == B) + a.itemTypes.Count(t => t == B));
    }

    [Fact]
    public void A_replacement_filled_by_the_seated_passengers_completes_at_once()
    {
        // Station a holds only reds, so the old bus's two free seats cannot be filled, and the two
        // seated blues alone fill the two-seat replacement.
        using var s = Board(seats: 4, seated: 2, nextSeats: 2, a: [R, R]);
        var completed = 0;
        GameLoop.OnAnyItemCompleted += () => completed++;

        var next = PickUpWithPropeller(s, new List<ItemType>());

        Assert.True(next.isCompleted);
        Assert.Equal(1, completed);
        Assert.DoesNotContain(next, s.Level.collectors);
    }

    [Fact]
    public void A_bus_without_a_replacement_is_picked_up_as_usual_and_the_mode_stays_on()
    {
        var b = new LevelSketch(6, 6);
        b.Station("a", 4, -1, B, B);
        b.Vehicle("v", B, 0, 2, AxisLock.Horizontal);
        using var s = BoardSession.Start(b);
        BoosterManager.Instance!.UseBooster(BoosterType.Propeller);
        var v = s.Vehicle("v");
        s.Host.PointerDownAtWorld(v.GetComponent<MoveItem>()!.points[0].Position);
        // There is no release here, because the bus has to be still held for curItem to show it.
        s.Host.Step();
        Assert.Same(v.myMove, InputManager.Instance!.curItem);
        Assert.True(BoosterManager.Instance.onPropellerMode);
        Assert.False(v.GameObject.IsDestroyed);
        Assert.Equal(3, DataManager.Instance!.GetBoosterValue(BoosterType.Propeller));
    }
}
