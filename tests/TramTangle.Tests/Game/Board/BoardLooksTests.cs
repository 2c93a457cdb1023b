/*
 * Checks what the board shows: colours and symbols, the border, seats and queue label, the symbol
 * on a carrier, and drop shadows. The palette test works on ItemPalette alone, while the others
 * start a BoardSession and read renderers and labels from the live scene. Where a look depends on
 * play, the test drags or waits first and then compares the look before and after.
 */
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Game.Board;
using TramTangle.Game.Core;
using TramTangle.Game.Levels;

namespace TramTangle.Tests.Game.Board;

public class BoardLooksTests
{
    [Fact]
    public void Every_colour_has_its_own_symbol_letter_and_a_hue_far_from_the_others()
    {
        var types = Enum.GetValues<ItemType>();
        Assert.Equal(types.Length, types.Select(ItemPalette.SymbolOf).Distinct().Count());
        Assert.Equal(types.Length, types.Select(ItemPalette.LetterOf).Distinct().Count());
        Assert.All(types, t => Assert.Single(ItemPalette.SymbolOf(t)));
        // Taking b greater than a visits each pair once and never compares a colour with itself.
        foreach (var a in types)
            foreach (var b in types.Where(b => b > a))
            {
                var (x, y) = (ItemPalette.Of(a), ItemPalette.Of(b));
                // Straight-line distance between the two colours. A difference of 0.1 in one
                // channel gives 0.10 and fails, while 0.1 in all three gives about 0.17 and
                // passes.
                var d = MathF.Sqrt(Sq(x.R - y.R) + Sq(x.G - y.G) + Sq(x.B - y.B));
                Assert.True(d > 0.15f, $"{a} and {b} are too alike ({d:0.00})");
            }
    }

    private static float Sq(float v) => v * v;

    [Fact]
    public void The_border_is_one_dressing_and_the_walls_show_nothing()
    {
        using var s = BoardSession.Start(new LevelSketch(3, 4));
        var walls = GridManager.Instance!.CreatedWalls;
        Assert.Equal(4, walls.Count);
        // Passing true includes inactive children, so a hidden renderer would be found too.
        Assert.All(walls, w => Assert.Empty(w.GetComponentsInChildren<ShapeRenderer>(true)));
        // Single also fails when there are two such children, which holds the border to one
        // dressing.
        var dressing = s.Level.Transform.Children.Single(c => c.GameObject.Name == "Dressing");
        Assert.NotEmpty(dressing.GameObject.GetComponentsInChildren<ShapeRenderer>());
        // No collider in the looks: nothing in them can stop a vehicle or catch a ray.
        Assert.Empty(dressing.GameObject.GetComponentsInChildren<TramTangle.Engine.Physics.Collider>(true));
    }

    [Fact]
    public void Seats_start_light_and_the_waiting_count_follows_the_queue()
    {
        using var s = BoardSession.Start(new LevelSketch(4, 5), demo: true);
        var red = s.Vehicle("v1");
        var body = red._rendererParent!.GameObject.GetComponentInChildren<ShapeRenderer>()!.Color;
        foreach (var seat in red.mySeats)
        {
            var cushion = seat.GameObject.GetComponentInChildren<ShapeRenderer>()!.Color;
            // The margin of 0.2 asks for a cushion clearly lighter than the body, not just a
            // different shade.
            Assert.True(ItemPalette.Luminance(cushion) > ItemPalette.Luminance(body) + 0.2f);
        }
        var count = s.Station("s1").GetComponent<QueueCountLabel>()!.label!;
        // Eight passengers, three in view.
        Assert.Equal("+5", count.Text);

        s.Drag("v2", 2, 2);
        s.Host.Advance(0.3);
        s.Drag("v1", 1, 3);
        Assert.True(s.Host.AdvanceUntil(() => red.isCompleted, 3));
        // Four of the eight have boarded and three stand in view, which leaves 8 - 4 - 3 = 1 for
        // the label.
        Assert.Equal("+1", count.Text);
        Assert.All(red.myItems, p => Assert.Equal(ItemType.Red, p._type));
    }

    [Fact]
    public void A_carriers_symbol_hides_under_the_carried_vehicle_and_shows_once_it_has_left()
    {
        var b = new LevelSketch(3, 3);
        // The two reds fill the carried vehicle so that it leaves. The single blue cannot fill the
        // carrier's four seats, so the carrier is still on the board when its symbol is checked.
        b.Station("s1", 1, 3, ItemType.Red, ItemType.Red, ItemType.Blue);
        b.Vehicle("v1", ItemType.Blue, 1, 1, AxisLock.Vertical);
        b.Carried("v1", ItemType.Red, 2);
        using var s = BoardSession.Start(b);
        var carrier = s.Vehicle("v1");
        var symbol = carrier.GetComponent<CarriedCover>()!.symbol!;
        Assert.Equal(ItemPalette.SymbolOf(ItemType.Blue), symbol.GetComponent<TextMesh>()!.Text);
        Assert.False(symbol.ActiveInHierarchy);
        Assert.True(s.Host.AdvanceUntil(() => carrier.secondCollector == null, 2));
        // The link is already cleared here; one more frame lets the cover react to it.
        s.Host.Step();
        Assert.True(symbol.ActiveInHierarchy);
    }

    [Fact]
    public void A_held_vehicle_casts_its_shadow_further_and_the_shadow_goes_with_the_vehicle()
    {
        using var s = BoardSession.Start(new LevelSketch(4, 5), demo: true);
        var v = s.Vehicle("v2");
        var shadow = v.GetComponent<DropShadow>()!.Shadow!;
        // Measured relative to the vehicle, so movement of the vehicle itself does not count as a
        // longer shadow.
        float Offset() => shadow.Transform.Position.X - v.Transform.Position.X;
        var rest = Offset();
        Assert.True(rest > 0);

        var at = v.GetComponent<MoveItem>()!.points[0].Position;
        s.Host.PointerDownAtWorld(at);
        s.Host.Advance(0.3);
        Assert.True(Offset() > rest + 0.05f);
        s.Host.PointerUpAtWorld(at);
        // Time for the shadow to come back to its resting offset after the release.
        s.Host.Advance(0.4);
        Assert.Equal(rest, Offset(), 3);

        // Destroying the vehicle must take the shadow along; two frames are allowed for that.
        Objects.Destroy(v.GameObject);
        s.Host.Step(2);
        Assert.False(shadow.IsAlive());
    }
}
