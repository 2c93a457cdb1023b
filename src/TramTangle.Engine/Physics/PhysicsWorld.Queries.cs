/*
 * Answers rays and box overlaps in two passes: the broad phase fills a candidate list from a flat
 * rectangle, then each candidate is filtered by layer and trigger rule and tested exactly in 3D.
 * Sync has to run before candidates are collected, since it may create, move or remove fixtures.
 * The candidate and result lists are fields reused by later queries, so a caller that keeps a
 * returned list must copy it first, as the Physics methods do with ToArray or their own loops.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace TramTangle.Engine.Physics;

/// <summary>
/// Ray and box queries. Aether's tree finds candidates under the query's x–z footprint (its boxes
/// are fattened, so every candidate is re-tested); the exact test is 3D against the collider's box
/// from its world transform. Each query first syncs moved transforms so it sees this frame's
/// positions.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>How far an unlimited ray is looked along for candidates.</summary>
    private const float RayReach = 100_000f;
    /// <summary>
    /// Widens the footprint on each side, so a ray straight down at x = 0, z = 0 still searches a
    /// square from -0.001 to 0.001 instead of a single point.
    /// </summary>
    private const float FootprintPad = 1e-3f;

    private readonly QueryReportFixtureDelegate queryCallback;
    private readonly List<ColliderState> candidates = new();
    private readonly List<RaycastHit> hits = new();
    private readonly List<ColliderState> overlaps = new();

    /// <summary>
    /// Returning true tells Aether to go on with the search; false would end it at the first
    /// fixture.
    /// </summary>
    private bool CollectCandidate(Fixture fixture)
    {
        if (fixture.Tag is ColliderState cs) candidates.Add(cs);
        return true;
    }

    private void QueryFootprint(float minX, float minZ, float maxX, float maxZ)
    {
        candidates.Clear();
        var aabb = new AABB(new AVec(minX - FootprintPad, minZ - FootprintPad), new AVec(maxX + FootprintPad, maxZ + FootprintPad));
        world.QueryAABB(queryCallback, ref aabb);
    }

    /// <summary>
    /// An explicit Collide wins over the world's setting, UseGlobal defers to it, and any other
    /// value leaves triggers out.
    /// </summary>
    internal bool HitsTriggers(QueryTriggerInteraction q) =>
        q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);

    private static bool Accepts(ColliderState cs, int layerMask, bool hitTriggers) =>
        cs.Live && !cs.Removed && (layerMask & cs.LayerBit) != 0 && (hitTriggers || !cs.Collider.IsTrigger);

    /// <summary>
    /// The cap also keeps the end point finite: with an infinite distance, a zero direction
    /// component would give 0 * infinity, which is NaN. It limits only the candidate search, as the
    /// exact test still gets the caller's maxDistance.
    /// </summary>
    private void RayCandidates(Vector3 origin, Vector3 dir, float maxDistance)
    {
        var end = origin + dir * MathF.Min(maxDistance, RayReach);
        QueryFootprint(MathF.Min(origin.X, end.X), MathF.Min(origin.Z, end.Z), MathF.Max(origin.X, end.X), MathF.Max(origin.Z, end.Z));
    }

    /// <summary>
    /// Makes the direction unit length so that distances are world units: direction (0, 0, 2) with
    /// maxDistance 5 reaches 5 units, not 10. The negated comparisons also turn away NaN, which a
    /// plain "&lt;=" would let through. A false result means the query finds nothing and skips
    /// Sync.
    /// </summary>
    private static bool Normalize(ref Vector3 direction, float maxDistance)
    {
        if (!(maxDistance > 0)) return false;
        var len = direction.Length();
        if (!(len > 1e-12f) || float.IsInfinity(len)) return false;
        direction /= len;
        return true;
    }

    /// <summary>The nearest collider along the ray (ties: the older collider).</summary>
    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        hit = default;
        if (!Normalize(ref direction, maxDistance)) return false;
        Sync();
        RayCandidates(origin, direction, maxDistance);
        var hitTriggers = HitsTriggers(q);
        ColliderState? best = null;
        var bestDistance = float.PositiveInfinity;
        var bestNormal = Vector3.Zero;
        foreach (var cs in candidates)
        {
            if (!Accepts(cs, layerMask, hitTriggers)) continue;
            if (!cs.Collider.WorldBox().Raycast(origin, direction, maxDistance, out var d, out var n)) continue;
            // Candidates come in tree order, which says nothing about distance or age, so equal
            // distances are settled by the lower Serial to keep the result stable.
            if (d < bestDistance || (d == bestDistance && best != null && cs.Serial < best.Serial))
            {
                best = cs;
                bestDistance = d;
                bestNormal = n;
            }
        }
        candidates.Clear();
        if (best == null) return false;
        hit = new RaycastHit(origin + direction * bestDistance, bestNormal, bestDistance, best.Collider);
        return true;
    }

    /// <summary>Every collider along the ray, nearest first, into a reused list.</summary>
    internal List<RaycastHit> RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        // Cleared before the direction is checked, so a rejected ray returns an empty list and not
        // the hits of the previous call.
        hits.Clear();
        if (!Normalize(ref direction, maxDistance)) return hits;
        Sync();
        RayCandidates(origin, direction, maxDistance);
        var hitTriggers = HitsTriggers(q);
        foreach (var cs in candidates)
        {
            if (!Accepts(cs, layerMask, hitTriggers)) continue;
            if (cs.Collider.WorldBox().Raycast(origin, direction, maxDistance, out var d, out var n))
                hits.Add(new RaycastHit(origin + direction * d, n, d, cs.Collider));
        }
        candidates.Clear();
        hits.Sort(ByDistance);
        return hits;
    }

    /// <summary>Colliders overlapping the box, oldest first, into a reused list.</summary>
    internal List<ColliderState> OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask, QueryTriggerInteraction q)
    {
        overlaps.Clear();
        // A default quaternion is all zeros and would normalize to NaN, so it is taken as no
        // rotation.
        if (orientation.LengthSquared() < 1e-12f) orientation = Quaternion.Identity;
        var box = new OrientedBox(center, Quaternion.Normalize(orientation), halfExtents);
        Sync();
        var b = box.WorldBounds();
        QueryFootprint(b.Min.X, b.Min.Z, b.Max.X, b.Max.Z);
        var hitTriggers = HitsTriggers(q);
        foreach (var cs in candidates)
        {
            if (!Accepts(cs, layerMask, hitTriggers)) continue;
            var other = cs.Collider.WorldBox();
            if (box.Overlaps(other)) overlaps.Add(cs);
        }
        candidates.Clear();
        overlaps.Sort(BySerial);
        return overlaps;
    }

    // Comparisons rather than comparers: sorting through a comparer allocates a delegate each time.
    private static readonly Comparison<RaycastHit> ByDistance = static (a, b) =>
    {
        // List.Sort is not stable, so equal distances need the Serial to give a fixed order. State
        // must still be set on both colliders here.
        var c = a.Distance.CompareTo(b.Distance);
        return c != 0 ? c : a.Collider.State!.Serial.CompareTo(b.Collider.State!.Serial);
    };

    private static readonly Comparison<ColliderState> BySerial = static (a, b) => a.Serial.CompareTo(b.Serial);
}
