using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using PolygonTools = nkast.Aether.Physics2D.Common.PolygonTools;
using nkast.Aether.Physics2D.Dynamics;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Scene;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace TramTangle.Engine.Physics;

/// <summary>
/// The physics of one host: an Aether world in the board's x–z plane (world x → plane x, world z →
/// plane y) holding a body per rigidbody and a static body per free collider. Transforms are the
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

    // Registration ---------------------------------------------------------------------------------

    /// <summary>A component was attached to an object (colliders and bodies join the world).</summary>
    internal void OnComponentAdded(Component c)
    {
        switch (c)
        {
            case Collider col:
                // Copies made by Instantiate arrive with the original's state: give them their own.
                col.State = new ColliderState(col, nextSerial++);
                colliders.Add(col.State);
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

    /// <summary>A component was destroyed (colliders and bodies leave the world).</summary>
    internal void OnComponentRemoved(Component c)
    {
        switch (c)
        {
            case Collider { State: { } cs }:
                cs.Removed = true;
                colliders.Remove(cs);
                if (world.IsLocked) lateColliders.Add(cs);
                else Detach(cs);
                break;
            case Rigidbody { State: { } bs }:
                bs.Removed = true;
                bodies.Remove(bs);
                if (world.IsLocked) lateBodies.Add(bs);
                else DestroyBody(bs);
                structureVersion++;
                break;
        }
    }

    // Sync: transforms and component state → Aether -----------------------------------------------

    /// <summary>Brings bodies and fixtures up to date with transforms, enabled states, shapes and layers.</summary>
    internal void Sync()
    {
        if (world.IsLocked) return;
        if (lateColliders.Count > 0 || lateBodies.Count > 0) RemoveLate();
        for (var i = 0; i < bodies.Count; i++) SyncBody(bodies[i]);
        for (var i = 0; i < colliders.Count; i++) SyncCollider(colliders[i]);
        for (var i = 0; i < bodies.Count; i++)
        {
            var bs = bodies[i];
            if (bs.MassDirty && bs.Body != null) ApplyMass(bs);
        }
    }

    /// <summary>Removals that arrived while Aether was stepping (it refuses changes then).</summary>
    private void RemoveLate()
    {
        foreach (var cs in lateColliders) Detach(cs);
        foreach (var bs in lateBodies) DestroyBody(bs);
        lateColliders.Clear();
        lateBodies.Clear();
    }

    private void SyncBody(BodyState bs)
    {
        var rb = bs.Rigidbody;
        var active = !rb.IsDestroyed && rb.GameObject.ActiveInHierarchy;
        if (!active)
        {
            if (bs.Body != null) DestroyBody(bs);
            return;
        }
        var t = rb.Transform;
        if (bs.Body == null)
        {
            bs.Body = world.CreateBody(Board2D.ToPlane(t.Position), Board2D.Angle(t.Rotation), BodyType.Kinematic);
            bs.Body.Tag = bs;
            bs.TransformVersion = t.Version;
            bs.SettingsVersion = -1;
            structureVersion++;
        }
        if (bs.SettingsVersion != rb.SettingsVersion)
        {
            var type = rb.IsKinematic ? BodyType.Kinematic : BodyType.Dynamic;
            if (bs.Body.BodyType != type) bs.Body.BodyType = type;
            var fixedRotation = type == BodyType.Dynamic && rb.FreezesYaw;
            if (bs.Body.FixedRotation != fixedRotation) bs.Body.FixedRotation = fixedRotation;
            // A sleeping mover would not notice a kinematic body teleported into it.
            bs.Body.SleepingAllowed = type != BodyType.Dynamic;
            bs.Body.LinearVelocity = AVec.Zero;
            bs.Body.AngularVelocity = 0;
            bs.SettingsVersion = rb.SettingsVersion;
            bs.MassDirty = true;
        }
        if (bs.TransformVersion != t.Version)
        {
            // Moved by code since the last step: teleport.
            var pos = Board2D.ToPlane(t.Position);
            bs.Body.SetTransform(ref pos, Board2D.Angle(t.Rotation));
            bs.TransformVersion = t.Version;
        }
    }

    private void DestroyBody(BodyState bs)
    {
        if (bs.Body == null) return;
        foreach (var cs in bs.Colliders)
        {
            cs.Fixture = null;
            cs.Owner = null;
        }
        bs.Colliders.Clear();
        world.Remove(bs.Body);
        bs.Body = null;
        structureVersion++;
    }

    private void ApplyMass(BodyState bs)
    {
        bs.MassDirty = false;
        var body = bs.Body!;
        if (body.BodyType != BodyType.Dynamic) return;
        body.Mass = bs.Rigidbody.Mass;
    }

    private void SyncCollider(ColliderState cs)
    {
        var col = cs.Collider;
        if (cs.Removed || col.IsDestroyed || !col.IsActiveAndEnabled)
        {
            if (cs.Fixture != null) Detach(cs);
            return;
        }
        var t = col.Transform;
        if (cs.Fixture == null || cs.StructureVersion != structureVersion || cs.TransformVersion != t.Version ||
            cs.ShapeVersion != col.ShapeVersion)
        {
            var owner = col.AttachedRigidbody?.State;
            if (owner is { Body: null }) owner = null;
            if (cs.Fixture != null && cs.Owner != owner) Detach(cs);
            Place(cs, owner);
            cs.StructureVersion = structureVersion;
            cs.TransformVersion = t.Version;
            cs.ShapeVersion = col.ShapeVersion;
        }
        var layer = col.GameObject.Layer & 31;
        if (cs.Layer != layer || cs.MatrixVersion != Layers.MatrixVersion)
        {
            cs.Fixture!.CollisionCategories = (Category)(1 << layer);
            // Trigger overlaps are found by the tracker; Aether contacts for sensors would only
            // cost work (and garbage) every step.
            cs.Fixture.CollidesWith = cs.IsTrigger ? Category.None : (Category)Layers.CollisionMask(layer);
            cs.Layer = layer;
            cs.MatrixVersion = Layers.MatrixVersion;
        }
    }

    /// <summary>Builds or moves the collider's fixture to match its transform and shape.</summary>
    private void Place(ColliderState cs, BodyState? owner)
    {
        var col = cs.Collider;
        var t = col.Transform;
        // The board shape is the box's shadow on the plane, squared to its yaw: exactly the box
        // when upright, and a tilted box's query candidates are not missed.
        var box = col.WorldBox();
        var angle = Board2D.Angle(t.Rotation);
        var (sin, cos) = MathF.SinCos(angle);
        var hx = MathF.Max(box.Radius(new Vector3(cos, 0, sin)), MinHalf);
        var hy = MathF.Max(box.Radius(new Vector3(-sin, 0, cos)), MinHalf);
        var center = Board2D.ToPlane(box.Center);

        AVec offset;
        float relAngle;
        if (owner != null)
        {
            var body = owner.Body!;
            offset = Board2D.ToLocal(center, body.Position, body.Rotation);
            relAngle = angle - body.Rotation;
        }
        else
        {
            offset = AVec.Zero;
            relAngle = 0;
            if (cs.StaticBody == null)
            {
                cs.StaticBody = world.CreateBody(center, angle, BodyType.Static);
                cs.StaticBody.Tag = cs;
            }
            else if (!Near(cs.StaticBody.Position, center) || MathF.Abs(cs.StaticBody.Rotation - angle) > GeometryEpsilon)
            {
                cs.StaticBody.SetTransform(ref center, angle);
            }
        }

        var trigger = col.IsTrigger;
        var same = cs.Fixture != null && cs.IsTrigger == trigger && Same(cs.HalfX, hx) && Same(cs.HalfY, hy) &&
                   Near(cs.Offset, offset) && Same(cs.Angle, relAngle);
        if (same)
        {
            cs.Fixture!.Friction = col.Material?.DynamicFriction ?? DefaultFriction;
            return;
        }

        var target = owner?.Body ?? cs.StaticBody!;
        if (cs.Fixture != null) target.Remove(cs.Fixture);
        var shape = new PolygonShape(PolygonTools.CreateRectangle(hx, hy, offset, relAngle), 1f);
        var fixture = target.CreateFixture(shape);
        fixture.Tag = cs;
        fixture.IsSensor = trigger;
        fixture.Restitution = 0;
        fixture.Friction = col.Material?.DynamicFriction ?? DefaultFriction;
        cs.Fixture = fixture;
        cs.HalfX = hx;
        cs.HalfY = hy;
        cs.Offset = offset;
        cs.Angle = relAngle;
        cs.IsTrigger = trigger;
        cs.Layer = -1;
        if (owner != null)
        {
            if (cs.Owner != owner) owner.Colliders.Add(cs);
            cs.Owner = owner;
            owner.MassDirty = true;
        }
    }

    /// <summary>Takes the collider's fixture out of the world.</summary>
    private void Detach(ColliderState cs)
    {
        if (cs.Owner != null)
        {
            if (cs.Fixture != null && cs.Owner.Body != null)
            {
                cs.Owner.Body.Remove(cs.Fixture);
                cs.Owner.MassDirty = true;
            }
            cs.Owner.Colliders.Remove(cs);
            cs.Owner = null;
        }
        if (cs.StaticBody != null)
        {
            world.Remove(cs.StaticBody);
            cs.StaticBody = null;
        }
        cs.Fixture = null;
    }

    private static bool Same(float a, float b) => MathF.Abs(a - b) <= GeometryEpsilon;
    private static bool Near(AVec a, AVec b) => Same(a.X, b.X) && Same(a.Y, b.Y);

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

        world.Step(dt);

        for (var i = 0; i < bodies.Count; i++)
        {
            var bs = bodies[i];
            if (bs.IsDynamic) WriteBack(bs);
        }
        contacts.Detect(colliders, bodies);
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
