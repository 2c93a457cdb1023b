/*
 * Checks the timing and aim of the hammer's swing without a board: a hammer made from the template
 * is set on a point, and the host is advanced to just before the impact, just after it, and past
 * the end.
 */
using System.Numerics;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Scene;
using TramTangle.Game.Boosters;

namespace TramTangle.Tests.Game.Boosters;

public class HammerVisualTests
{
    [Fact]
    public void The_head_comes_down_on_the_point_and_strikes_at_eight_tenths_of_a_second_then_the_hammer_goes()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var point = new GameObject("Point");
        point.Transform.Position = new Vector3(2, 0, 3);
        var hammer = Objects.Instantiate(HammerVisual.CreateTemplate());
        var rotator = hammer.hammerRotator!;

        hammer.SetPosition(point.Transform);
        Assert.Equal(Vector3.Zero, hammer.Transform.LocalScale);
        // Stopping 0.03 s before ImpactTime and then 0.02 s after it pins the strike to a window
        // of 0.05 s.
        host.Advance(HammerVisual.ImpactTime - 0.03);
        Assert.False(hammer.Struck);
        host.Advance(0.05);
        Assert.True(hammer.Struck);
        Assert.True(HeadOffPoint(rotator, point.Transform.Position) < 0.35f);
        host.Advance(0.7);
        Assert.True(hammer.GameObject.IsDestroyed);
    }

    // The head's distance from the point, seen from above, as the down swing ends.
    private static float HeadOffPoint(Transform rotator, Vector3 point)
    {
        // The head lies HandleLength along the rotator's own y axis, so its world position follows
        // from the rotation. Height is dropped from the distance.
        var head = rotator.TransformPoint(new Vector3(0, HammerVisual.HandleLength, 0));
        return new Vector2(head.X - point.X, head.Z - point.Z).Length();
    }
}
