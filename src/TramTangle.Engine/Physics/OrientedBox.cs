using System.Numerics;

namespace TramTangle.Engine.Physics;

/// <summary>A box in world space with unit axes, for exact query and overlap tests.</summary>
internal readonly struct OrientedBox
{
    /// <summary>Boxes must overlap deeper than this to count: faces that merely touch (neighbouring
    /// cells of the same size) do not.</summary>
    public const float TouchTolerance = 1e-4f;

    public readonly Vector3 Center;
    public readonly Vector3 AxisX, AxisY, AxisZ;
    public readonly Vector3 Half;

    public OrientedBox(Vector3 center, Quaternion rotation, Vector3 half)
    {
        Center = center;
        AxisX = Vector3.Transform(Vector3.UnitX, rotation);
        AxisY = Vector3.Transform(Vector3.UnitY, rotation);
        AxisZ = Vector3.Transform(Vector3.UnitZ, rotation);
        Half = Vector3.Abs(half);
    }

    public Vector3 Axis(int i) => i switch { 0 => AxisX, 1 => AxisY, _ => AxisZ };
    private float HalfOf(int i) => i switch { 0 => Half.X, 1 => Half.Y, _ => Half.Z };

    /// <summary>Half the box's width along a world direction.</summary>
    public float Radius(Vector3 dir) =>
        Half.X * MathF.Abs(Vector3.Dot(AxisX, dir)) +
        Half.Y * MathF.Abs(Vector3.Dot(AxisY, dir)) +
        Half.Z * MathF.Abs(Vector3.Dot(AxisZ, dir));

    public Bounds WorldBounds()
    {
        var e = new Vector3(Radius(Vector3.UnitX), Radius(Vector3.UnitY), Radius(Vector3.UnitZ));
        return new Bounds(Center, e * 2f);
    }

    /// <summary>Entry distance of a ray (unit direction). A ray whose origin is strictly inside
    /// the box does not hit it.</summary>
    public bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var tMin = float.NegativeInfinity;
        var tMax = float.PositiveInfinity;
        var d = Center - origin;
        for (var i = 0; i < 3; i++)
        {
            var a = Axis(i);
            var h = HalfOf(i);
            var e = Vector3.Dot(a, d);
            var f = Vector3.Dot(a, dir);
            if (MathF.Abs(f) > 1e-9f)
            {
                var t1 = (e - h) / f;
                var t2 = (e + h) / f;
                if (t1 > t2) (t1, t2) = (t2, t1);
                if (t1 > tMin)
                {
                    tMin = t1;
                    normal = f > 0 ? -a : a;
                }
                if (t2 < tMax) tMax = t2;
                if (tMin > tMax) return false;
            }
            else if (MathF.Abs(e) > h)
            {
                return false;
            }
        }
        if (tMin < 0 || tMin > maxDistance) return false;
        distance = tMin;
        return true;
    }

    /// <summary>Separating-axis test of two boxes (touching faces do not overlap).</summary>
    public bool Overlaps(in OrientedBox b)
    {
        var t = b.Center - Center;
        for (var i = 0; i < 3; i++)
            if (Separated(Axis(i), t, b)) return false;
        for (var i = 0; i < 3; i++)
            if (Separated(b.Axis(i), t, b)) return false;
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(Axis(i), b.Axis(j));
                var len = axis.Length();
                // Parallel edges give no new axis: the face axes already decided.
                if (len < 1e-5f) continue;
                if (Separated(axis / len, t, b)) return false;
            }
        }
        return true;
    }

    private bool Separated(Vector3 axis, Vector3 t, in OrientedBox b) =>
        MathF.Abs(Vector3.Dot(t, axis)) >= Radius(axis) + b.Radius(axis) - TouchTolerance;
}
