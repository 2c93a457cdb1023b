/*
 * Checks how a vehicle behaves from press to rest: its speed and tilt while held, the snap or
 * slide back on release, and the presses that must not lift it. Each test starts a 6 x 6 board
 * through Board and drives it with simulated pointer events, then advances time until the vehicle
 * settles. InputManager's curItem shows what is held, while MoveItem gives the anchor, the visual
 * model and the last resting place. Some tests also count the announcements made through GameLoop,
 * whose handlers must be removed again because they are shared beyond one board.
 */
using System.Numerics;
using TramTangle.Engine.Physics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Game.Board;
using TramTangle.Game.Core;
using TramTangle.Game.Levels;

namespace TramTangle.Tests.Game.Board;

public class DragTests
{
    private const ItemType R = ItemType.Red;
    private const ItemType B = ItemType.Blue;

    private static BoardSession Board(AxisLock axis, Action<LevelSketch>? more = null)
    {
        var b = new LevelSketch(6, 6);
        b.Station("s1", 5, 6, B, B, B, B);
        // A horizontal v1 is two cells long, with its anchor on the left one, so at (1,1) it
        // covers columns 1 and 2. On the other axes it has one cell.
        b.Vehicle("v1", R, 1, 1, axis, length: axis == AxisLock.Horizontal ? 2 : 1);
        more?.Invoke(b);
        return BoardSession.Start(b);
    }

    /// <summary>
    /// Turns an angle from 0 to 360 into a signed one, so that a small tilt backwards reads as
    /// small: 350 becomes -10, while 180 stays 180.
    /// </summary>
    private static float Signed(float degrees) => degrees > 180 ? degrees - 360 : degrees;

    [Theory]
    [InlineData(AxisLock.Horizontal, true, false)]
    [InlineData(AxisLock.Vertical, false, true)]
    [InlineData(AxisLock.Free, true, true)]
    public void A_held_vehicle_follows_the_pointer_only_along_its_axes_at_no_more_than_30_units_a_second(
        AxisLock axis, bool movesX, bool movesZ)
    {
        using var s = Board(axis);
        var v = s.Vehicle("v1");
        var body = v.GetComponent<Rigidbody>()!;
        var model = v.GetComponent<MoveItem>()!.objectVisualModel!;
        var start = v.Transform.Position;
        var grab = v.GetComponent<MoveItem>()!.points[0].Position;
        s.Host.PointerDownAtWorld(grab);
        s.Host.Step(2);
        // A held body is no longer kinematic, so it moves by velocity and can be stopped by what
        // it hits. It becomes kinematic again after the release.
        Assert.False(body.IsKinematic);
        Assert.Same(v.GetComponent<MoveItem>(), InputManager.Instance!.curItem);

        // Far away in one go: the speed is capped; the pointer ray lands on the board.
        s.Host.PointerMoveToWorld(grab + new Vector3(3, 0, 3));
        var maxSpeed = 0f;
        float maxTilt = 0;
        for (var i = 0; i < 6; i++)
        {
            s.Host.Step();
            // Takes the length of the whole velocity, so on the free axis the cap holds for the
            // diagonal and not for X and Z separately.
            maxSpeed = MathF.Max(maxSpeed, body.Velocity.Length());
            var e = model.LocalEulerAngles;
            maxTilt = MathF.Max(maxTilt, MathF.Max(MathF.Abs(Signed(e.X)), MathF.Abs(Signed(e.Z))));
            // The root keeps its height throughout. Only the visual model is lifted and tilted, so
            // these checks read the two separately.
            Assert.Equal(start.Y, v.Transform.Position.Y);
            if (!movesX) Assert.Equal(start.X, v.Transform.Position.X, 4);
            if (!movesZ) Assert.Equal(start.Z, v.Transform.Position.Z, 4);
        }
        Assert.Equal(30f, maxSpeed, 3);
        // At least one degree shows that the model does lean, and the extra 0.001 above 15 allows
        // for rounding.
        Assert.InRange(maxTilt, 1f, 15.001f);
        // The lift takes longer than the first six steps, so the model's height is checked only
        // now.
        s.Host.Step(6);
        Assert.Equal(MoveItem.LiftHeight, model.Position.Y, 2);
        Assert.True(v.GetComponent<Outline>()!.Enabled);
        var moved = v.Transform.Position - start;
        Assert.Equal(movesX, MathF.Abs(moved.X) > 0.5f);
        Assert.Equal(movesZ, MathF.Abs(moved.Z) > 0.5f);

        s.Host.PointerUp();
        // Long enough for the snap, the lowering and the levelling to end; the model must then be
        // back at height 0 with no rotation.
        s.Host.Advance(0.6);
        Assert.Null(InputManager.Instance.curItem);
        Assert.True(body.IsKinematic);
        Assert.False(v.GetComponent<Outline>()!.Enabled);
        Assert.Equal(0f, model.Position.Y, 3);
        Assert.Equal(Quaternion.Identity, model.LocalRotation);
    }

    [Theory]
    [InlineData(1.0f)]
    [InlineData(1.3f)]
    [InlineData(2.8f)]
    public void On_release_the_anchor_snaps_onto_the_cell_under_it(float dx)
    {
        using var s = Board(AxisLock.Horizontal);
        var v = s.Vehicle("v1");
        var move = v.GetComponent<MoveItem>()!;
        var released = 0;
        Action onReleased = () => released++;
        // The event belongs to GameLoop itself and not to this session, so the handler is taken
        // off again below.
        GameLoop.OnAnyItemReleased += onReleased;
        var settledAt = new List<Vector3>();
        move.OnSettled += m => settledAt.Add(m.Transform.Position);
        var from = move.points[0].Position;
        // The hold frames let the vehicle catch up with the pointer, so the release happens at dx
        // and not somewhere behind it.
        s.Host.DragWorld(from, from + new Vector3(dx, 0, 0), moveFrames: 30, holdFrames: 20);
        s.Host.Advance(0.5);
        GameLoop.OnAnyItemReleased -= onReleased;
        // At rest once, where it stays.
        Assert.Equal([v.Transform.Position], settledAt);

        var anchor = move.points[0].Position;
        // The anchor starts at the centre of column 1, so rounding dx gives the columns moved: 1.3
        // becomes 1 and lands in column 2, while 2.8 becomes 3 and lands in column 4, the last
        // where both cells fit.
        var col = (int)MathF.Round(dx);
        Assert.Equal(s.Cell(1 + col, 1).X, anchor.X, 3);
        Assert.Equal(s.Cell(1, 1).Z, anchor.Z, 3);
        Assert.Equal(v.Transform.Position, move.lastPos);
        Assert.Equal(1, released);
    }

    [Fact]
    public void A_release_over_an_obstacle_slides_back_to_the_last_resting_place_without_a_release_announcement()
    {
        using var s = Board(AxisLock.Horizontal);
        var rock = new GameObject("Rock") { Tag = ObstacleBehaviour.ObstacleTag, Layer = LayerManager.ObstacleLayerIndex };
        rock.Transform.Position = s.Cell(4, 1);
        var box = rock.AddComponent<BoxCollider>();
        // As a trigger the rock doesn't block the drag, so the vehicle can be released on top of
        // it.
        box.IsTrigger = true;
        box.Size = new Vector3(0.6f, 0.5f, 0.6f);

        var v = s.Vehicle("v1");
        var move = v.GetComponent<MoveItem>()!;
        var rest = v.Transform.Position;
        int released = 0, moved = 0;
        Action onReleased = () => released++;
        Action onMoved = () => moved++;
        var settledAt = new List<Vector3>();
        move.OnSettled += m => settledAt.Add(m.Transform.Position);
        var from = move.points[0].Position;
        // Two units take the anchor to column 3 and the second cell to column 4, onto the rock.
        s.Host.DragWorld(from, from + new Vector3(2, 0, 0), moveFrames: 30, holdFrames: 20);
        // Attached only after the drag, so the counts cover the slide back and not the drag
        // itself.
        GameLoop.OnAnyItemReleased += onReleased;
        GameLoop.OnAnyItemMoved += onMoved;
        // Partway through the slide: the vehicle has not reached its old place, and OnSettled must
        // not have fired yet.
        s.Host.Advance(0.15);
        Assert.NotEqual(rest, v.Transform.Position);
        Assert.Empty(settledAt);
        s.Host.Advance(0.3);
        GameLoop.OnAnyItemReleased -= onReleased;
        GameLoop.OnAnyItemMoved -= onMoved;

        Assert.Equal(rest, v.Transform.Position);
        Assert.Equal(rest, move.lastPos);
        Assert.Equal(0, released);
        // The return counts as a move but not as a release, so listeners to the two events see
        // different things.
        Assert.Equal(1, moved);
        // At rest once the slide back is over, back where it was.
        Assert.Equal([rest], settledAt);
    }

    [Fact]
    public void Walls_and_other_vehicles_stop_a_dragged_vehicle()
    {
        using var s = Board(AxisLock.Horizontal, b => b.Vehicle("v2", B, 4, 1, AxisLock.Vertical, length: 1));
        var v = s.Vehicle("v1");
        var from = v.GetComponent<MoveItem>()!.points[0].Position;
        s.Host.DragWorld(from, from + new Vector3(4, 0, 0), moveFrames: 30, holdFrames: 20);
        s.Host.Advance(0.5);
        // The two cells of v1 end just before v2's cell.
        Assert.Equal(s.Cell(2, 1).X, v.GetComponent<MoveItem>()!.points[0].Position.X, 3);

        var before = v.Transform.Position;
        from = v.GetComponent<MoveItem>()!.points[0].Position;
        // Six units to the left from column 2 would leave the board, so the wall has to stop the
        // vehicle at column 0.
        s.Host.DragWorld(from, from - new Vector3(6, 0, 0), moveFrames: 30, holdFrames: 20);
        s.Host.Advance(0.5);
        Assert.Equal(s.Cell(0, 1).X, v.GetComponent<MoveItem>()!.points[0].Position.X, 3);
        Assert.NotEqual(before, v.Transform.Position);
    }

    [Fact]
    public void A_vehicle_that_cannot_move_is_not_picked_up()
    {
        using var s = Board(AxisLock.Free, b => b.Vehicle("ice", B, 3, 3, AxisLock.Free, length: 1, change: v => v with { Ice = 2 }));
        var v = s.Vehicle("ice");
        var rest = v.Transform.Position;
        // Would end on (3,1), which is empty, so only the ice can keep the vehicle in place.
        s.Host.DragWorld(rest, rest + new Vector3(0, 0, -2), moveFrames: 20);
        s.Host.Advance(0.3);
        Assert.Null(InputManager.Instance!.curItem);
        Assert.Equal(rest, v.Transform.Position);
        // A refused press doesn't start the level either.
        Assert.False(s.Game.LevelStarted);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_press_in_hammer_mode_announces_the_vehicle_and_never_lifts_or_moves_it(bool iced)
    {
        using var s = Board(AxisLock.Free, b => b.Vehicle("target", B, 3, 3, AxisLock.Free, length: 1, change: v => v with { Ice = iced ? 2 : 0 }));
        TramTangle.Game.Boosters.BoosterManager.Instance!.onHammerMode = true;
        var input = InputManager.Instance!;
        var v = s.Vehicle("target");
        var move = v.GetComponent<MoveItem>()!;
        MoveItem? announced = null;
        // Reads curItem inside the handler, because it is set during the announcement and null
        // again by the end of the test.
        input.itemSelected += () => announced = input.curItem;
        var rest = v.Transform.Position;
        s.Host.DragWorld(rest, rest + new Vector3(-2, 0, 0), moveFrames: 20);
        s.Host.Advance(0.3);
        Assert.Same(move, announced);
        Assert.Null(input.curItem);
        Assert.Equal(rest, v.Transform.Position);
        Assert.Equal(0f, move.objectVisualModel!.Position.Y, 4);
        Assert.False(s.Game.LevelStarted);
    }
}
