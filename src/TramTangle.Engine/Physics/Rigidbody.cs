using System.Numerics;
using TramTangle.Engine.Scene;

namespace TramTangle.Engine.Physics;

/// <summary>
/// Makes its object (and the colliders on it and its children) one body on the board. Dynamic
/// bodies move by <see cref="Velocity"/> and are stopped by what they hit; kinematic bodies follow
/// their transform and are never pushed. Moving the transform from code teleports the body at the
/// next step; after each step a dynamic body writes its x, z and yaw back into the transform.
/// </summary>
public sealed class Rigidbody : Component
{
    private bool isKinematic;
    private RigidbodyConstraints constraints;
    private float mass = 1f;

    /// <summary>The world's bookkeeping; replaced whenever the component is attached (also on copies).</summary>
    internal BodyState? State;

    /// <summary>Bumped when the kind of body changes (kinematic, constraints, mass).</summary>
    internal int SettingsVersion { get; private set; }

    internal Vector3? PendingMove;
    internal Quaternion? PendingRotation;

    public bool IsKinematic
    {
        get => isKinematic;
        set { if (isKinematic != value) { isKinematic = value; SettingsVersion++; } }
    }

    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set { if (constraints != value) { constraints = value; SettingsVersion++; } }
    }

    /// <summary>Mass of a dynamic body (pushing between dynamic bodies depends on it).</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be positive.");
            if (mass != value) { mass = value; SettingsVersion++; }
        }
    }

    /// <summary>World velocity on the board (y is ignored). Set it in FixedUpdate to drive the body;
    /// after each step it holds what the body really did (zero on frozen axes).</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>Smoothing hint for the host's drawing; results of the physics never depend on it.</summary>
    public RigidbodyInterpolation Interpolation { get; set; }

    /// <summary>Kept for ported code; the board has no gravity.</summary>
    public bool UseGravity { get; set; }

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>Moves the body to the position at the next fixed step.</summary>
    public void MovePosition(Vector3 position) => PendingMove = position;

    /// <summary>Turns the body to the rotation at the next fixed step.</summary>
    public void MoveRotation(Quaternion rotation) => PendingRotation = rotation;

    internal bool FreezesX => (constraints & RigidbodyConstraints.FreezePositionX) != 0;
    internal bool FreezesZ => (constraints & RigidbodyConstraints.FreezePositionZ) != 0;
    internal bool FreezesYaw => (constraints & RigidbodyConstraints.FreezeRotationY) != 0;
}
