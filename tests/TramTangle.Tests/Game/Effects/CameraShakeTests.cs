/*
 * Shakes a camera on a headless host and checks that it visibly moves, then returns to exactly its
 * resting position, even when hit early or twice.
 */
using System.Numerics;
using TramTangle.Engine.Hosting;
using TramTangle.Game.Effects;
using TramTangle.Game.Scenes;

namespace TramTangle.Tests.Game.Effects;

public class CameraShakeTests
{
    [Theory]
    [InlineData(1.2, 0)]   // shaken once at rest
    [InlineData(1.2, 0.15)] // a second blow lands mid-shake
    [InlineData(0.3, 0)]   // a blow before the resting place was recorded
    public void The_camera_shakes_and_comes_back_exactly_to_where_it_rests(double firstAt, double secondAfter)
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var camera = CameraRig.Create(TramTangle.Engine.Rendering.Color.Black);
        camera.Transform.Position = new Vector3(0.5f, 20, -4);
        var manager = CameraManager.On(camera);
        var rest = camera.Transform.Position;

        host.Advance(firstAt);
        manager.CameraShake();
        var moved = 0f;
        // The largest distance over nine frames is kept, since a single frame may happen to lie
        // near the resting place.
        for (var i = 0; i < 9; i++)
        {
            host.Step();
            moved = MathF.Max(moved, Vector3.Distance(rest, camera.Transform.Position));
        }
        // secondAfter only switches the second blow on; it lands after the nine frames whatever
        // the number.
        if (secondAfter > 0) manager.CameraShake();
        Assert.InRange(moved, 0.1f, 1.8f);

        host.Advance(CameraManager.ShakeTime + CameraManager.ReturnTime + 0.05);
        Assert.Equal(rest, camera.Transform.Position);
        // A blow during a shake must not record the displaced position as the new resting place.
        Assert.Equal(rest, manager.originalPos);
    }
}
