using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using PolygonTools = nkast.Aether.Physics2D.Common.PolygonTools;

namespace TramTangle.Engine.Physics;

/// <summary>
/// Sync from the scene into Aether: bodies for active rigidbodies, fixtures for enabled colliders
/// (on their rigidbody's body, or on a static body of their own), poses from moved transforms,
/// filters from layers. Enabled and active states are read here rather than pushed from hooks, so
/// nothing changes the Aether world except between steps.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Brings bodies and fixtures up to date with transforms, enabled states, shapes and layers.</summary>
    /// <summary>The static body that holds the fixtures of all free triggers.</summary>
    private Body? sensorBody;

    internal void Sync()
    {
        if (world.IsLocked) return;
        if (lateColliders.Count > 0 || lateBodies.Count > 0) RemoveLate();
        for (var i = 0; i < bodies.Count; i++) SyncBody(bodies[i]);
        if (structureVersion != syncedStructureVersion || Layers.MatrixVersion != syncedMatrixVersion)
        {
            for (var i = 0; i < colliders.Count; i++) SyncCollider(colliders[i]);
            syncedStructureVersion = structureVersion;
            syncedMatrixVersion = Layers.MatrixVersion;
            trackAll = true;
        }
        else if (syncQueue.Count > 0)
        {
            // In the world's order, as a pass over every collider would meet them: fixtures are made
            // in the same order, and so Aether's contacts are too.
            if (syncQueue.Count > 1) syncQueue.Sort(BySerial);
            for (var i = 0; i < syncQueue.Count; i++)
                if (!syncQueue[i].Removed) SyncCollider(syncQueue[i]);
        }
        foreach (var cs in syncQueue) cs.SyncQueued = false;
        syncQueue.Clear();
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
            bs.LastStepKeptPose = false;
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
        else if (col.IsTrigger)
        {
            // Free triggers share one static body at the origin, their boxes placed on it: Aether
            // walks every body at every step, and a board has a trigger for each of its cells.
            // Sensors make no contacts, so sharing a body changes nothing but that walk.
            sensorBody ??= world.CreateBody(AVec.Zero, 0, BodyType.Static);
            offset = center;
            relAngle = angle;
            if (cs.StaticBody != null)
            {
                // Made a trigger while solid: its fixture goes with its own body.
                world.Remove(cs.StaticBody);
                cs.StaticBody = null;
                cs.Fixture = null;
            }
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

        var target = owner?.Body ?? (col.IsTrigger ? sensorBody! : cs.StaticBody!);
        if (cs.Fixture != null && cs.IsTrigger == trigger && Same(cs.Angle, relAngle) && cs.Fixture.Body == target &&
            cs.Fixture.Shape is PolygonShape polygon)
        {
            Reshape(cs, polygon, hx, hy, offset);
            cs.Fixture.Friction = col.Material?.DynamicFriction ?? DefaultFriction;
            if (owner != null) owner.MassDirty = true;
            return;
        }
        cs.Fixture?.Body?.Remove(cs.Fixture);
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

    /// <summary>
    /// Moves the corners of a box fixture in place when only its size or offset changed: a box
    /// scaled by a tween would otherwise get a new shape, fixture and broad-phase proxy every step.
    /// </summary>
    private static void Reshape(ColliderState cs, PolygonShape polygon, float hx, float hy, AVec offset)
    {
        var (sin, cos) = MathF.SinCos(cs.Angle);
        var ax = new AVec(cos, sin);
        var ay = new AVec(-sin, cos);
        // The corners keep their order (Aether may have started the hull at any of them), so the
        // edge normals, which only depend on the angle, stay right.
        var vertices = polygon.Vertices;
        for (var i = 0; i < vertices.Count; i++)
        {
            var d = vertices[i] - cs.Offset;
            var x = d.X * ax.X + d.Y * ax.Y < 0 ? -hx : hx;
            var y = d.X * ay.X + d.Y * ay.Y < 0 ? -hy : hy;
            vertices[i] = offset + ax * x + ay * y;
        }
        // Setting the density recomputes the shape's mass data.
        polygon.Density = polygon.Density;
        var body = cs.Fixture!.Body;
        body.ResetMassData();
        // Refits the broad-phase proxy to the new corners (queries find fixtures through it).
        var position = body.Position;
        body.SetTransform(ref position, body.Rotation);
        cs.HalfX = hx;
        cs.HalfY = hy;
        cs.Offset = offset;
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
        else if (sensorBody != null && cs.Fixture?.Body == sensorBody)
        {
            sensorBody.Remove(cs.Fixture);
        }
        cs.Fixture = null;
    }

    private static bool Same(float a, float b) => MathF.Abs(a - b) <= GeometryEpsilon;
    private static bool Near(AVec a, AVec b) => Same(a.X, b.X) && Same(a.Y, b.Y);
}
