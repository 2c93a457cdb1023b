using System.Numerics;
using TramTangle.Engine.Rendering;

namespace TramTangle.Desktop.Rendering;

/// <summary>Meshes by shape, size, corner radius and detail: most objects on a board share a handful.</summary>
public sealed class ShapeMeshCache
{
    private const int MaxEntries = 1024;
    private readonly Dictionary<(ShapeKind, Vector3, float, int), ShapeMesh> meshes = new();

    public ShapeMesh Get(ShapeKind kind, Vector3 size, float cornerRadius, int detail)
    {
        var key = (kind, size, kind == ShapeKind.RoundedBox ? cornerRadius : 0f, detail);
        if (meshes.TryGetValue(key, out var mesh)) return mesh;
        // Animated sizes would grow this without bound; starting over is cheap.
        if (meshes.Count >= MaxEntries) meshes.Clear();
        mesh = ShapeMesh.Create(kind, size, cornerRadius, detail);
        meshes[key] = mesh;
        return mesh;
    }
}
