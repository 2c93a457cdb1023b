/*
 * Checks ray queries against boxes whose hit distances can be worked out by hand. BuildRow and
 * RowCases cover sorting, range, layer masks and trigger rules along one axis, while VolumeCases
 * covers scaled and turned boxes. The remaining tests cover colliders that must be passed over and
 * what a hit on a child collider reports. Queries run straight after the scene is built or
 * changed, mostly without a step, so they must see the current transforms and active states.
 */
using System.Numerics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;

namespace TramTangle.Tests.Engine.Physics;

using TramTangle.Engine.Physics;
using static PhysicsScene;

public class RaycastTests
{
    /// <summary>
    /// Used both as a layer number and, shifted, as a mask: 1 &lt;&lt; 8 selects this layer alone.
    /// It is part of DefaultRaycastLayers, as the "defaults" case expects Grid6.
    /// </summary>
    private const int GridLayer = 8;

    /// <summary>Unit boxes along +x: solid at 2, trigger at 4, solid on GridLayer at 6, solid on
    /// Ignore Raycast at 8. Created out of x order so ties and sorting are not creation order by luck.</summary>
    private static void BuildRow()
    {
        Layers.SetName(GridLayer, "GridLayer");
        Box("Grid6", new Vector3(6, 0, 0), layer: GridLayer);
        Box("Solid2", new Vector3(2, 0, 0));
        Box("Ignored8", new Vector3(8, 0, 0), layer: Layers.IgnoreRaycast);
        Box("Trigger4", new Vector3(4, 0, 0), trigger: true);
    }

    /// <summary>
    /// The near faces are at 1.5, 3.5, 5.5 and 7.5. A range of 3.4 stops short of the trigger and
    /// 3.5 just reaches it, so the maximum distance is inclusive. No case may expect an empty list,
    /// because the test reads expected[0].
    /// </summary>
    public static TheoryData<string, int, QueryTriggerInteraction, bool, float, string[]> RowCases => new()
    {
        // case, mask, trigger interaction, global hit-triggers, max distance, expected hits
        { "defaults", Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, true, float.PositiveInfinity, ["Solid2", "Trigger4", "Grid6"] },
        { "all layers", Physics.AllLayers, QueryTriggerInteraction.UseGlobal, true, float.PositiveInfinity, ["Solid2", "Trigger4", "Grid6", "Ignored8"] },
        { "ignore triggers", Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, true, float.PositiveInfinity, ["Solid2", "Grid6"] },
        { "global off", Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, false, float.PositiveInfinity, ["Solid2", "Grid6"] },
        { "collide beats global", Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide, false, float.PositiveInfinity, ["Solid2", "Trigger4", "Grid6"] },
        { "grid only", 1 << GridLayer, QueryTriggerInteraction.UseGlobal, true, float.PositiveInfinity, ["Grid6"] },
        { "short", Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, true, 3.4f, ["Solid2"] },
        { "reach trigger face", Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, true, 3.5f, ["Solid2", "Trigger4"] },
    };

    [Theory]
    [MemberData(nameof(RowCases))]
    public void RaycastAllSortsByDistanceAndFiltersLayersAndTriggers(string name, int mask, QueryTriggerInteraction q,
        bool globalHitsTriggers, float maxDistance, string[] expected)
    {
        _ = name;
        using var host = NewHost();
        using var entered = host.Enter();
        BuildRow();
        // Matters only for the UseGlobal cases; Ignore and Collide decide for themselves, as
        // "collide beats global" shows with this set to false.
        Physics.QueriesHitTriggers = globalHitsTriggers;
        var ray = new Ray(new Vector3(0, 0, 0), Vector3.UnitX);

        var all = Physics.RaycastAll(ray, maxDistance, mask, q);
        Assert.Equal(expected, Names(all.Select(h => h.Collider)));
        for (var i = 0; i < all.Length; i++)
        {
            // The last character of a box's name is its centre x, and half a unit less is its near
            // face: "Trigger4" gives 3.5. Boxes added to the row must keep to one-digit names like
            // these.
            var x = int.Parse(all[i].Collider.Name[^1..]) - 0.5f;
            Assert.Equal(x, all[i].Distance, 4);
            Assert.Equal(new Vector3(x, 0, 0), all[i].Point);
            Assert.Equal(-Vector3.UnitX, all[i].Normal);
        }

        // The single-hit query must agree with the head of the sorted list under the same filters.
        var any = Physics.Raycast(ray, out var first, maxDistance, mask, q);
        Assert.Equal(expected.Length > 0, any);
        Assert.Equal(expected[0], first.Collider.Name);
    }

    [Fact]
    public void OriginInsideInactiveAndDisabledCollidersAreNotHit()
    {
        using var host = NewHost();
        using var entered = host.Enter();
        BuildRow();
        var solid = Objects.FindObjectsOfType<BoxCollider>().Single(c => c.Name == "Solid2");
        var trigger = Objects.FindObjectsOfType<BoxCollider>().Single(c => c.Name == "Trigger4");
        string? FirstFrom(float x) =>
            Physics.Raycast(new Vector3(x, 0, 0), Vector3.UnitX, out var hit) ? hit.Collider.Name : null;

        Assert.Equal("Solid2", FirstFrom(0));
        // The origin 2.2 is inside Solid2, which covers 1.5 to 2.5, so that box is passed over and
        // the trigger behind it is found.
        Assert.Equal("Trigger4", FirstFrom(2.2f));

        solid.Enabled = false;
        Assert.Equal("Trigger4", FirstFrom(0));
        trigger.GameObject.SetActive(false);
        Assert.Equal("Grid6", FirstFrom(0));
        // Asked both before and after stepping: the change shows at once, and later steps don't
        // bring the colliders back.
        host.Step(2);
        Assert.Equal("Grid6", FirstFrom(0));

        solid.Enabled = true;
        trigger.GameObject.SetActive(true);
        Assert.Equal("Solid2", FirstFrom(0));

        // Moved by code and asked at once, without a step in between.
        solid.Transform.Position = new Vector3(2, 5, 0);
        Assert.Equal("Trigger4", FirstFrom(0));
        // Gone for the very next query, with no step needed.
        Objects.DestroyImmediate(trigger.GameObject);
        Assert.Equal("Grid6", FirstFrom(0));
    }

    /// <summary>
    /// At 45° the unit box is a diamond in the xz plane with half diagonal √0.5 ≈ 0.707. A ray at z
    /// = -0.3 meets it at x = -(0.707 - 0.3) = -0.407, which is 4.593 from x = -5, or 5.3 - √0.5.
    /// At z = 0.75 it passes outside the corner, while z = 0.6 hits the turned box but misses the
    /// straight one, whose side is at 0.5.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, float, bool, float, Vector3> VolumeCases => new()
    {
        // ray origin, direction, box euler angles, box height, expected hit, distance, normal
        { new(0, 10, 0), -Vector3.UnitY, Vector3.Zero, 1f, true, 9.5f, Vector3.UnitY },
        { new(-5, 0.9f, 0), Vector3.UnitX, Vector3.Zero, 1f, false, 0, Vector3.Zero },
        { new(-5, 0.9f, 0), Vector3.UnitX, Vector3.Zero, 2f, true, 4.5f, -Vector3.UnitX },
        { new(-5, 0, -0.3f), Vector3.UnitX, new(0, 45, 0), 1f, true, 5.3f - MathF.Sqrt(0.5f), Vector3.Normalize(new(-1, 0, -1)) },
        { new(-5, 0, 0.6f), Vector3.UnitX, new(0, 45, 0), 1f, true, 5.6f - MathF.Sqrt(0.5f), Vector3.Normalize(new(-1, 0, 1)) },
        { new(-5, 0, 0.75f), Vector3.UnitX, new(0, 45, 0), 1f, false, 0, Vector3.Zero },
        { new(-5, 0, 0.6f), Vector3.UnitX, Vector3.Zero, 1f, false, 0, Vector3.Zero },
        // Tilted 90° about x: the 2-unit height now lies along z, and the box spans y 0..1.
        { new(0, 10, 0.9f), -Vector3.UnitY, new(90, 0, 0), 2f, true, 9f, Vector3.UnitY },
        { new(-5, 0.5f, 0.9f), Vector3.UnitX, new(90, 0, 0), 2f, true, 4.5f, -Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(VolumeCases))]
    public void RaysTestTheFullOrientedBox(Vector3 origin, Vector3 direction, Vector3 euler, float height,
        bool expectHit, float distance, Vector3 normal)
    {
        using var host = NewHost();
        using var entered = host.Enter();
        var box = Box("Box", Vector3.Zero);
        // Height comes from the scale, so the world matrix (not just the size) shapes the volume.
        box.Transform.LocalScale = new Vector3(1, height, 1);
        // Lifts the centre so that the upright box keeps its bottom at y -0.5. Height 2 gives
        // centre 0.5 and a span of -0.5 to 1.5, which is why the ray at y 0.9 hits only the taller
        // box.
        box.Transform.Position = new Vector3(0, (height - 1) / 2, 0);
        box.Transform.EulerAngles = euler;

        var hit = Physics.Raycast(origin, direction, out var h);
        Assert.Equal(expectHit, hit);
        // Miss cases carry a zero distance and normal only to fill the row; they are not compared.
        if (!expectHit) return;
        Assert.Same(box, h.Collider);
        Assert.Equal(distance, h.Distance, 4);
        Assert.True(Vector3.Distance(origin + direction * distance, h.Point) < 1e-4f);
        Assert.True(Vector3.Distance(normal, h.Normal) < 1e-4f, $"normal {h.Normal}");
    }

    [Fact]
    public void HitOnChildColliderNamesTheBody()
    {
        using var host = NewHost();
        using var entered = host.Enter();
        var root = new GameObject("Car");
        var rb = root.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        var part = new GameObject("Door", root.Transform);
        part.Transform.LocalPosition = new Vector3(3, 0, 0);
        var col = part.AddComponent<CapsuleCollider>();
        // Direction 2 lays the capsule along z, so with height 2 its ends are at z -1 and 1.
        col.Direction = 2;
        col.Radius = 0.25f;
        col.Height = 2;

        // The ray passes through the root, which has no collider, and the door only covers x 2.75
        // to 3.25. If something is hit after all, the message names it.
        Assert.True(Physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out var miss) == false, miss.Collider?.Name);
        Assert.True(Physics.Raycast(new Vector3(3.2f, 0, -5), Vector3.UnitZ, out var hit));
        Assert.Same(col, hit.Collider);
        // From z -5 to the end at z -1 is 4. A rounded cap would be met at 4.1 this far (0.2) off
        // the axis, so the test holds the capsule to a flat, box-like end.
        Assert.Equal(4f, hit.Distance, 4);
        Assert.Same(rb, hit.Rigidbody);
        // The hit's transform is that of the body, not of the door; code that needs the part must
        // go through Collider.
        Assert.Same(root.Transform, hit.Transform);
    }
}
