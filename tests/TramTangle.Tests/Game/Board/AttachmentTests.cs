/*
 * Checks how an AttachmentUtilities finds the vehicle below it, rides on it, stays hidden while
 * that vehicle is iced and takes a colour. Each test sketches a small board, starts a
 * BoardSession, and puts a rider at a chosen spot with Place. Frames must then run before
 * myCollector is read, because the rider looks for its vehicle as frames pass.
 * SetPositionToCollector is a separate call that comes after the vehicle has been found.
 */
using System.Numerics;
using TramTangle.Engine.Scene;
using TramTangle.Game.Board;
using TramTangle.Game.Core;
using TramTangle.Game.Levels;

namespace TramTangle.Tests.Game.Board;

public class AttachmentTests
{
    private const ItemType R = ItemType.Red;

    /// <summary>An attachment placed in the running scene as a template would place one, with one visual part.</summary>
    private static AttachmentUtilities Place(Vector3 at)
    {
        var go = new GameObject("Rider");
        go.Transform.Position = at;
        var rider = go.AddComponent<AttachmentUtilities>();
        // The mask has the single bit of the vehicles' layer, so the rider's ray meets nothing on
        // other layers.
        rider.rayLayerMask = 1 << LayerManager.MoveItemLayerIndex;
        rider.visualSets.Add(new GameObject("Visual", go.Transform).Transform);
        return rider;
    }

    [Fact]
    public void An_attachment_finds_the_vehicle_under_it_and_rides_on_its_centre_point()
    {
        var b = new LevelSketch(3, 5);
        b.Station("s1", 1, 5, R, R, R, R);
        b.Vehicle("v1", R, 1, 0, AxisLock.Vertical);
        using var s = BoardSession.Start(b);
        var v = s.Vehicle("v1");
        // The vehicle stands on rows 0 and 1 of column 1, so a point three units above cell (1, 1)
        // has it straight below.
        var rider = Place(s.Cell(1, 1) with { Y = 3 });
        s.Host.Step(2);
        Assert.Same(v, rider.myCollector);
        Assert.True(rider.visualSets[0].GameObject.ActiveSelf);

        // Finding the vehicle does not attach the rider. This call parents it to the centre point
        // and takes over X and Z, while the height comes from RideHeight.
        rider.SetPositionToCollector();
        var centre = v._centerPoint!;
        Assert.Same(centre, rider.Transform.Parent);
        Assert.Equal(centre.Position.X, rider.Transform.Position.X, 3);
        Assert.Equal(centre.Position.Z, rider.Transform.Position.Z, 3);
        Assert.Equal(AttachmentUtilities.RideHeight, rider.Transform.Position.Y, 3);

        // After the drag the vehicle covers rows 2 and 3, so its centre lies half a cell beyond
        // the middle of row 2. The rider follows as a child of the centre point, with no second
        // call.
        s.Drag("v1", 1, 2);
        s.Host.Advance(1);
        Assert.Equal(s.Cell(1, 2).Z + 0.5f, rider.Transform.Position.Z, 2);
        Assert.Equal(centre.Position.X, rider.Transform.Position.X, 3);
    }

    [Fact]
    public void An_attachment_over_no_vehicle_keeps_looking_every_frame_and_stays_where_it_is()
    {
        var b = new LevelSketch(3, 5);
        b.Station("s1", 1, 5, R, R, R, R);
        b.Vehicle("v1", R, 1, 0, AxisLock.Vertical);
        using var s = BoardSession.Start(b);
        var at = s.Cell(0, 3) with { Y = 3 };
        var rider = Place(at);
        s.Host.Advance(2);
        Assert.Null(rider.myCollector);
        // With no vehicle found the call changes nothing: position and parent stay as they were.
        rider.SetPositionToCollector();
        Assert.Equal(at, rider.Transform.Position);
        Assert.Null(rider.Transform.Parent);

        // A vehicle that comes under it later is found on the next frame.
        var v = s.Vehicle("v1");
        // Moved directly, without a drag, so that exactly one frame lies between the arrival and
        // the check.
        v.Transform.Position = s.Cell(0, 3);
        s.Host.Step();
        Assert.Same(v, rider.myCollector);
    }

    [Fact]
    public void An_attachment_on_an_iced_vehicle_hides_its_visual_sets_until_the_ice_breaks()
    {
        var b = new LevelSketch(3, 5);
        b.Station("s1", 1, 5, R, R, R, R);
        // Ice of 2 takes two completions to break, so the first one below must leave the visual
        // hidden and the second must show it.
        b.Vehicle("ice", R, 1, 0, AxisLock.Vertical, change: v => v with { Ice = 2 });
        using var s = BoardSession.Start(b);
        var rider = Place(s.Cell(1, 0) with { Y = 3 });
        var visual = rider.visualSets[0].GameObject;
        s.Host.Step(2);
        // The ice hides the visual but does not keep the rider from finding its vehicle.
        Assert.Same(s.Vehicle("ice"), rider.myCollector);
        Assert.False(visual.ActiveSelf);

        GameLoop.RaiseItemCompleted();
        s.Host.Advance(0.5);
        Assert.False(visual.ActiveSelf);
        GameLoop.RaiseItemCompleted();
        s.Host.Advance(0.5);
        Assert.True(visual.ActiveSelf);
    }

    [Fact]
    public void Import_type_paints_the_renderers_in_the_vehicle_look_of_the_colour()
    {
        var b = new LevelSketch(3, 5);
        b.Station("s1", 1, 5, R, R, R, R);
        b.Vehicle("v1", R, 1, 0, AxisLock.Vertical);
        using var s = BoardSession.Start(b);
        var rider = Place(s.Cell(0, 3));
        // Green differs from the red vehicle on the board, so a match can come just from the
        // rider's own _type. No vehicle lies under the rider, and ImportType does not need one.
        rider._type = ItemType.Green;
        rider.renderers.Add(rider.GameObject.AddComponent<TramTangle.Engine.Rendering.ShapeRenderer>());
        rider.ImportType();
        Assert.Equal(VisualManager.Instance!.GetMaterialForCollector(ItemType.Green), rider.renderers[0].Color);
    }
}
