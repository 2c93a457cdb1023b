using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Scene;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace TramTangle.Engine.Physics;

/// <summary>
/// The physics of one host: an Aether world in the board's x–z plane (world x → plane x, world z →
/// plane y) holding a body per rigidbody, a static body per free solid collider and one static body
/// for all free triggers. Transforms are the
/// truth between steps; each step pushes moved transforms into bodies, steps, writes dynamic bodies
/// back, then finds and delivers trigger and collision contacts. The Aether world is only touched
/// from here and never while it is stepping, so game code can never run inside its callbacks.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Smallest half width of a fixture: Aether rejects polygons without area.</summary>
    private const float MinHalf = 0.0005f;
    private const float GeometryEpsilon = 1e-6f;
    private const float DefaultFriction = 0.6f;

    private readonly EngineContext context;
    private readonly World world = new(AVec.Zero);
    private readonly List<ColliderState> colliders = new();
    private readonly List<BodyState> bodies = new();
    private readonly ContactTracker contacts;
    private readonly PointerRouter pointer = new();
    private readonly List<ColliderState> lateColliders = new();
    private readonly List<BodyState> lateBodies = new();
    private int nextSerial;

    /// <summary>Bumped when rigidbodies come or go, so colliders look for their owner again.</summary>
    private int structureVersion;

    // Colliders that moved or changed since the last sync, and since the contact tracker's last
    // look; a change of bodies or of the layer matrix has every collider synced and looked at.
    private readonly List<ColliderState> syncQueue = new();
    private readonly List<ColliderState> trackQueue = new();
    private int syncedStructureVersion = -1;
    private int syncedMatrixVersion = -1;
    private bool trackAll = true;

    internal LayerTable Layers { get; } = new();

    /// <summary>Whether queries report triggers when they ask for the global setting.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    internal PhysicsWorld(EngineContext context)
    {
        this.context = context;
        contacts = new ContactTracker(world, Layers);
        queryCallback = CollectCandidate;
    }

    /// <summary>Colliders taking part in the world now (for diagnostics and tests).</summary>
    public int LiveColliderCount
    {
        get
        {
            var n = 0;
            foreach (var cs in colliders) if (cs.Live) n++;
            return n;
        }
    }

    /// <summary>Colliders the world keeps track of, taking part now or not (for diagnostics and tests).</summary>
    public int ColliderCount => colliders.Count;

    /// <summary>Rigidbodies the world keeps track of (for diagnostics and tests).</summary>
    public int RigidbodyCount => bodies.Count;

    // Registration ---------------------------------------------------------------------------------

    /// <summary>
    /// A component was attached to an object, or its object came into a scene: colliders and
    /// bodies of scene objects join the world. Templates (objects outside every scene) keep nothing
    /// here, so templates made and dropped again (one per scene load) leave nothing behind.
    /// </summary>
    internal void OnComponentAdded(Component c)
    {
        if (c.GameObject.Scene == null)
        {
            // Copies made by Instantiate arrive with the original's state; a template has none.
            if (c is Collider col0) col0.State = null;
            else if (c is Rigidbody rb0) rb0.State = null;
            return;
        }
        switch (c)
        {
            case Collider col:
                if (col.State?.Collider != col || col.State.Removed) col.GameObject.ColliderCount++;
                // Copies made by Instantiate arrive with the original's state: give them their own.
                col.State = new ColliderState(col, nextSerial++);
                colliders.Add(col.State);
                Queue(col.State);
                break;
            case Rigidbody rb:
                rb.State = new BodyState(rb);
                rb.PendingMove = null;
                rb.PendingRotation = null;
                bodies.Add(rb.State);
                structureVersion++;
                break;
        }
    }

    /// <summary>An object came into a scene from outside every scene, or went out of all scenes.</summary>
    internal void OnSceneChanged(GameObject go, bool inScene)
    {
        foreach (var c in go.Components)
        {
            if (c.IsDestroyed) continue;
            if (inScene) OnComponentAdded(c);
            else OnComponentRemoved(c);
        }
    }

    /// <summary>A component was destroyed or its object left every scene (colliders and bodies leave the world).</summary>
    internal void OnComponentRemoved(Component c)
    {
        switch (c)
        {
            case Collider { State: { } cs } col:
                col.State = null;
                cs.Removed = true;
                if (col.AttachedObject is { } go) go.ColliderCount--;
                colliders.Remove(cs);
                if (world.IsLocked) lateColliders.Add(cs);
                else Detach(cs);
                break;
            case Rigidbody { State: { } bs } rb:
                rb.State = null;
                bs.Removed = true;
                bodies.Remove(bs);
                if (world.IsLocked) lateBodies.Add(bs);
                else DestroyBody(bs);
                structureVersion++;
                break;
        }
    }

    /// <summary>An object with colliders moved (or an ancestor did) or changed its layer.</summary>
    internal void OnObjectChanged(GameObject go)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Collider { State: { } cs }) Queue(cs);
    }

    /// <summary>A collider changed its shape or surface, or was enabled or disabled.</summary>
    internal void OnColliderChanged(Collider collider)
    {
        if (collider.State is { } cs) Queue(cs);
    }

    private void Queue(ColliderState cs)
    {
        if (!cs.SyncQueued)
        {
            cs.SyncQueued = true;
            syncQueue.Add(cs);
        }
        if (!cs.TrackQueued)
        {
            cs.TrackQueued = true;
            trackQueue.Add(cs);
        }
    }

    // Step -----------------------------------------------------------------------------------------

    /// <summary>One fixed step: sync transforms, step the world, deliver trigger contacts.</summary>
    internal void Step(float dt)
    {
        ApplyPendingMoves();
        Sync();
        for (var i = 0; i < bodies.Count; i++)
        {
            var bs = bodies[i];
            var body = bs.Body;
            if (body == null) continue;
            bs.Pinned = body.Position;
            bs.StartAngle = body.Rotation;
            if (body.BodyType == BodyType.Dynamic)
            {
                var rb = bs.Rigidbody;
                var v = rb.Velocity;
                body.LinearVelocity = new AVec(rb.FreezesX ? 0 : v.X, rb.FreezesZ ? 0 : v.Z);
                if (rb.FreezesYaw) body.AngularVelocity = 0;
            }
            else
            {
                body.LinearVelocity = AVec.Zero;
                body.AngularVelocity = 0;
            }
        }

        var simulated = StepWorld(dt);

        for (var i = 0; i < bodies.Count; i++)
        {
            var bs = bodies[i];
            if (bs.IsDynamic) WriteBack(bs);
        }
        if (simulated) RecordPoses();
        contacts.Detect(trackAll ? colliders : trackQueue, bodies);
        foreach (var cs in trackQueue) cs.TrackQueued = false;
        trackQueue.Clear();
        trackAll = false;
        contacts.Deliver();
    }

    /// <summary>MovePosition / MoveRotation land at the step: the transform moves, the body follows.</summary>
    private void ApplyPendingMoves()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i].Rigidbody;
            if (rb.PendingMove is { } p)
            {
                rb.PendingMove = null;
                if (!rb.IsDestroyed) rb.Transform.Position = p;
            }
            if (rb.PendingRotation is { } q)
            {
                rb.PendingRotation = null;
                if (!rb.IsDestroyed) rb.Transform.Rotation = q;
            }
        }
    }

    /// <summary>Pins frozen axes and copies the body's pose into its transform.</summary>
    private static void WriteBack(BodyState bs)
    {
        var body = bs.Body!;
        var rb = bs.Rigidbody;
        var p = body.Position;
        var v = body.LinearVelocity;
        var repin = false;
        if (rb.FreezesX)
        {
            repin |= p.X != bs.Pinned.X;
            p.X = bs.Pinned.X;
            v.X = 0;
        }
        if (rb.FreezesZ)
        {
            repin |= p.Y != bs.Pinned.Y;
            p.Y = bs.Pinned.Y;
            v.Y = 0;
        }
        if (repin) body.SetTransform(ref p, body.Rotation);
        if (v != body.LinearVelocity) body.LinearVelocity = v;
        rb.Velocity = new Vector3(v.X, 0, v.Y);

        var t = rb.Transform;
        var current = t.Position;
        if (current.X != p.X || current.Z != p.Y) t.Position = new Vector3(p.X, current.Y, p.Y);
        var turned = body.Rotation - bs.StartAngle;
        if (!body.FixedRotation && turned != 0) t.Rotation = Board2D.Turn(t.Rotation, turned);

        // The move came from the body itself: not a teleport, and the fixtures already sit right.
        bs.TransformVersion = t.Version;
        foreach (var cs in bs.Colliders) cs.TransformVersion = cs.Collider.Transform.Version;
    }

    /// <summary>Input phase: press / drag / release of the primary pointer on colliders.</summary>
    internal void ProcessPointer() => pointer.Process(context, this);
}
