/*
 * Checks that the camera handed to Raylib shows the world the same way round as the engine's own
 * camera. Each test builds a camera inside a temporary headless host, converts it with
 * Handedness.ToRaylib and projects points passed through Handedness.Mirror. The view and the
 * points must both be converted, since the comparison holds only for the pair. The first test
 * compares with the engine's projection over several poses, the second with fixed screen
 * directions.
 */
using System.Numerics;
using Raylib_cs;
using TramTangle.Desktop.Rendering;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Scene;
using Camera = TramTangle.Engine.Rendering.Camera;

namespace TramTangle.Tests.Desktop;

/// <summary>
/// The window must show each world point where the game's own camera maths (used for the pointer)
/// puts it: Raylib's projection of the mirrored point against the engine's projection of the point.
/// </summary>
public sealed class HandednessTests
{
    /// <summary>
    /// The points lie off the axes and at different heights as well as at the origin, so a swapped
    /// or wrongly signed axis shows up.
    /// </summary>
    private static readonly Vector3[] Points =
    [
        new(0, 0, 0), new(2, 0, 0), new(0, 0, 3), new(-2.5f, 0.5f, -1), new(1.5f, 1f, 2.5f), new(-1, 0, 4),
    ];

    [Theory]
    [InlineData(90, 0, 0, 0, 10, 0, true, 6)]        // straight down, the board's view
    [InlineData(90, 30, 0, 1, 10, -1, true, 5)]      // straight down, turned
    [InlineData(60, 0, 0, 0, 9, -6, true, 6)]        // tilted towards +z
    [InlineData(55, 20, 0, -2, 10, -7, false, 50)]   // perspective, tilted and turned
    [InlineData(70, -15, 10, 0, 12, -4, false, 40)]  // perspective with roll
    public void Raylib_draws_every_point_where_the_engine_camera_projects_it(
        float pitch, float yaw, float roll, float x, float y, float z, bool orthographic, float sizeOrFov)
    {
        using var host = HeadlessHost.CreateTemporary();
        // Disposal runs in reverse order, so the entered context is left before the host itself is
        // disposed.
        using var _ = host.Enter();
        var go = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        go.Transform.Position = new Vector3(x, y, z);
        go.Transform.Rotation = Euler.ToQuaternion(pitch, yaw, roll);
        var camera = go.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        // The last test value goes into both properties; the orthographic flag decides whether it
        // acts as a half height or as a field of view.
        camera.OrthographicSize = sizeOrFov;
        camera.FieldOfView = sizeOrFov;
        int width = host.Context.Screen.Width, height = host.Context.Screen.Height;

        var view = Handedness.ToRaylib(camera);

        foreach (var p in Points)
        {
            var engine = camera.WorldToScreenPoint(p);
            var window = Raylib.GetWorldToScreenEx(Handedness.Mirror(p), view, width, height);
            // Engine screen y grows upwards and Raylib's downwards, so the engine value is
            // flipped: at height 960, y 700 becomes 260. Half a pixel is allowed for rounding.
            Assert.True(MathF.Abs(window.X - engine.X) < 0.5f && MathF.Abs(window.Y - (height - engine.Y)) < 0.5f,
                $"{p}: window {window}, engine {engine} (y flipped {height - engine.Y})");
        }
    }

    [Fact]
    public void Looking_straight_down_puts_plus_x_right_and_plus_z_up_the_screen()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var go = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        go.Transform.Position = new Vector3(0, 10, 0);
        go.Transform.Rotation = Euler.ToQuaternion(90, 0, 0);
        var camera = go.AddComponent<Camera>();
        camera.OrthographicSize = 6f;
        var view = Handedness.ToRaylib(camera);

        var centre = Raylib.GetWorldToScreenEx(Handedness.Mirror(Vector3.Zero), view, 540, 960);
        var right = Raylib.GetWorldToScreenEx(Handedness.Mirror(Vector3.UnitX), view, 540, 960);
        var far = Raylib.GetWorldToScreenEx(Handedness.Mirror(Vector3.UnitZ), view, 540, 960);

        // A half height of 6 spreads 12 world units over 960 pixels, 80 per unit. One unit along x
        // should therefore land 80 pixels from the centre, well past the 50 required.
        Assert.True(right.X > centre.X + 50 && MathF.Abs(right.Y - centre.Y) < 0.5f, $"+x at {right}, centre {centre}");
        Assert.True(far.Y < centre.Y - 50 && MathF.Abs(far.X - centre.X) < 0.5f, $"+z at {far}, centre {centre}");
        // Raylib takes the full height of an orthographic view in FovY, hence twice the size of 6.
        Assert.Equal(12f, view.FovY);
        Assert.Equal(CameraProjection.Orthographic, view.Projection);
    }
}
