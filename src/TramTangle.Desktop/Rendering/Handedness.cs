using System.Numerics;
using Raylib_cs;
using TramTangle.Engine.Rendering;

namespace TramTangle.Desktop.Rendering;

/// <summary>
/// The game's space is left-handed, Raylib's right-handed: every point crosses over with z
/// mirrored, and the camera is rebuilt from mirrored points so +x stays right and the camera's
/// up stays up on the screen.
/// </summary>
public static class Handedness
{
    public static Vector3 Mirror(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>A Raylib camera that shows mirrored points where the game camera shows the originals.</summary>
    public static Camera3D ToRaylib(Camera camera)
    {
        var t = camera.Transform;
        var rotation = t.Rotation;
        var position = t.Position;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        return new Camera3D
        {
            Position = Mirror(position),
            Target = Mirror(position + forward),
            Up = Mirror(up),
            FovY = camera.Orthographic ? 2f * camera.OrthographicSize : camera.FieldOfView,
            Projection = camera.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
    }
}
