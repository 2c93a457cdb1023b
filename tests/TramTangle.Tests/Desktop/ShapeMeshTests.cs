/*
 * Checks the geometry that ShapeMesh.Create returns, using only its positions, normals and corner
 * indices. Faces turns the indices, taken in fours, into triangles, and the solid and plane tests
 * judge the winding of those triangles by cross products. Sizes are read from the bounding box of
 * the positions.
 */
using System.Numerics;
using TramTangle.Desktop.Rendering;
using TramTangle.Engine.Rendering;

namespace TramTangle.Tests.Desktop;

/// <summary>Scene meshes must face outwards (the window culls faces seen from behind) and match the
/// sizes the shapes document, at every level of detail.</summary>
public sealed class ShapeMeshTests
{
    /// <summary>
    /// Each row gives the size passed in and then the expected half extents. Sizes a shape doesn't
    /// use are set to odd values such as 9 or 5, so a mesh that used them would miss its extents.
    /// </summary>
    [Theory]
    [InlineData(ShapeKind.Box, 2f, 0.5f, 1f, 1f, 0.25f, 0.5f)]
    [InlineData(ShapeKind.RoundedBox, 2f, 0.5f, 1f, 1f, 0.25f, 0.5f)]
    [InlineData(ShapeKind.Cylinder, 0.8f, 1.2f, 5f, 0.4f, 0.6f, 0.4f)]
    [InlineData(ShapeKind.Sphere, 0.6f, 9f, 9f, 0.3f, 0.3f, 0.3f)]
    [InlineData(ShapeKind.Capsule, 0.4f, 1.4f, 3f, 0.2f, 0.7f, 0.2f)]
    [InlineData(ShapeKind.Capsule, 0.8f, 0.4f, 3f, 0.4f, 0.4f, 0.4f)] // shorter than wide: a sphere
    public void Solid_meshes_face_outwards_and_have_the_documented_size(ShapeKind kind, float sx, float sy, float sz,
        float halfX, float halfY, float halfZ)
    {
        for (var detail = 0; detail < ShapeMesh.DetailLevels; detail++)
        {
            var mesh = ShapeMesh.Create(kind, new Vector3(sx, sy, sz), 0.2f, detail);

            Assert.Equal(0, mesh.Quads.Length % 4);
            foreach (var (a, b, c) in Faces(mesh))
            {
                // The cross product follows the corner order, and the third point is the
                // triangle's centre. These solids are convex and centred on the origin, so an
                // outward face has a positive dot product with its own centre.
                var facing = Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3f);
                Assert.True(facing > 0, $"{kind} detail {detail}: face ({a}, {b}, {c}) faces inwards");
            }
            for (var i = 0; i < mesh.Positions.Length; i++)
                Assert.True(Vector3.Dot(mesh.Normals[i], mesh.Positions[i]) > 0, $"{kind} detail {detail}: normal {i} points inwards");

            // Max and Min work on each component separately, so the result is a corner of the
            // bounding box and need not be a vertex.
            var max = mesh.Positions.Aggregate(Vector3.Max);
            var min = mesh.Positions.Aggregate(Vector3.Min);
            Assert.Equal(halfX, max.X, 3);
            Assert.Equal(-halfX, min.X, 3);
            Assert.Equal(halfY, max.Y, 3);
            Assert.Equal(-halfY, min.Y, 3);
            // For the cylinder, with a half depth of 0.4, this accepts 0.38 to 0.401.
            Assert.InRange(max.Z, halfZ * 0.95f, halfZ + 1e-3f); // round outlines may fall just short on z
        }
    }

    [Fact]
    public void Finer_detail_means_more_facets_and_small_shapes_take_the_coarsest()
    {
        var counts = Enumerable.Range(0, ShapeMesh.DetailLevels)
            .Select(d => ShapeMesh.Create(ShapeKind.Cylinder, Vector3.One, 0, d).Quads.Length).ToArray();
        // Pairs each level with the next one, so a single equal or falling step fails, and the
        // message lists the counts.
        Assert.True(counts.Zip(counts.Skip(1)).All(p => p.First < p.Second), string.Join(", ", counts));
        Assert.Equal(0, ShapeMesh.DetailFor(10));
        Assert.Equal(ShapeMesh.DetailLevels - 1, ShapeMesh.DetailFor(400));
    }

    [Fact]
    public void A_plane_is_one_upward_face_of_size_x_by_z()
    {
        // The height of 7 must have no effect: y stays 0, and 3 by 2 gives a far corner at (1.5,
        // 0, 1).
        var mesh = ShapeMesh.Create(ShapeKind.Plane, new Vector3(3, 7, 2), 0);

        Assert.All(mesh.Positions, p => Assert.Equal(0f, p.Y));
        Assert.Equal(new Vector3(1.5f, 0, 1f), mesh.Positions.Aggregate(Vector3.Max));
        Assert.All(Faces(mesh), f => Assert.True(Vector3.Cross(f.B - f.A, f.C - f.A).Y > 0, $"face {f} faces down"));
    }

    /// <summary>The two triangles of every quad (one when its last corners coincide).</summary>
    private static IEnumerable<(Vector3 A, Vector3 B, Vector3 C)> Faces(ShapeMesh mesh)
    {
        var p = mesh.Positions;
        var q = mesh.Quads;
        for (var i = 0; i < q.Length; i += 4)
        {
            yield return (p[q[i]], p[q[i + 1]], p[q[i + 2]]);
            // A repeated last index marks a triangle. Its second half would have no area and a
            // zero cross product, which would fail the strict facing checks.
            if (q[i + 3] != q[i + 2]) yield return (p[q[i]], p[q[i + 2]], p[q[i + 3]]);
        }
    }
}
