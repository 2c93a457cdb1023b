using System.Numerics;
using TramTangle.Engine.Rendering;

namespace TramTangle.Desktop.Rendering;

/// <summary>
/// A low-poly mesh of one shape in the object's space: quads wound so that their faces point out
/// of the shape (a triangle is a quad with its last corner repeated, so every shape draws in one
/// mode and consecutive shapes share a draw call), per-vertex normals for shading, and edge loops
/// for outlines. Round shapes come in a few levels of detail; small ones on screen take the coarsest.
/// </summary>
public sealed class ShapeMesh
{
    public const int DetailLevels = 3;

    private static readonly int[] RoundSlices = [8, 12, 18];
    private static readonly int[] HemisphereRings = [2, 3, 4];
    private static readonly int[] CornerSegments = [2, 3, 4];

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }

    /// <summary>Four indices per quad, in order around it.</summary>
    public int[] Quads { get; }

    /// <summary>Closed loops of points drawn as lines for the dark outline.</summary>
    public IReadOnlyList<Vector3[]> EdgeLoops { get; }

    /// <summary>Open segments (pairs of points) drawn as lines for the dark outline.</summary>
    public IReadOnlyList<(Vector3 A, Vector3 B)> EdgeSegments { get; }

    private ShapeMesh(Builder b)
    {
        Positions = b.Positions.ToArray();
        Normals = b.Normals.ToArray();
        Quads = b.QuadIndices.ToArray();
        EdgeLoops = b.Loops.ToArray();
        EdgeSegments = b.Segments.ToArray();
    }

    /// <summary>Picks a level of detail (0 coarsest) for a round shape about this many pixels across.</summary>
    public static int DetailFor(float pixels) => pixels < 20f ? 0 : pixels < 48f ? 1 : 2;

    public static ShapeMesh Create(ShapeKind kind, Vector3 size, float cornerRadius, int detail = DetailLevels - 1)
    {
        detail = Math.Clamp(detail, 0, DetailLevels - 1);
        var slices = RoundSlices[detail];
        var b = new Builder(HemisphereRings[detail]);
        switch (kind)
        {
            case ShapeKind.Box:
                b.Prism(RectOutline(size.X, size.Z), size.Y, smoothSides: false, sideEdges: true);
                break;
            case ShapeKind.RoundedBox:
                var r = Math.Clamp(cornerRadius, 0f, MathF.Min(size.X, size.Z) / 2f);
                if (r <= 1e-4f) b.Prism(RectOutline(size.X, size.Z), size.Y, smoothSides: false, sideEdges: true);
                else b.Prism(RoundedRectOutline(size.X, size.Z, r, CornerSegments[detail]), size.Y, smoothSides: true, sideEdges: false);
                break;
            case ShapeKind.Cylinder:
                b.Prism(CircleOutline(size.X / 2f, slices), size.Y, smoothSides: true, sideEdges: false);
                break;
            case ShapeKind.Sphere:
                b.Sphere(size.X / 2f, 0f, slices);
                b.Loops.Add(Ring(CircleOutline(size.X / 2f, slices), 0f));
                break;
            case ShapeKind.Capsule:
                var radius = size.X / 2f;
                var middle = MathF.Max(0f, size.Y - size.X);
                b.Sphere(radius, middle / 2f, slices);
                if (middle > 0) b.Sides(CircleOutline(radius, slices), -middle / 2f, middle / 2f, smooth: true);
                b.Loops.Add(Ring(CircleOutline(radius, slices), middle / 2f));
                if (middle > 0) b.Loops.Add(Ring(CircleOutline(radius, slices), -middle / 2f));
                break;
            case ShapeKind.Plane:
                var outline = RectOutline(size.X, size.Z);
                b.Cap(outline, 0f, Vector3.UnitY);
                b.Loops.Add(Ring(outline, 0f));
                break;
        }
        return new ShapeMesh(b);
    }

    // Outlines in the x–z plane, in order around the shape.
    private static Vector2[] RectOutline(float w, float d)
    {
        float x = w / 2f, z = d / 2f;
        return [new(x, z), new(-x, z), new(-x, -z), new(x, -z)];
    }

    private static Vector2[] CircleOutline(float radius, int slices)
    {
        var pts = new Vector2[slices];
        for (var i = 0; i < slices; i++)
        {
            var a = MathF.Tau * i / slices;
            pts[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        return pts;
    }

    private static Vector2[] RoundedRectOutline(float w, float d, float r, int segments)
    {
        var pts = new List<Vector2>();
        Vector2[] centres = [new(w / 2 - r, d / 2 - r), new(-w / 2 + r, d / 2 - r), new(-w / 2 + r, -d / 2 + r), new(w / 2 - r, -d / 2 + r)];
        for (var c = 0; c < 4; c++)
        {
            for (var s = 0; s <= segments; s++)
            {
                var a = MathF.PI / 2f * (c + s / (float)segments);
                pts.Add(centres[c] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
            }
        }
        return pts.ToArray();
    }

    private static Vector3[] Ring(Vector2[] outline, float y) => outline.Select(p => new Vector3(p.X, y, p.Y)).ToArray();

    private sealed class Builder(int hemisphereRings)
    {
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<int> QuadIndices = new();
        public readonly List<Vector3[]> Loops = new();
        public readonly List<(Vector3, Vector3)> Segments = new();

        private int Vertex(Vector3 p, Vector3 n)
        {
            Positions.Add(p);
            Normals.Add(n);
            return Positions.Count - 1;
        }

        private bool FacesAlong(int a, int b, int c, Vector3 outward) =>
            Vector3.Dot(Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]), outward) >= 0;

        /// <summary>Adds a triangle (as a quad with c twice), turned so that its face points along outward.</summary>
        private void Triangle(int a, int b, int c, Vector3 outward)
        {
            if (!FacesAlong(a, b, c, outward)) (b, c) = (c, b);
            QuadIndices.AddRange([a, b, c, c]);
        }

        /// <summary>Adds a planar-ish quad a-b-c-d, turned so that its face points along outward.</summary>
        private void Quad(int a, int b, int c, int d, Vector3 outward)
        {
            if (!FacesAlong(a, b, c, outward)) (b, d) = (d, b);
            QuadIndices.AddRange([a, b, c, d]);
        }

        public void Prism(Vector2[] outline, float height, bool smoothSides, bool sideEdges)
        {
            var top = height / 2f;
            Cap(outline, top, Vector3.UnitY);
            Cap(outline, -top, -Vector3.UnitY);
            Sides(outline, -top, top, smoothSides);
            Loops.Add(Ring(outline, top));
            Loops.Add(Ring(outline, -top));
            if (sideEdges)
                foreach (var p in outline)
                    Segments.Add((new Vector3(p.X, -top, p.Y), new Vector3(p.X, top, p.Y)));
        }

        public void Cap(Vector2[] outline, float y, Vector3 normal)
        {
            var first = Positions.Count;
            foreach (var p in outline) Vertex(new Vector3(p.X, y, p.Y), normal);
            // Convex outlines: a fan from the first corner, two slices to a quad.
            var i = 1;
            for (; i + 2 < outline.Length; i += 2) Quad(first, first + i, first + i + 1, first + i + 2, normal);
            if (i + 1 < outline.Length) Triangle(first, first + i, first + i + 1, normal);
        }

        public void Sides(Vector2[] outline, float bottom, float top, bool smooth)
        {
            var n = outline.Length;
            for (var i = 0; i < n; i++)
            {
                var p = outline[i];
                var q = outline[(i + 1) % n];
                var edge = q - p;
                var flat = new Vector3(edge.Y, 0, -edge.X);
                if (Vector3.Dot(flat, new Vector3(p.X + q.X, 0, p.Y + q.Y)) < 0) flat = -flat;
                flat = Vector3.Normalize(flat);
                var np = smooth ? Vector3.Normalize(new Vector3(p.X, 0, p.Y)) : flat;
                var nq = smooth ? Vector3.Normalize(new Vector3(q.X, 0, q.Y)) : flat;
                var a = Vertex(new Vector3(p.X, bottom, p.Y), np);
                var b = Vertex(new Vector3(q.X, bottom, q.Y), nq);
                var c = Vertex(new Vector3(q.X, top, q.Y), nq);
                var d = Vertex(new Vector3(p.X, top, p.Y), np);
                Quad(a, b, c, d, flat);
            }
        }

        /// <summary>A sphere split at the equator, the halves moved apart by offset each way (a
        /// capsule's ends; 0 for a plain sphere).</summary>
        public void Sphere(float radius, float offset, int slices)
        {
            Hemisphere(radius, offset, slices, upper: true);
            Hemisphere(radius, -offset, slices, upper: false);
        }

        private void Hemisphere(float radius, float yOffset, int slices, bool upper)
        {
            var rings = hemisphereRings;
            var grid = new int[rings + 1, slices];
            for (var r = 0; r <= rings; r++)
            {
                // r = 0 is the pole, r = rings the equator.
                var phi = MathF.PI / 2f * r / rings;
                var y = MathF.Cos(phi) * (upper ? 1 : -1);
                var s = MathF.Sin(phi);
                for (var k = 0; k < slices; k++)
                {
                    var a = MathF.Tau * k / slices;
                    var n = new Vector3(s * MathF.Cos(a), y, s * MathF.Sin(a));
                    grid[r, k] = Vertex(n * radius + new Vector3(0, yOffset, 0), n);
                }
            }
            for (var r = 0; r < rings; r++)
            {
                for (var k = 0; k < slices; k++)
                {
                    var k1 = (k + 1) % slices;
                    int a = grid[r, k], b = grid[r, k1], c = grid[r + 1, k1], d = grid[r + 1, k];
                    var outward = Normals[a] + Normals[b] + Normals[c] + Normals[d];
                    // Next to the pole two corners meet: a triangle is enough.
                    if (r == 0) Triangle(a, c, d, outward);
                    else Quad(a, b, c, d, outward);
                }
            }
        }
    }
}
