using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using TramTangle.Engine.Scene;

namespace TramTangle.Engine.Physics;

/// <summary>What the world knows about one rigidbody: its body and the colliders fixed to it.</summary>
[CopiedByReference]
internal sealed class BodyState
{
    public readonly Rigidbody Rigidbody;
    public Body? Body;
    public readonly List<ColliderState> Colliders = new();

    public int TransformVersion = -1;
    public int SettingsVersion = -1;
    public bool MassDirty;
    public bool Removed;

    /// <summary>Position at the start of the step, held on frozen axes.</summary>
    public AVec Pinned;

    /// <summary>Angle at the start of the step, to turn the transform by what the step turned.</summary>
    public float StartAngle;

    /// <summary>The body as Aether's last step found it and as it left it (see PhysicsWorld.Rest).</summary>
    public BodyPose PoseBefore, PoseAfter;

    /// <summary>The last step left the body exactly as it found it, and it was in the world for it.</summary>
    public bool LastStepKeptPose;

    public BodyState(Rigidbody rigidbody) => Rigidbody = rigidbody;

    public bool IsDynamic => Body != null && Body.BodyType == BodyType.Dynamic;
}
