/*
 * Checks transforms against places and angles worked out by hand or afresh from local values.
 * Small tests set a pose, a parent or an angle and compare with known vectors. A seeded random
 * test mixes moves, looks and reparenting on an eight-node tree, to catch a world place or version
 * that lags behind.
 */
using System.Numerics;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Scene;

namespace TramTangle.Tests.Engine.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Child_world_position_follows_parent_translation_yaw_and_scale()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 5);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("child", parent.Transform);
        // Scale 2 makes the offset (0, 0, 2), yaw 90 turns it to (2, 0, 0), and the parent's (10,
        // 0, 5) makes it (12, 0, 5).
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // Yaw 90 turns forward (+z) to +x in this left-handed space.
        Near(new Vector3(12, 0, 5), child.Transform.Position);
        Near(new Vector3(1, 0, 0), parent.Transform.Forward);

        child.Transform.Position = new Vector3(10, 0, 3);
        Near(new Vector3(1, 0, 0), child.Transform.LocalPosition); // local +x points to world -z under yaw 90
        Near(new Vector3(10, 0, 3), child.Transform.Position);
    }

    // Moves, looks and version reads on a small tree in a seeded random order: every look finds
    // the place worked out from the local values, and a follower's version check tells exactly
    // whether the object (or an ancestor) moved since that follower last looked.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void World_places_and_versions_keep_up_with_any_order_of_moves_and_looks(int seed)
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var random = new Random(seed);
        var root = new GameObject("root");
        var nodes = new List<Transform> { root.Transform };
        // Each parent is picked from the nodes made before, so the tree has one root and no cycle.
        for (var i = 1; i < 8; i++) nodes.Add(new GameObject("n" + i, nodes[random.Next(i)]).Transform);
        var seen = nodes.ToDictionary(n => n, n => n.Version);
        var movedSinceSeen = nodes.ToDictionary(n => n, _ => false);

        bool Under(Transform node, Transform ancestor)
        {
            for (var t = node; t != null; t = t.Parent)
                if (t == ancestor) return true;
            return false;
        }
        // Normalises at each level. The check that uses it is exact, so the same products grouped
        // or normalised in another way could fail by rounding.
        Quaternion ExpectedRotation(Transform t) =>
            t.Parent == null ? t.LocalRotation : Quaternion.Normalize(t.LocalRotation * ExpectedRotation(t.Parent));
        // System.Numerics uses row vectors, so the node's own matrix comes first and the root's
        // last.
        Vector3 Expected(Transform t)
        {
            var m = Matrix4x4.Identity;
            for (var p = t; p != null; p = p.Parent) m *= p.LocalMatrix;
            return m.Translation;
        }

        for (var step = 0; step < 3000; step++)
        {
            var node = nodes[random.Next(nodes.Count)];
            switch (random.Next(6))
            {
                case 0 or 1:
                    node.LocalPosition = new Vector3(random.Next(-9, 10), random.Next(-9, 10), random.Next(-9, 10));
                    break;
                case 2:
                    if (random.Next(2) == 0) node.LocalEulerAngles = new Vector3(0, random.Next(4) * 90, 0);
                    else node.LocalScale = new Vector3(random.Next(1, 4));
                    break;
                // The guard draws a second number: about half the looks test the position, the
                // rest fall to the next case and test the rotation. Looks leave by continue, which
                // skips the marking below, as they move nothing.
                case 3 when random.Next(2) == 0:
                    var expected = Expected(node);
                    Near(expected, node.Position, 1e-4f * MathF.Max(1, expected.Length()));
                    continue;
                case 3:
                    // The world rotation, kept between moves, is exactly the one worked out afresh.
                    Assert.Equal(ExpectedRotation(node), node.Rotation);
                    continue;
                case 4:
                    Assert.Equal(movedSinceSeen[node], node.Version != seen[node]);
                    seen[node] = node.Version;
                    movedSinceSeen[node] = false;
                    continue;
                default:
                    var newParent = nodes[random.Next(nodes.Count)];
                    // Under counts a node as under itself, so this rules out both a node as its
                    // own parent and a cycle. Setting the present parent again is skipped too.
                    if (node == root.Transform || newParent == node.Parent || Under(newParent, node)) continue;
                    node.SetParent(newParent, worldPositionStays: random.Next(2) == 0);
                    break;
            }
            // Marks the node and all below it. An assignment counts as a move even if it sets the
            // value already held, and so does a reparenting that keeps the world place, so Version
            // has to change for these too.
            foreach (var n in nodes)
                if (Under(n, node)) movedSinceSeen[n] = true;
        }
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(90, 0, 0)]
    [InlineData(0, 90, 0)]
    [InlineData(0, 270, 0)]
    [InlineData(10, 200, 350)]
    [InlineData(345, 45, 15)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Euler.ToQuaternion(x, y, z);
        var back = Euler.ToQuaternion(Euler.ToEuler(q));
        // q and -q are the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f, $"{Euler.ToEuler(q)}");
        // At pitch 90 yaw and roll turn about the same axis and can't be told apart, so only the
        // rotation is compared there, not the angles.
        if (x < 89 || x > 271)
            Near(new Vector3(x, y, z), Euler.ToEuler(q), 1e-2f);
    }

    [Fact]
    public void Pitch_ninety_looks_straight_down()
    {
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Euler.ToQuaternion(90, 0, 0)));
        Near(Vector3.UnitZ, Vector3.Transform(Vector3.UnitY, Euler.ToQuaternion(90, 0, 0)));
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_unless_told_otherwise()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var a = new GameObject("a");
        a.Transform.Position = new Vector3(3, 0, 0);
        var b = new GameObject("b");
        b.Transform.Position = new Vector3(5, 1, 2);
        // The local position becomes (5, 1, 2) - (3, 0, 0) = (2, 1, 2); c below keeps its local
        // (1, 0, 0) instead and so lands at (4, 0, 0).
        b.Transform.SetParent(a.Transform);
        Near(new Vector3(5, 1, 2), b.Transform.Position);
        Near(new Vector3(2, 1, 2), b.Transform.LocalPosition);
        var c = new GameObject("c");
        c.Transform.LocalPosition = new Vector3(1, 0, 0);
        c.Transform.SetParent(a.Transform, worldPositionStays: false);
        Near(new Vector3(4, 0, 0), c.Transform.Position);
        Assert.Single(host.Context.Scenes.ActiveScene.Roots);
        // a is already c's parent, so this would close a loop.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(c.Transform));
    }

    /// <summary>
    /// The raw difference is brought within half a turn either way: 350 - 10 = 340 becomes -20. At
    /// just half a turn the result is +180, not -180.
    /// </summary>
    [Theory]
    [InlineData(10, 350, -20)]
    [InlineData(350, 10, 20)]
    [InlineData(0, 180, 180)]
    [InlineData(90, 270, 180)]
    public void Delta_angle_takes_the_short_way(float a, float b, float expected) =>
        Assert.Equal(expected, Euler.DeltaAngle(a, b), 3);
}
