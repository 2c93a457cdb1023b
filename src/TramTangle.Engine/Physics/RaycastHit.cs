using System.Numerics;
using TramTangle.Engine.Scene;

namespace TramTangle.Engine.Physics;

/// <summary>Where a ray met a collider.</summary>
public readonly struct RaycastHit
{
    public Vector3 Point { get; }

    /// <summary>Unit normal of the face the ray entered through.</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance from the ray's origin to <see cref="Point"/>.</summary>
    public float Distance { get; }

    public Collider Collider { get; }

    internal RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Collider = collider;
    }

    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    /// <summary>The rigidbody's transform when the collider belongs to one, else the collider's own
    /// (so a hit on any part of a compound body names the body).</summary>
    public Transform Transform => Rigidbody?.Transform ?? Collider.Transform;
}
