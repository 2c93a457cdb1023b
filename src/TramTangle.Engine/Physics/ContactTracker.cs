using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using TramTangle.Engine.Scene;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace TramTangle.Engine.Physics;

/// <summary>
/// Finds trigger overlaps and solid touches after each step and tells the objects involved once
/// when one begins (and when a trigger overlap ends). Aether reports no sensor contacts between
/// kinematic and static bodies, so trigger overlaps are found here: every collider of a rigidbody
/// looks for triggers under it (or, being a trigger, for anything under it) with the same exact box
/// test as the overlap query. Events are delivered after the step, ordered by the colliders' age.
/// Pairs whose collider was disabled or destroyed are dropped without an exit.
/// </summary>
internal sealed class ContactTracker
{
    private readonly World world;
    private readonly LayerTable layers;
    private readonly QueryReportFixtureDelegate collect;
    private readonly List<ColliderState> found = new();
    private readonly List<ColliderState> changed = new();
    private int seenMatrixVersion = -1;

    private Dictionary<long, Pair> triggers = new();
    private Dictionary<long, Pair> previousTriggers = new();
    private Dictionary<long, Pair> touches = new();
    private Dictionary<long, Pair> previousTouches = new();

    private readonly List<Pair> triggerEnters = new();
    private readonly List<Pair> triggerExits = new();
    private readonly List<Pair> collisionEnters = new();
    private readonly List<Component> receivers = new();

    public ContactTracker(World world, LayerTable layers)
    {
        this.world = world;
        this.layers = layers;
        collect = fixture =>
        {
            if (fixture.Tag is ColliderState cs) found.Add(cs);
            return true;
        };
    }

    private readonly record struct Pair(long Key, ColliderState A, ColliderState B);

    private static Pair MakePair(ColliderState x, ColliderState y)
    {
        var (a, b) = x.Serial < y.Serial ? (x, y) : (y, x);
        return new Pair(((long)a.Serial << 32) | (uint)b.Serial, a, b);
    }

    public void Detect(List<ColliderState> colliders, List<BodyState> bodies)
    {
        var triggersChanged = FindTriggerOverlaps(colliders);

        (previousTouches, touches) = (touches, previousTouches);
        touches.Clear();
        foreach (var bs in bodies)
            if (bs.IsDynamic) FindTouches(bs);

        triggerEnters.Clear();
        triggerExits.Clear();
        collisionEnters.Clear();
        if (triggersChanged)
        {
            foreach (var pair in triggers)
                if (!previousTriggers.ContainsKey(pair.Key)) triggerEnters.Add(pair.Value);
            foreach (var pair in previousTriggers)
                if (!triggers.ContainsKey(pair.Key) && pair.Value.A.Live && pair.Value.B.Live) triggerExits.Add(pair.Value);
        }
        foreach (var pair in touches)
            if (!previousTouches.ContainsKey(pair.Key)) collisionEnters.Add(pair.Value);
        triggerEnters.Sort(KeyOrder);
        triggerExits.Sort(KeyOrder);
        collisionEnters.Sort(KeyOrder);
    }

    /// <summary>
    /// Trigger overlaps between the colliders of rigidbodies and anything else. Only colliders that
    /// moved, changed shape, layer, trigger flag or body, or came into the world since the last step
    /// are tested again; overlaps between two unchanged colliders carry over, as the same boxes give
    /// the same answer. False when nothing changed, so the overlaps are the last step's.
    /// </summary>
    private bool FindTriggerOverlaps(List<ColliderState> colliders)
    {
        var all = layers.MatrixVersion != seenMatrixVersion;
        seenMatrixVersion = layers.MatrixVersion;
        changed.Clear();
        var left = false;
        foreach (var cs in colliders)
        {
            if (!cs.Live)
            {
                left |= cs.SeenLive;
                cs.Dirty = true;
                cs.SeenLive = false;
                continue;
            }
            var col = cs.Collider;
            var version = col.Transform.Version;
            var dirty = all || !cs.SeenLive || cs.SeenTransformVersion != version || cs.SeenShapeVersion != col.ShapeVersion ||
                        cs.SeenTrigger != cs.IsTrigger || cs.SeenLayer != cs.Layer || cs.SeenOwner != cs.Owner;
            cs.Dirty = dirty;
            if (!dirty) continue;
            // From the collider's own box: the fixture's cached box lags behind teleported bodies.
            cs.Box = col.WorldBox();
            cs.SeenLive = true;
            cs.SeenTransformVersion = version;
            cs.SeenShapeVersion = col.ShapeVersion;
            cs.SeenTrigger = cs.IsTrigger;
            cs.SeenLayer = cs.Layer;
            cs.SeenOwner = cs.Owner;
            changed.Add(cs);
        }
        // A pair of a destroyed collider may stay until the next change: it can never begin again
        // (a collider coming back is a new one) and pairs without both colliders end without an exit.
        if (changed.Count == 0 && !left) return false;

        (previousTriggers, triggers) = (triggers, previousTriggers);
        triggers.Clear();
        foreach (var pair in previousTriggers)
        {
            var (a, b) = (pair.Value.A, pair.Value.B);
            if (a.Live && b.Live && !a.Dirty && !b.Dirty) triggers[pair.Key] = pair.Value;
        }
        // A collider of a body looks for anything under it; a free collider that changed looks for
        // bodies' colliders under it (two free colliders never trigger each other).
        foreach (var cs in changed) FindTriggerOverlaps(cs, bodiesOnly: cs.Owner == null);
        return true;
    }

    private void FindTriggerOverlaps(ColliderState cs, bool bodiesOnly)
    {
        found.Clear();
        var box = cs.Box;
        var b = box.WorldBounds();
        var aabb = new AABB(new AVec(b.Min.X, b.Min.Z), new AVec(b.Max.X, b.Max.Z));
        world.QueryAABB(collect, ref aabb);
        foreach (var other in found)
        {
            if (other == cs || !other.Live) continue;
            if (bodiesOnly && other.Owner == null) continue;
            if (!cs.IsTrigger && !other.IsTrigger) continue;
            // Parts of one body never trigger each other.
            if (other.Owner == cs.Owner) continue;
            if (!layers.LayersCollide(cs.Layer, other.Layer)) continue;
            var pair = MakePair(cs, other);
            if (triggers.ContainsKey(pair.Key)) continue;
            if (box.Overlaps(other.Box)) triggers[pair.Key] = pair;
        }
        found.Clear();
    }

    private void FindTouches(BodyState bs)
    {
        for (var edge = bs.Body!.ContactList; edge != null; edge = edge.Next)
        {
            var contact = edge.Contact;
            if (!contact.IsTouching || !contact.Enabled) continue;
            var fa = contact.FixtureA;
            var fb = contact.FixtureB;
            if (fa.IsSensor || fb.IsSensor) continue;
            if (fa.Tag is not ColliderState a || fb.Tag is not ColliderState b) continue;
            var pair = MakePair(a, b);
            touches.TryAdd(pair.Key, pair);
        }
    }

    public void Deliver()
    {
        foreach (var pair in triggerEnters)
        {
            Tell(pair.A, pair.B.Collider, Kind.TriggerEnter);
            Tell(pair.B, pair.A.Collider, Kind.TriggerEnter);
        }
        foreach (var pair in triggerExits)
        {
            Tell(pair.A, pair.B.Collider, Kind.TriggerExit);
            Tell(pair.B, pair.A.Collider, Kind.TriggerExit);
        }
        foreach (var pair in collisionEnters)
        {
            Tell(pair.A, pair.B.Collider, Kind.CollisionEnter);
            Tell(pair.B, pair.A.Collider, Kind.CollisionEnter);
        }
        triggerEnters.Clear();
        triggerExits.Clear();
        collisionEnters.Clear();
    }

    private enum Kind { TriggerEnter, TriggerExit, CollisionEnter }

    private static string HandlerName(Kind kind) => kind switch
    {
        Kind.TriggerEnter => nameof(ITriggerHandler.OnTriggerEnter),
        Kind.TriggerExit => nameof(ITriggerExitHandler.OnTriggerExit),
        _ => nameof(ICollisionHandler.OnCollisionEnter),
    };

    /// <summary>Tells the collider's object, and its rigidbody's object when that is another one.</summary>
    private void Tell(ColliderState side, Collider other, Kind kind)
    {
        var go = side.Collider.GameObject;
        TellObject(go, other, kind);
        var rbObject = side.Owner?.Rigidbody.GameObject;
        if (rbObject != null && rbObject != go) TellObject(rbObject, other, kind);
    }

    private void TellObject(GameObject go, Collider other, Kind kind)
    {
        if (go.IsDestroyed) return;
        // Handlers may add or remove components: walk a copy. Disabled components are told too,
        // so a handler can wake its own behaviour.
        receivers.Clear();
        receivers.AddRange(go.Components);
        foreach (var c in receivers)
        {
            if (c.IsDestroyed) continue;
            try
            {
                switch (kind)
                {
                    case Kind.TriggerEnter when c is ITriggerHandler h:
                        h.OnTriggerEnter(other);
                        break;
                    case Kind.TriggerExit when c is ITriggerExitHandler h:
                        h.OnTriggerExit(other);
                        break;
                    case Kind.CollisionEnter when c is ICollisionHandler h:
                        h.OnCollisionEnter(other);
                        break;
                }
            }
            catch (Exception e)
            {
                HookGuard.Report(c, HandlerName(kind), e);
            }
        }
        receivers.Clear();
    }

    // A comparison rather than a comparer: sorting through a comparer allocates a delegate each time.
    private static readonly Comparison<Pair> KeyOrder = static (a, b) => a.Key.CompareTo(b.Key);
}
