using System.Numerics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;

namespace TramTangle.Engine.Physics;

/// <summary>
/// A solid or trigger volume on a scene object. Without a rigidbody on the object or an ancestor it
/// is static and follows its transform; otherwise it is part of that rigidbody's body. On the board
/// it acts as the box of its shadow on the x–z plane, turned by its yaw; ray and overlap queries test
/// the full 3D box, tilt included.
/// </summary>
public abstract class Collider : Component
{
    private Vector3 center;
    private bool isTrigger;
    private PhysicsMaterial? material;

    /// <summary>The world's bookkeeping; replaced whenever the component is attached (also on copies).</summary>
    internal ColliderState? State;

    /// <summary>Bumped by every shape or surface change so the world rebuilds the fixture.</summary>
    internal int ShapeVersion { get; private set; }

    /// <summary>Centre of the volume in the object's space.</summary>
    public Vector3 Center
    {
        get => center;
        set { center = value; Changed(); }
    }

    /// <summary>Triggers report overlaps and never block.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { isTrigger = value; Changed(); }
    }

    /// <summary>Friction of solid contacts (null: the default material).</summary>
    public PhysicsMaterial? Material
    {
        get => material;
        set { material = value; Changed(); }
    }

    /// <summary>The nearest rigidbody on this object or an ancestor.</summary>
    public Rigidbody? AttachedRigidbody => GetComponentInParent<Rigidbody>();

    /// <summary>World-space box around the volume.</summary>
    public Bounds Bounds => WorldBox().WorldBounds();

    /// <summary>Size of the solid box in the object's space (capsules use their enclosing box).</summary>
    internal abstract Vector3 BoxSize { get; }

    internal OrientedBox WorldBox()
    {
        var t = Transform;
        return new OrientedBox(t.TransformPoint(center), t.Rotation, BoxSize * t.LossyScale * 0.5f);
    }

    /// <summary>Casts a ray against this collider alone (layers and triggers do not matter).</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (IsDestroyed || !IsActiveAndEnabled) return false;
        var box = WorldBox();
        if (!box.Raycast(ray.Origin, ray.Direction, maxDistance, out var d, out var n)) return false;
        hit = new RaycastHit(ray.GetPoint(d), n, d, this);
        return true;
    }

    protected void Changed()
    {
        ShapeVersion++;
        if (State != null) Context.Physics.OnColliderChanged(this);
    }
}
