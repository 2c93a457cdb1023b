/*
 * Checks which colliders a box query returns and in what order. The table-driven test places one
 * box at the origin and compares OverlapBox and CheckBox with the exact geometry, including turned
 * boxes. The other test builds a scattered set and narrows it by trigger, layer and enabled state,
 * then copies and destroys objects to show that results stay in creation order.
 */
using System.Numerics;
using TramTangle.Engine.Scene;

namespace TramTangle.Tests.Engine.Physics;

using TramTangle.Engine.Physics;
using static PhysicsScene;

public class OverlapBoxTests
{
    private static readonly Quaternion Yaw45 = Euler.ToQuaternion(0, 45, 0);

    /// <summary>
    /// Boxes that only touch do not overlap. Turned by 45°, a half extent of 0.5 reaches 0.5 × √2 ≈
    /// 0.707 along x. A turned query at 1.2 therefore starts at 0.493, inside the box's face at
    /// 0.5, while an unturned one starts at 0.7. The small query at 0.75 starts at 0.65 and meets
    /// the turned box's corner; at 0.85 it starts at 0.75 and misses.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Quaternion, bool, bool> Cases => new()
    {
        // case, query centre, half extents, query rotation, collider yawed 45°, expected overlap
        { "overlapping", new(0.95f, 0, 0), new(0.5f), Quaternion.Identity, false, true },
        { "0.05 apart (inside the fattened tree box)", new(1.05f, 0, 0), new(0.5f), Quaternion.Identity, false, false },
        { "faces touching", new(1f, 0, 0), new(0.5f), Quaternion.Identity, false, false },
        { "above the box", new(0, 1.05f, 0), new(0.5f), Quaternion.Identity, false, false },
        { "unturned query short of the box", new(1.2f, 0, 0), new(0.5f), Quaternion.Identity, false, false },
        { "turned query reaches it with a corner", new(1.2f, 0, 0), new(0.5f), Yaw45, false, true },
        { "small query beside an unturned box", new(0.75f, 0, 0), new(0.1f), Quaternion.Identity, false, false },
        { "small query meets the turned box's corner", new(0.75f, 0, 0), new(0.1f), Quaternion.Identity, true, true },
        { "small query past the turned box's corner", new(0.85f, 0, 0), new(0.1f), Quaternion.Identity, true, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void OverlapIsExactOrientedBoxTest(string name, Vector3 center, Vector3 half, Quaternion rotation, bool turned, bool expected)
    {
        // The name only labels the case in the test output.
        _ = name;
        using var host = NewHost();
        using var entered = host.Enter();
        var box = Box("Box", Vector3.Zero);
        if (turned) box.Transform.Rotation = Yaw45;
        // No step runs between turning the box and this query, so the query has to use the current
        // transform.
        var found = Physics.OverlapBox(center, half, rotation);
        Assert.Equal(expected ? new Collider[] { box } : [], found);
        Assert.Equal(expected, Physics.CheckBox(center, half, rotation));
    }

    [Fact]
    public void ResultsFollowCreationOrderAndFilters()
    {
        using var host = NewHost();
        using var entered = host.Enter();
        // Scattered so Aether's tree order differs from creation order.
        float[] xs = [3f, -2f, 0.5f, 2f, -1f, 0f];
        // All centres lie well inside the query's half extent of 5, so only the filters below
        // decide what is found.
        var colliders = xs.Select((x, i) => Box("C" + i, new Vector3(x, 0, (i % 3) * 0.3f), new Vector3(0.4f))).ToList();
        colliders[1].IsTrigger = true;
        colliders[4].GameObject.Layer = 9;
        colliders[5].Enabled = false;
        host.Step();

        var everything = Physics.OverlapBox(Vector3.Zero, new Vector3(5), Quaternion.Identity);
        // Triggers are included by default, while the disabled C5 is left out.
        Assert.Equal(["C0", "C1", "C2", "C3", "C4"], Names(everything));
        Assert.Equal(["C0", "C2", "C3", "C4"],
            Names(Physics.OverlapBox(Vector3.Zero, new Vector3(5), Quaternion.Identity, Physics.AllLayers, QueryTriggerInteraction.Ignore)));
        Assert.Equal(["C0", "C1", "C2", "C3"], Names(Physics.OverlapBox(Vector3.Zero, new Vector3(5), Quaternion.Identity, 1 << 0)));
        // The mask holds one bit per layer, so 1 << 9 selects layer 9 alone.
        Assert.Equal(["C4"], Names(Physics.OverlapBox(Vector3.Zero, new Vector3(5), Quaternion.Identity, 1 << 9)));

        // A copy is younger than every original; the destroyed original is gone.
        var copy = Objects.Instantiate(colliders[0].GameObject);
        copy.Name = "Copy";
        Objects.DestroyImmediate(colliders[2].GameObject);
        // Smaller than the five colliders now in reach: the query fills it with the oldest three,
        // returns 3 and drops the rest without an error.
        var buffer = new Collider[3];
        var n = Physics.OverlapBoxNonAlloc(Vector3.Zero, new Vector3(5), buffer, Quaternion.Identity);
        Assert.Equal(3, n);
        Assert.Equal(["C0", "C1", "C3"], Names(buffer));
        // The copy shares C0's position yet comes last, so order depends on age and not on place.
        Assert.Equal("Copy", Physics.OverlapBox(Vector3.Zero, new Vector3(5), Quaternion.Identity).Last().Name);
    }
}
