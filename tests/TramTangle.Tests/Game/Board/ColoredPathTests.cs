/*
 * Plays short scenes on a simulated board, using pointer input and advanced time, to pin down when
 * a coloured barrier sinks, stays down and rises. Board builds the sketch, starts it and waits
 * until the barriers are up. Path then finds a barrier by name, and AssertUp compares its flag,
 * its obstacle and its height. Tests about sinking only press on a vehicle through PickUp, while
 * tests about crossing and parking use whole drags. After a release they advance time far enough
 * for the path's delayed checks to run, so those durations are part of what is tested.
 */
using System.Numerics;
using TramTangle.Game.Board;
using TramTangle.Game.Boosters;
using TramTangle.Game.Core;
using TramTangle.Game.Levels;

namespace TramTangle.Tests.Game.Board;

/// <summary>Coloured paths: a barrier across row 2 of a 5 x 5 board that sinks only for a vehicle
/// offering its colour, and rises again when nothing stands on it.</summary>
public class ColoredPathTests
{
    private const ItemType R = ItemType.Red;
    private const ItemType B = ItemType.Blue;
    private const ItemType G = ItemType.Green;

    private static readonly (int, int)[] Row2 = [(0, 2), (1, 2), (2, 2), (3, 2), (4, 2)];

    /// <summary>A red path over row 2; v1 stands below it (cells (1,0)-(1,1)), moving vertically.</summary>
    private static BoardSession Board(Func<VehicleTemplate, VehicleTemplate>? v1 = null, Action<LevelSketch>? more = null)
    {
        var b = new LevelSketch(5, 5);
        b.Station("s1", 4, 5, R, R, R, R);
        // Rows run from 0 to 4, so y = 5 puts the station just beyond the board's top row, clear
        // of the path and of the drags.
        b.Vehicle("v1", R, 1, 0, AxisLock.Vertical, change: v1);
        b.Path("p1", R, Row2);
        // Extras must go in before Start, which builds the board from the sketch, and after v1, so
        // that a Carried call can name it.
        more?.Invoke(b);
        var s = BoardSession.Start(b);
        // The barriers rise once the board has started.
        s.Host.Advance(0.2);
        return s;
    }

    /// <summary>
    /// Single throws when no path or more than one has the name, so a misspelt name fails here and
    /// not in a later assertion.
    /// </summary>
    private static ColoredPathBehaviour Path(BoardSession s, string name) =>
        s.Host.Context.Scenes.FindObjectsOfType<ColoredPathBehaviour>().Single(p => p.Name == name);

    /// <summary>
    /// Presses on the anchor, points[0], and leaves the pointer down. The caller has to release it.
    /// </summary>
    private static void PickUp(BoardSession s, string vehicle)
    {
        s.Host.PointerDownAtWorld(s.Vehicle(vehicle).GetComponent<MoveItem>()!.points[0].Position);
        s.Host.Step(2);
    }

    /// <summary>
    /// The flag, the obstacle and the bar height must agree. The height is compared to three
    /// decimals, so call this only after enough time for the bars to finish moving. It leaves out
    /// barrierActive, which can differ from IsUp while a vehicle is parked on the path.
    /// </summary>
    private static void AssertUp(ColoredPathBehaviour path, bool up)
    {
        Assert.Equal(up, path.IsUp);
        Assert.Equal(up, path.obstacle!.ActiveSelf);
        Assert.Equal(up ? ColoredPathBehaviour.UpY : ColoredPathBehaviour.DownY, path.barrier!.LocalPosition.Y, 3);
    }

    /// <summary>
    /// Ways v1 can carry colours, seen from the red path. With a second body, that body's colour
    /// decides and not the front's; with pieces, one red piece among others is enough.
    /// </summary>
    public enum Body { Plain, OtherColour, SecondOfPathColour, FrontOfPathColour, PieceOfPathColour, NoPieceOfPathColour }

    [Theory]
    [InlineData(Body.Plain, true)]
    [InlineData(Body.OtherColour, false)]
    [InlineData(Body.SecondOfPathColour, true)]
    [InlineData(Body.FrontOfPathColour, false)]
    [InlineData(Body.PieceOfPathColour, true)]
    [InlineData(Body.NoPieceOfPathColour, false)]
    public void Picking_up_a_vehicle_sinks_the_barrier_only_when_it_offers_the_path_colour(Body body, bool sinks)
    {
        // v1 is red by default, so Plain and FrontOfPathColour fall through to the unchanged
        // template. The other cases turn it blue, so that red can come only from the second body
        // or a piece.
        using var s = Board(v => body switch
        {
            Body.OtherColour => v with { Color = B },
            Body.SecondOfPathColour => v with { Color = B },
            Body.PieceOfPathColour => v with { Color = B, Pieces = [new BusPieceTemplate(B, 2), new BusPieceTemplate(R, 2)] },
            Body.NoPieceOfPathColour => v with { Color = B, Pieces = [new BusPieceTemplate(B, 2), new BusPieceTemplate(G, 2)] },
            _ => v,
        }, b =>
        {
            // SecondOfPathColour gives a blue front with a red second body, which sinks the
            // barrier. FrontOfPathColour is the reverse, red in front and blue behind, and leaves
            // it standing.
            if (body == Body.SecondOfPathColour) b.Carried("v1", R, 2);
            if (body == Body.FrontOfPathColour) b.Carried("v1", B, 2);
        });
        var path = Path(s, "p1");
        AssertUp(path, true);

        PickUp(s, "v1");
        s.Host.Advance(0.3);
        AssertUp(path, !sinks);
        // While the vehicle is held, barrierActive is false exactly when the barrier has sunk.
        // Once a vehicle is parked on the path the two part ways.
        Assert.Equal(sinks, !path.barrierActive);
        s.Host.PointerUp();
    }

    [Fact]
    public void A_two_body_vehicle_crosses_a_path_of_its_second_body_colour_and_parks_on_it()
    {
        using var s = Board(v => v with { Color = B }, b => b.Carried("v1", R, 2));
        var path = Path(s, "p1");
        s.Drag("v1", 1, 2);
        // One and a half seconds covers both the check soon after the release and the one a second
        // later.
        s.Host.Advance(1.5);
        // The anchor stands on the path: held open while it is there.
        Assert.Equal(s.Cell(1, 2).Z, s.Vehicle("v1").GetComponent<MoveItem>()!.points[0].Position.Z, 2);
        Assert.False(path.obstacle!.ActiveSelf);
        // After the release barrierActive is true again although the barrier is still down, so it
        // can't be read as "the barrier is up".
        Assert.True(path.barrierActive);
        Assert.False(path.IsUp);

        s.Drag("v1", 1, 3);
        s.Host.Advance(0.5);
        Assert.Equal(s.Cell(1, 3).Z, s.Vehicle("v1").GetComponent<MoveItem>()!.points[0].Position.Z, 2);
        AssertUp(path, true);
    }

    [Fact]
    public void A_two_body_vehicle_whose_front_has_the_path_colour_is_stopped_by_the_barrier()
    {
        // v1 keeps its red front but carries a blue second body, so it doesn't offer red and the
        // barrier stays up.
        using var s = Board(more: b => b.Carried("v1", B, 2));
        s.Drag("v1", 1, 3);
        s.Host.Advance(0.5);
        AssertUp(Path(s, "p1"), true);
        // The target was row 3, yet the anchor ends in row 0, where it started.
        Assert.Equal(s.Cell(1, 0).Z, s.Vehicle("v1").GetComponent<MoveItem>()!.points[0].Position.Z, 2);
    }

    [Fact]
    public void A_matching_vehicle_parked_on_the_path_holds_it_down_until_it_is_picked_up_and_put_down_elsewhere()
    {
        using var s = Board(more: b => b.Vehicle("v2", B, 3, 0, AxisLock.Vertical, length: 1));
        var path = Path(s, "p1");
        var changes = new List<bool>();
        // Subscribed after Board has returned, so the first rise at the start of the level is not
        // recorded.
        path.BarrierChanged += (_, up) => changes.Add(up);

        s.Drag("v1", 1, 2);
        // The first check sees it, the second a second later too: the barrier stays down.
        s.Host.Advance(0.5);
        // Half a second after the release the obstacle is active again, and a second later it is
        // off. The list of changes still ends with one sinking and one rise, so this interval
        // raises no extra event.
        Assert.True(path.obstacle!.ActiveSelf);
        s.Host.Advance(1.0);
        Assert.False(path.obstacle.ActiveSelf);
        Assert.True(path.barrierActive);

        // Another colour put down elsewhere changes nothing while the path is held open.
        s.Drag("v2", 3, 1);
        s.Host.Advance(1.5);
        Assert.False(path.obstacle.ActiveSelf);
        Assert.False(path.IsUp);

        // Put down clear of the path; it may still be snapping over it at the first check.
        s.Drag("v1", 1, 3);
        s.Host.Advance(1.5);
        AssertUp(path, true);
        // One false for the pick-up and one true for the final rise. Parking, v2's move and the
        // second pick-up of v1 add nothing.
        Assert.Equal([false, true], changes);
    }

    [Fact]
    public void Two_paths_of_one_colour_both_sink_for_one_vehicle_and_a_path_of_another_colour_stays_up()
    {
        using var s = Board(more: b =>
        {
            // Both extra paths lie in row 4, apart from row 2 and from each other, so p2 can only
            // react to the colour and not to v1's position.
            b.Path("p2", R, (0, 4), (1, 4));
            b.Path("p3", B, (2, 4), (3, 4));
        });
        PickUp(s, "v1");
        s.Host.Advance(0.3);
        AssertUp(Path(s, "p1"), false);
        AssertUp(Path(s, "p2"), false);
        AssertUp(Path(s, "p3"), true);

        // Released without moving, v1 still covers (1,0) and (1,1). No path is occupied, so both
        // red ones rise.
        s.Host.PointerUp();
        s.Host.Advance(0.5);
        AssertUp(Path(s, "p1"), true);
        AssertUp(Path(s, "p2"), true);
    }

    [Fact]
    public void A_vehicle_of_another_colour_is_stopped_at_the_barrier_and_slides_back()
    {
        using var s = Board(v => v with { Color = B });
        var v1 = s.Vehicle("v1");
        var start = v1.Transform.Position;
        var top = start.Z;
        s.Host.PointerDownAtWorld(v1.GetComponent<MoveItem>()!.points[0].Position);
        s.Host.Step();
        for (var i = 1; i <= 20; i++)
        {
            // Moves the target 0.15 further each step, from 0.15 at i = 1 to 3 at i = 20, which is
            // cell (1,3) beyond the barrier.
            s.Host.PointerMoveToWorld(s.Cell(1, 0) + new Vector3(0, 0, 3 * i / 20f));
            s.Host.Step();
            // The vehicle slides back after the release, so its furthest point has to be recorded
            // while it is held.
            top = MathF.Max(top, v1.Transform.Position.Z);
        }
        s.Host.Step(20);
        top = MathF.Max(top, v1.Transform.Position.Z);
        s.Host.PointerUp();
        s.Host.Advance(0.5);
        // The body's front (0.42 past its centre cell's edge) never reaches row 2's barrier box.
        Assert.InRange(top - start.Z, 0.05f, 0.2f);
        Assert.Equal(start, v1.Transform.Position);
        AssertUp(Path(s, "p1"), true);
    }

    [Fact]
    public void A_booster_update_raises_a_sunk_barrier_when_nothing_stands_on_it()
    {
        using var s = Board();
        var path = Path(s, "p1");
        PickUp(s, "v1");
        s.Host.Advance(0.3);
        AssertUp(path, false);
        // The pointer is still down here, so the barrier rises although a matching vehicle is
        // being held. What counts is that nothing stands on the path.
        BoosterManager.Instance!.RaiseBoosterUpdated();
        s.Host.Advance(0.5);
        AssertUp(path, true);
        s.Host.PointerUp();
    }
    [Fact]
    public void The_symbol_sits_on_the_standing_bars_and_on_the_lane_once_they_sink_but_not_under_a_vehicle()
    {
        using var s = Board();
        var looks = Path(s, "p1").GetComponent<ColoredPathLooks>()!;
        Assert.All(looks.barSymbols, l => Assert.True(l.GameObject.ActiveSelf));
        Assert.All(looks.laneSymbols, l => Assert.False(l.GameObject.ActiveSelf));
        Assert.All(looks.barSymbols, l => Assert.Equal(ItemPalette.SymbolOf(R), l.Text));

        s.Drag("v1", 1, 2);
        s.Host.Advance(1.5);
        Assert.All(looks.barSymbols, l => Assert.False(l.GameObject.ActiveSelf));
        // Cell (1,2) is under the parked bus; the other four show the symbol on the lane.
        Assert.Equal([true, false, true, true, true], looks.laneSymbols.Select(l => l.GameObject.ActiveSelf));
        Assert.All(looks.bars, b => Assert.True(b.LocalScale.X < 0.5f));
    }
}
