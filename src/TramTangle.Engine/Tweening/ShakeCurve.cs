using System.Numerics;

namespace TramTangle.Engine.Tweening;

/// <summary>
/// A shake: straight runs between random points, each within the strength box, each turned away
/// from the previous one by up to <c>randomness</c> degrees off the opposite direction. Starts and
/// ends at zero; with fadeOut the points shrink towards the end.
/// </summary>
internal sealed class ShakeCurve : IOffsetCurve
{
    private readonly Vector3[] points;

    public ShakeCurve(Random random, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        // vibrato is shakes per second, as usual; at least one point between the ends.
        var segments = Math.Max(2, (int)(Math.Max(0, vibrato) * duration));
        points = new Vector3[segments + 1];
        var spread = Math.Clamp(randomness, 0f, 180f) * MathF.PI / 180f;
        var dir = RandomUnit(random);
        for (var i = 1; i < segments; i++)
        {
            var scale = fadeOut ? 1f - (i - 1) / (float)(segments - 1) : 1f;
            points[i] = dir * strength * scale;
            var turn = Quaternion.CreateFromAxisAngle(RandomUnit(random), ((float)random.NextDouble() * 2f - 1f) * spread);
            dir = Vector3.Normalize(Vector3.Transform(-dir, turn));
        }
    }

    public Vector3 Evaluate(float t)
    {
        if (t <= 0f || t >= 1f) return Vector3.Zero;
        var s = t * (points.Length - 1);
        var i = Math.Min((int)s, points.Length - 2);
        return Vector3.Lerp(points[i], points[i + 1], s - i);
    }

    private static Vector3 RandomUnit(Random random)
    {
        while (true)
        {
            var v = new Vector3((float)random.NextDouble() * 2f - 1f, (float)random.NextDouble() * 2f - 1f,
                (float)random.NextDouble() * 2f - 1f);
            var len = v.LengthSquared();
            if (len > 1e-4f && len <= 1f) return v / MathF.Sqrt(len);
        }
    }
}
