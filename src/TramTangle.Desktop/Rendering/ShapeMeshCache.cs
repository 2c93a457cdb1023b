using System.Numerics;
using TramTangle.Engine.Rendering;

namespace TramTangle.Desktop.Rendering;

/// <summary>Meshes by shape, size and corner radius: most objects on a board share a handful.</summary>
public sealed class ShapeMeshCache
{
    private const int MaxEntries = 1024;
    private readonly Dictionary<(ShapeKind, Vector3, float), ShapeMesh> meshes = new();

    public ShapeMesh Get(ShapeKind kind, Vector3 size, float cornerRadius)
    {
        var key = (kind, size, kind == ShapeKind.RoundedBox ? cornerRadius : 0f);
        if (meshes.TryGetValue(key, out var mesh)) return mesh;
        // Animated sizes would grow this without bound; starting over is cheap.
        if (meshes.Count >= MaxEntries) meshes.Clear();
        mesh = ShapeMesh.Create(kind, size, cornerRadius);
        meshes[key] = mesh;
        return mesh;
    }
}
