/*
 * Checks what happens when the last layer of ice on a vehicle or station breaks. Completing an
 * item through GameLoop takes one layer off, and with Ice = 1 that turns the cubes into moving
 * bodies, which fly for a moment and are then destroyed. The tests watch the pieces through that
 * short flight and make sure that they neither push vehicles nor block the pointer.
 */
using System.Numerics;
using TramTangle.Engine.Physics;
using TramTangle.Game.Board;
using TramTangle.Game.Core;
using TramTangle.Game.Levels;

namespace TramTangle.Tests.Game.Board;

public class IceBreakTests
{
    private const ItemType R = ItemType.Red;

    /// <summary>
    /// Drops the height, so that speed and distance are measured across the board.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Broken_ice_pieces_fly_off_as_bodies_with_an_impulse_of_one_and_a_half_and_push_nothing(bool onStation)
    {
        var b = new LevelSketch(3, 5);
        // Exactly one of the station and the vehicle gets ice, so the same checks cover both.
        b.Station("s1", 1, 5, [R, R, R, R], st => st with { Ice = onStation ? 1 : 0 });
        b.Vehicle("iced", R, 1, 0, AxisLock.Vertical, change: v => v with { Ice = onStation ? 0 : 1 });
        // Close neighbours on both sides: a piece flying sideways crosses them.
        b.Vehicle("left", R, 0, 0, AxisLock.Vertical);
        b.Vehicle("right", R, 2, 0, AxisLock.Vertical);
        using var s = BoardSession.Start(b);
        var ice = onStation ? s.Station("s1").ice! : s.Vehicle("iced").ice!;
        // The lists are taken before the break, so the cubes can still be examined after they are
        // destroyed.
        var cubes = ice.cubes.ToList();
        var vehicles = new[] { "iced", "left", "right" }.Select(s.Vehicle).ToList();
        var homes = vehicles.Select(v => v.Transform.Position).ToList();
        var starts = cubes.Select(c => c.Position).ToList();

        GameLoop.RaiseItemCompleted();
        s.Host.Step();
        var bodies = cubes.Select(c => c.GameObject.GetComponent<Rigidbody>()).ToList();
        Assert.All(bodies, rb =>
        {
            Assert.NotNull(rb);
            Assert.False(rb!.IsKinematic);
            // An impulse divided by the mass gives the speed, so this holds whatever a cube
            // weighs.
            Assert.Equal(IceBlock.BreakImpulse / rb.Mass, Flat(rb.Velocity).Length(), 3);
            Assert.NotNull(rb.GetComponent<Collider>());
        });

        // Free flight for the 0.2 s before the melt: nothing they overlap stops or turns them.
        var velocities = bodies.Select(rb => rb!.Velocity).ToList();
        s.Host.Advance(0.2);
        for (var i = 0; i < cubes.Count; i++)
        {
            // Compares the whole velocity, height included, so neither contact nor gravity may
            // change it during the flight.
            Assert.Equal(velocities[i], bodies[i]!.Velocity);
            // Covering 0.25 in 0.2 s takes a speed above 1.25.
            Assert.True(Flat(cubes[i].Position - starts[i]).Length() > 0.25f);
        }
        Assert.NotEqual(Flat(velocities[0]), Flat(velocities[1]));
        for (var i = 0; i < vehicles.Count; i++) Assert.Equal(homes[i], vehicles[i].Transform.Position);

        s.Host.Advance(0.5);
        Assert.All(cubes, c => Assert.True(c.GameObject.IsDestroyed));
    }

    [Fact]
    public void A_vehicle_just_thawed_can_be_picked_through_its_flying_pieces()
    {
        var b = new LevelSketch(3, 5);
        b.Station("s1", 1, 5, R, R, R, R);
        b.Vehicle("iced", R, 1, 0, AxisLock.Vertical, change: v => v with { Ice = 1 });
        using var s = BoardSession.Start(b);
        var v = s.Vehicle("iced");
        GameLoop.RaiseItemCompleted();
        // Well inside the 0.2 s of flight, so the pieces are still there when the pointer goes
        // down.
        s.Host.Advance(0.05);
        var at = v.GetComponent<MoveItem>()!.points[0].Position;
        s.Host.PointerDownAtWorld(at);
        s.Host.Step();
        Assert.Same(v.GetComponent<MoveItem>(), InputManager.Instance!.curItem);
        s.Host.PointerUpAtWorld(at);
        s.Host.Step();
    }
}
