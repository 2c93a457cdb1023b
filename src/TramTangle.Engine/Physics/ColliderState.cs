using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using TramTangle.Engine.Scene;

namespace TramTangle.Engine.Physics;

/// <summary>What the world knows about one collider: its fixture and the values it was built from.</summary>
[CopiedByReference]
internal sealed class ColliderState
{
    public readonly Collider Collider;

    /// <summary>Creation order; ties and result lists are ordered by it.</summary>
    public readonly int Serial;

    /// <summary>The fixture while the collider takes part (enabled, on an active object).</summary>
    public Fixture? Fixture;

    /// <summary>The collider's own static body when no rigidbody holds it and it is solid (free
    /// triggers share one).</summary>
    public Body? StaticBody;

    /// <summary>The rigidbody whose body holds the fixture, if any.</summary>
    public BodyState? Owner;

    public bool Removed;

    // Values the fixture was last built or synced from.
    public int TransformVersion = -1;
    public int ShapeVersion = -1;
    public int StructureVersion = -1;
    public int Layer = -1;
    public int MatrixVersion = -1;
    public float HalfX, HalfY, Angle;
    public AVec Offset;
    public bool IsTrigger;

    // What the contact tracker last saw of the collider: while none of it changes, the collider's
    // trigger overlaps with other unchanged colliders stay as they were.
    public OrientedBox Box;
    public int SeenTransformVersion = -1;
    public int SeenShapeVersion = -1;
    public int SeenLayer = -1;
    public bool SeenLive;
    public bool SeenTrigger;
    public BodyState? SeenOwner;
    /// <summary>Whether the collider changed since the tracker's previous look (set at every look).</summary>
    public bool Dirty = true;

    /// <summary>Waiting in the world's list of colliders to sync, and in its list for the contact tracker.</summary>
    public bool SyncQueued, TrackQueued;

    public ColliderState(Collider collider, int serial)
    {
        Collider = collider;
        Serial = serial;
    }

    public bool Live => Fixture != null;
    public int LayerBit => 1 << (Collider.GameObject.Layer & 31);
}
