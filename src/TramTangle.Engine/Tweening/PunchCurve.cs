using System.Numerics;

namespace TramTangle.Engine.Tweening;

/// <summary>
/// A punch: a swing towards the punch vector that oscillates back and forth with linearly dying
/// amplitude. Elasticity scales the swings to the far side of the start (0 = never past the start).
/// </summary>
internal sealed class PunchCurve(Vector3 punch, int vibrato, float elasticity) : IOffsetCurve
{
    private readonly int halfSwings = Math.Max(1, vibrato);
    private readonly float elasticity = Math.Clamp(elasticity, 0f, 1f);

    public Vector3 Evaluate(float t)
    {
        if (t <= 0f || t >= 1f) return Vector3.Zero;
        var swing = MathF.Sin(MathF.PI * halfSwings * t);
        if (swing < 0) swing *= elasticity;
        return punch * (swing * (1f - t));
    }
}
