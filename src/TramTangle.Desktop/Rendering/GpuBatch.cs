using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace TramTangle.Desktop.Rendering;

/// <summary>What a <see cref="GpuBatch"/> draws: quads (four vertices each) or lines (two each).</summary>
public enum GpuPrimitive
{
    Quads,
    Lines,
}

/// <summary>
/// Coloured quads or lines gathered in plain arrays and drawn with a few GL calls, through the
/// same shader, quad index pattern and state as Raylib's own batch (so they look exactly as if
/// drawn vertex by vertex), without one native call per vertex. Each <see cref="Draw"/> in a window
/// frame (the window's scene and the scenes drawn into textures before it) writes into a buffer of
/// its own: the software renderer would otherwise wait for the earlier draw to be rasterised
/// before the buffer could be written again.
/// </summary>
public sealed unsafe class GpuBatch(GpuPrimitive primitive) : IDisposable
{
    // 16-bit indices reach 65536 vertices: longer runs are drawn in pieces.
    private const int QuadsPerPiece = 16384;
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;
    private const int UniformVec4 = 3;
    private const int UniformInt = 4;

    private sealed class GpuBuffers
    {
        public uint Positions, Colors;
        public int Capacity; // vertices
    }

    // Draws in one frame beyond this share buffers again (slower, never wrong).
    private const int MaxBuffers = 32;

    private readonly List<GpuBuffers> pool = new();
    private int used;
    private Vector3[] positions = new Vector3[1024];
    private RlColor[] colors = new RlColor[1024];
    private uint vao, indices;
    private bool loaded;

    /// <summary>Vertices waiting for the next <see cref="Draw"/>.</summary>
    public int VertexCount { get; private set; }

    public GpuPrimitive Primitive { get; } = primitive;

    /// <summary>Whether lines can be drawn this way: Raylib has no call for a run of lines, so they go
    /// to OpenGL itself, which may be missing under that name on this system.</summary>
    public static bool LinesAvailable => NativeGl.Available;

    /// <summary>Room for this many more vertices; returns the spans to write them into, in quads of four.</summary>
    public void Reserve(int vertices, out Span<Vector3> positionSpan, out Span<RlColor> colorSpan)
    {
        var needed = VertexCount + vertices;
        if (positions.Length < needed)
        {
            var size = Math.Max(needed, positions.Length * 2);
            Array.Resize(ref positions, size);
            Array.Resize(ref colors, size);
        }
        positionSpan = positions.AsSpan(VertexCount, vertices);
        colorSpan = colors.AsSpan(VertexCount, vertices);
        VertexCount = needed;
    }

    /// <summary>Starts a window frame: the buffers of the last one may be written again.</summary>
    public void BeginFrame()
    {
        used = 0;
        VertexCount = 0;
    }

    /// <summary>Draws the gathered quads with the current matrices and depth state, then empties the list.
    /// Raylib's own batch must have been drawn first where order matters.</summary>
    public void Draw()
    {
        var count = VertexCount;
        VertexCount = 0;
        if (count == 0) return;
        EnsureLoaded();
        var gpu = NextBuffers(count);
        fixed (Vector3* p = positions) Rlgl.UpdateVertexBuffer(gpu.Positions, p, count * sizeof(Vector3), 0);
        fixed (RlColor* c = colors) Rlgl.UpdateVertexBuffer(gpu.Colors, c, count * sizeof(RlColor), 0);

        var shader = Rlgl.GetShaderIdDefault();
        var locs = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(shader);
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        var white = stackalloc float[] { 1f, 1f, 1f, 1f };
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], white, UniformVec4, 1);
        var slot = 0;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &slot, UniformInt, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(Rlgl.GetTextureIdDefault());

        Rlgl.EnableVertexArray(vao);
        var position = (uint)locs[(int)ShaderLocationIndex.VertexPosition];
        var colour = (uint)locs[(int)ShaderLocationIndex.VertexColor];
        if (Primitive == GpuPrimitive.Lines)
        {
            Rlgl.EnableVertexBuffer(gpu.Positions);
            Rlgl.SetVertexAttribute(position, 3, GlFloat, false, 0, 0);
            Rlgl.EnableVertexAttribute(position);
            Rlgl.EnableVertexBuffer(gpu.Colors);
            Rlgl.SetVertexAttribute(colour, 4, GlUnsignedByte, true, 0, 0);
            Rlgl.EnableVertexAttribute(colour);
            NativeGl.DrawLines(count);
        }
        else for (var first = 0; first < count; first += QuadsPerPiece * 4)
        {
            var vertices = Math.Min(count - first, QuadsPerPiece * 4);
            Rlgl.EnableVertexBuffer(gpu.Positions);
            Rlgl.SetVertexAttribute(position, 3, GlFloat, false, 0, first * sizeof(Vector3));
            Rlgl.EnableVertexAttribute(position);
            Rlgl.EnableVertexBuffer(gpu.Colors);
            Rlgl.SetVertexAttribute(colour, 4, GlUnsignedByte, true, 0, first * sizeof(RlColor));
            Rlgl.EnableVertexAttribute(colour);
            Rlgl.EnableVertexBufferElement(indices);
            Rlgl.DrawVertexArrayElements(0, vertices / 4 * 6, null);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;
        vao = Rlgl.LoadVertexArray();
        if (Primitive == GpuPrimitive.Lines) return;
        Rlgl.EnableVertexArray(vao);
        // The quad pattern of Raylib's batch: 0-1-2 and 0-2-3.
        var pattern = new ushort[QuadsPerPiece * 6];
        for (int q = 0, k = 0; q < QuadsPerPiece; q++, k += 6)
        {
            var v = (ushort)(q * 4);
            pattern[k] = v;
            pattern[k + 1] = (ushort)(v + 1);
            pattern[k + 2] = (ushort)(v + 2);
            pattern[k + 3] = v;
            pattern[k + 4] = (ushort)(v + 2);
            pattern[k + 5] = (ushort)(v + 3);
        }
        fixed (ushort* p = pattern) indices = Rlgl.LoadVertexBufferElement(p, pattern.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
    }

    private GpuBuffers NextBuffers(int vertices)
    {
        if (used == MaxBuffers) used = 0;
        if (used == pool.Count) pool.Add(new GpuBuffers());
        var gpu = pool[used++];
        if (gpu.Capacity < vertices)
        {
            if (gpu.Capacity > 0)
            {
                Rlgl.UnloadVertexBuffer(gpu.Positions);
                Rlgl.UnloadVertexBuffer(gpu.Colors);
            }
            var capacity = Math.Max(vertices, Math.Max(4096, gpu.Capacity * 2));
            gpu.Positions = Rlgl.LoadVertexBuffer(null, capacity * sizeof(Vector3), true);
            gpu.Colors = Rlgl.LoadVertexBuffer(null, capacity * sizeof(RlColor), true);
            gpu.Capacity = capacity;
        }
        return gpu;
    }

    public void Dispose()
    {
        if (!loaded || !Raylib.IsWindowReady()) return;
        foreach (var gpu in pool)
        {
            Rlgl.UnloadVertexBuffer(gpu.Positions);
            Rlgl.UnloadVertexBuffer(gpu.Colors);
        }
        pool.Clear();
        if (indices != 0) Rlgl.UnloadVertexBuffer(indices);
        Rlgl.UnloadVertexArray(vao);
        loaded = false;
    }
}
