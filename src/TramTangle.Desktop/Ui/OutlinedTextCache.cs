using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using TramTangle.Desktop.Text;
using RlColor = Raylib_cs.Color;

namespace TramTangle.Desktop.Ui;

/// <summary>
/// Outlined text lines drawn once into small render textures and copied to the window from then
/// on: an outline is eight copies of the glyphs around the fill, nine times the text's pixels for
/// the software renderer to blend every frame. A line is kept while it is drawn with the same
/// text, size, weight and colours; it is made on the second frame it is seen, so text that
/// changes every frame (a count running up, a size tween) is drawn directly as before.
/// The texture holds the nine passes blended as they would be on the window (the colour and how
/// much of the window each pixel covers), so copying it gives the same pixels, up to rounding.
/// </summary>
public sealed class OutlinedTextCache : IDisposable
{
    /// <summary>Window frames a line may go undrawn before its texture is let go.</summary>
    public const int IdleFrames = 60;

    private const int PoolLimit = 16;

    // OpenGL blend factors and equation for the texture's own blending.
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private readonly FontSet fonts;
    private readonly Dictionary<Key, Entry> entries = new();
    private readonly List<Key> gone = new();
    private readonly List<(RenderTexture2D Target, int Since)> pool = new();
    private int frame;

    public OutlinedTextCache(FontSet fonts) => this.fonts = fonts;

    /// <summary>Lines with a texture.</summary>
    public int Count { get; private set; }

    /// <summary>One line of one text command as it is drawn; equal when the line's characters are.</summary>
    public readonly struct Key(string text, int line, float size, bool bold, RlColor fill, RlColor ring, float width) : IEquatable<Key>
    {
        private readonly string text = text;
        private readonly int line = line;
        private readonly float size = size, width = width;
        private readonly bool bold = bold;
        private readonly RlColor fill = fill, ring = ring;

        public bool Equals(Key other) =>
            line == other.line && size.Equals(other.size) && width.Equals(other.width) && bold == other.bold &&
            Same(fill, other.fill) && Same(ring, other.ring) && string.Equals(text, other.text, StringComparison.Ordinal);

        public override bool Equals(object? obj) => obj is Key k && Equals(k);

        public override int GetHashCode() =>
            HashCode.Combine(string.GetHashCode(text, StringComparison.Ordinal), line, size, width, bold, Packed(fill), Packed(ring));

        private static bool Same(RlColor a, RlColor b) => Packed(a) == Packed(b);
        private static int Packed(RlColor c) => c.R | c.G << 8 | c.B << 16 | c.A << 24;
    }

    private struct Entry
    {
        public RenderTexture2D Target;
        public bool HasTarget;
        public int FirstFrame, LastFrame, Pad;
    }

    /// <summary>Starts a frame: the window must draw at one pixel per unit for copies to match.</summary>
    public void BeginFrame()
    {
        frame++;
        Enabled = Raylib.GetRenderWidth() == Raylib.GetScreenWidth() && Raylib.GetRenderHeight() == Raylib.GetScreenHeight();
    }

    private bool Enabled { get; set; }

    /// <summary>Notes the line as drawn this frame and makes its texture when it was drawn the same
    /// before; call outside the window's drawing (texture mode cannot nest in it).</summary>
    public void Prepare(in Key key, ReadOnlySpan<char> line, float size, RlColor fill, RlColor ring, float width, bool bold)
    {
        if (!Enabled) return;
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(entries, key, out var exists);
        if (!exists) entry.FirstFrame = frame;
        entry.LastFrame = frame;
        if (entry.HasTarget || entry.FirstFrame == frame) return;
        entry.Pad = (int)MathF.Ceiling(width + size * 0.25f) + 2;
        var measured = fonts.Measure(line, size, bold);
        var w = (int)MathF.Ceiling(measured.X) + 2 * entry.Pad;
        var h = (int)MathF.Ceiling(size) + 2 * entry.Pad;
        if (!TryTake(w, h, out entry.Target)) return;
        entry.HasTarget = true;
        Count++;

        Raylib.BeginTextureMode(entry.Target);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        // Colour blends as on the window; cover adds up as the window's remaining share shrinks.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        DrawPasses(line, new Vector2(entry.Pad, entry.Pad), size, fill, ring, width, bold);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        Unpremultiply(entry.Target.Texture);
    }

    // Back to plain colour and cover, so that the copy blends as everything else on the window does:
    // a change of blend mode would make the renderer finish the frame's drawing so far first.
    private static unsafe void Unpremultiply(Texture2D texture)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        if (image.Data == null) return;
        if (image.Format == PixelFormat.UncompressedR8G8B8A8)
        {
            var px = new Span<byte>(image.Data, image.Width * image.Height * 4);
            for (var i = 0; i < px.Length; i += 4)
            {
                int a = px[i + 3];
                if (a is 0 or 255) continue;
                for (var c = 0; c < 3; c++) px[i + c] = (byte)Math.Min(255, (px[i + c] * 255 + a / 2) / a);
            }
            Raylib.UpdateTexture(texture, image.Data);
        }
        Raylib.UnloadImage(image);
    }

    /// <summary>Draws the line with its top-left corner at a whole-pixel point: from its texture when
    /// it has one, else pass by pass.</summary>
    public void Draw(in Key key, ReadOnlySpan<char> line, Vector2 topLeft, float size, RlColor fill, RlColor ring, float width, bool bold)
    {
        if (Enabled && entries.TryGetValue(key, out var entry) && entry.HasTarget)
        {
            var t = entry.Target.Texture;
            Raylib.DrawTextureRec(t, new Rectangle(0, 0, t.Width, -t.Height), topLeft - new Vector2(entry.Pad, entry.Pad), RlColor.White);
            return;
        }
        DrawPasses(line, topLeft, size, fill, ring, width, bold);
    }

    private void DrawPasses(ReadOnlySpan<char> line, Vector2 topLeft, float size, RlColor fill, RlColor ring, float width, bool bold)
    {
        // Eight copies around the glyphs make the outline.
        for (var k = 0; k < 8; k++)
        {
            var a = k * MathF.PI / 4f;
            var offset = new Vector2(MathF.Cos(a), MathF.Sin(a)) * width;
            fonts.DrawLine(line, topLeft + offset, size, ring, bold);
        }
        fonts.DrawLine(line, topLeft, size, fill, bold);
    }

    /// <summary>Lets go of lines not drawn for a while; call once a frame after drawing.</summary>
    public void Sweep()
    {
        gone.Clear();
        foreach (var (key, entry) in entries)
            if (frame - entry.LastFrame > (entry.HasTarget ? IdleFrames : 1)) gone.Add(key);
        foreach (var key in gone)
        {
            if (entries.Remove(key, out var entry) && entry.HasTarget)
            {
                Count--;
                if (pool.Count < PoolLimit) pool.Add((entry.Target, frame));
                else Raylib.UnloadRenderTexture(entry.Target);
            }
        }
        for (var i = pool.Count - 1; i >= 0; i--)
        {
            if (frame - pool[i].Since <= IdleFrames) continue;
            Raylib.UnloadRenderTexture(pool[i].Target);
            pool.RemoveAt(i);
        }
    }

    // A texture of that size let go lately (a clock's next second), or a new one.
    private bool TryTake(int w, int h, out RenderTexture2D target)
    {
        for (var i = 0; i < pool.Count; i++)
        {
            var texture = pool[i].Target.Texture;
            if (texture.Width != w || texture.Height != h) continue;
            target = pool[i].Target;
            pool.RemoveAt(i);
            return true;
        }
        target = Raylib.LoadRenderTexture(w, h);
        if (target.Id != 0 && target.Texture.Id != 0) return true;
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        return false;
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values)
            if (entry.HasTarget) Raylib.UnloadRenderTexture(entry.Target);
        foreach (var (target, _) in pool) Raylib.UnloadRenderTexture(target);
        entries.Clear();
        pool.Clear();
        Count = 0;
    }
}
