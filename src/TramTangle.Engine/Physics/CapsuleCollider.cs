using System.Numerics;

namespace TramTangle.Engine.Physics;

/// <summary>
/// A capsule of <see cref="Radius"/> and total <see cref="Height"/> along <see cref="Direction"/>
/// (0 = x, 1 = y, 2 = z). Physics and queries both use its enclosing box: round ends deflect
/// movers that are driven by velocity, and the board's pieces are boxy anyway.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

    public float Radius
    {
        get => radius;
        set { radius = value; Changed(); }
    }

    public float Height
    {
        get => height;
        set { height = value; Changed(); }
    }

    public int Direction
    {
        get => direction;
        set
        {
            if ((uint)value > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "Direction is 0 (x), 1 (y) or 2 (z).");
            direction = value;
            Changed();
        }
    }

    internal override Vector3 BoxSize
    {
        get
        {
            var d = MathF.Abs(radius) * 2f;
            var h = MathF.Max(MathF.Abs(height), d);
            return direction switch
            {
                0 => new Vector3(h, d, d),
                2 => new Vector3(d, d, h),
                _ => new Vector3(d, h, d),
            };
        }
    }
}
