using System.Numerics;
using TramTangle.Engine.Rendering;
using RlColor = Raylib_cs.Color;

namespace TramTangle.Desktop.Rendering;

/// <summary>
/// The world-space quads of each shape as last drawn. Most of a board stands still: a shape whose
/// mesh, place and colour are those of its last frame is copied from here instead of being
/// transformed and lit again. Shapes not drawn for a while are let go.
/// </summary>
public sealed class ShapeVertexCache
{
    public const int KeepFrames = 120;

    public sealed class Entry
    {
        internal ShapeMesh? Mesh;
        internal Matrix4x4 Model;
        internal Color Color;
        internal int Seen;
        internal Vector3 ViewDirection;
        internal bool Parallel;
        public Vector3[] Positions = [];
        public RlColor[] Colors = [];

        /// <summary>Vertices in use at the start of the arrays (faces turned away from the camera are left out).</summary>
        public int Count;

        /// <summary>Makes the next look-up miss.</summary>
        public void Forget() => Mesh = null;
    }

    private readonly Dictionary<object, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> stale = new();
    private int frame;
    private Vector3 viewDirection;
    private bool orthographic;

    public int Count => entries.Count;

    /// <summary>Which way the camera now drawing looks (and whether it looks in parallel): entries
    /// made for another view are made again, as which faces are turned away depends on it. (Scenes
    /// drawn into textures have cameras of their own; their shapes keep entries for their view.)</summary>
    public void SetView(Vector3 direction, bool parallel)
    {
        viewDirection = direction;
        orthographic = parallel;
    }

    /// <summary>The owner's entry; true when it already holds this mesh at this place in this colour.
    /// Otherwise the entry is marked as holding them, with room for that many vertices, for the caller to fill.</summary>
    public bool TryGet(object owner, ShapeMesh mesh, in Matrix4x4 model, Color color, int vertices, out Entry entry)
    {
        if (!entries.TryGetValue(owner, out entry!))
        {
            entry = new Entry();
            entries[owner] = entry;
        }
        entry.Seen = frame;
        if (ReferenceEquals(entry.Mesh, mesh) && entry.Model == model && entry.Color == color &&
            entry.ViewDirection == viewDirection && entry.Parallel == orthographic)
            return true;
        entry.ViewDirection = viewDirection;
        entry.Parallel = orthographic;
        entry.Mesh = mesh;
        entry.Model = model;
        entry.Color = color;
        var n = vertices;
        if (entry.Positions.Length != n)
        {
            entry.Positions = new Vector3[n];
            entry.Colors = new RlColor[n];
        }
        return false;
    }

    /// <summary>Marks the owner's entry as still in use although it was not drawn this frame.</summary>
    public void Keep(object owner)
    {
        if (entries.TryGetValue(owner, out var entry)) entry.Seen = frame;
    }

    /// <summary>Ends a frame; now and then drops the entries of shapes that were not drawn lately.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % KeepFrames != 0) return;
        stale.Clear();
        foreach (var (owner, entry) in entries)
            if (frame - entry.Seen > KeepFrames) stale.Add(owner);
        foreach (var owner in stale) entries.Remove(owner);
    }
}
