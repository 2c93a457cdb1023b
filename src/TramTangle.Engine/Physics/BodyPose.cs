using nkast.Aether.Physics2D.Dynamics;

namespace TramTangle.Engine.Physics;

/// <summary>
/// What an Aether step reads and writes of a body that touches nothing: its origin, angle and
/// centre of mass, its velocities and whether it is awake. Compared bit for bit, so that a -0
/// turned into 0 by a step counts as a change.
/// </summary>
internal readonly record struct BodyPose(int X, int Y, int Angle, int CenterX, int CenterY, int VelocityX, int VelocityY, int Spin, bool Awake)
{
    public static BodyPose Of(Body body)
    {
        var p = body.Position;
        var c = body.WorldCenter;
        var v = body.LinearVelocity;
        return new BodyPose(Bits(p.X), Bits(p.Y), Bits(body.Rotation), Bits(c.X), Bits(c.Y), Bits(v.X), Bits(v.Y),
            Bits(body.AngularVelocity), body.Awake);
    }

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);
}
