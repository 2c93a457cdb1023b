using System.Numerics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace TramTangle.Engine.Physics;

/// <summary>Conversions between the world and the board's 2D physics plane: world x is the plane's
/// x, world z its y, and a yaw (turn about world y) is a plane rotation of the opposite sign.</summary>
internal static class Board2D
{
    public static AVec ToPlane(Vector3 p) => new(p.X, p.Z);

    /// <summary>The plane rotation (radians, counter-clockwise from +x toward +z) of a world rotation:
    /// where its local x axis points on the board, tilt ignored.</summary>
    public static float Angle(Quaternion rotation)
    {
        var r = Vector3.Transform(Vector3.UnitX, rotation);
        if (r.X * r.X + r.Z * r.Z > 1e-6f) return MathF.Atan2(r.Z, r.X);
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        return MathF.Atan2(-f.X, f.Z);
    }

    /// <summary>Turns a world rotation by a plane rotation of delta radians (about world y).</summary>
    public static Quaternion Turn(Quaternion rotation, float delta) =>
        Quaternion.Normalize(Quaternion.Concatenate(rotation, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -delta)));

    /// <summary>A point in a body's frame (position, angle) from a point on the plane.</summary>
    public static AVec ToLocal(AVec point, AVec origin, float angle)
    {
        var dx = point.X - origin.X;
        var dy = point.Y - origin.Y;
        var c = MathF.Cos(angle);
        var s = MathF.Sin(angle);
        return new AVec(c * dx + s * dy, -s * dx + c * dy);
    }
}
