using System.Numerics;
using TramTangle.Desktop.Rendering;
using TramTangle.Engine.Rendering;

namespace TramTangle.Tests.Desktop;

/// <summary>Scene meshes must face outwards (the window culls faces seen from behind) and match the
/// sizes the shapes document.</summary>
public sealed class ShapeMeshTests
{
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
        var mesh = ShapeMesh.Create(kind, new Vector3(sx, sy, sz), 0.2f);

        for (var t = 0; t < mesh.Triangles.Length; t += 3)
        {
            var a = mesh.Positions[mesh.Triangles[t]];
            var b = mesh.Positions[mesh.Triangles[t + 1]];
            var c = mesh.Positions[mesh.Triangles[t + 2]];
            var facing = Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3f);
            Assert.True(facing > 0, $"{kind}: triangle {t / 3} ({a}, {b}, {c}) faces inwards");
        }
        for (var i = 0; i < mesh.Positions.Length; i++)
            Assert.True(Vector3.Dot(mesh.Normals[i], mesh.Positions[i]) > 0, $"{kind}: normal {i} points inwards");

        var max = mesh.Positions.Aggregate(Vector3.Max);
        var min = mesh.Positions.Aggregate(Vector3.Min);
        Assert.Equal(halfX, max.X, 3);
        Assert.Equal(-halfX, min.X, 3);
        Assert.Equal(halfY, max.Y, 3);
        Assert.Equal(-halfY, min.Y, 3);
        Assert.InRange(max.Z, halfZ * 0.98f, halfZ + 1e-3f); // round outlines may fall just short on z
    }

    [Fact]
    public void A_plane_is_one_upward_face_of_size_x_by_z()
    {
        var mesh = ShapeMesh.Create(ShapeKind.Plane, new Vector3(3, 7, 2), 0);

        Assert.All(mesh.Positions, p => Assert.Equal(0f, p.Y));
        Assert.Equal(new Vector3(1.5f, 0, 1f), mesh.Positions.Aggregate(Vector3.Max));
        for (var t = 0; t < mesh.Triangles.Length; t += 3)
        {
            var a = mesh.Positions[mesh.Triangles[t]];
            var b = mesh.Positions[mesh.Triangles[t + 1]];
            var c = mesh.Positions[mesh.Triangles[t + 2]];
            Assert.True(Vector3.Cross(b - a, c - a).Y > 0, $"triangle {t / 3} faces down");
        }
    }
}
