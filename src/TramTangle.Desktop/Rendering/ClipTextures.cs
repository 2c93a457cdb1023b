using Raylib_cs;
using TramTangle.Engine.Hosting;
using RenderTexture = TramTangle.Engine.Video.RenderTexture;

namespace TramTangle.Desktop.Rendering;

/// <summary>
/// The GPU side of the engine's render textures: one Raylib render texture each, drawn from the
/// texture's clip stage (through the stage's own main camera) whenever the stage ran a frame.
/// Textures that were disposed, or went unused for a while, are unloaded.
/// </summary>
public sealed class ClipTextures : IDisposable
{
    /// <summary>Window frames a texture may go without a new frame before its GPU copy is let go.</summary>
    public const int IdleFrames = 600;

    private readonly Dictionary<RenderTexture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<RenderTexture> dirty = new();
    private readonly List<RenderTexture> gone = new();
    private int frame;

    private sealed class Entry
    {
        public RenderTexture2D Target;
        public int LastFrame;
        public bool HasPicture;
    }

    /// <summary>Draws every texture given a frame since the last call; call before BeginDrawing with the game's
    /// context current. True when any was drawn (what shows them changed).</summary>
    public bool Render(SceneRenderer scene)
    {
        frame++;
        dirty.Clear();
        RenderTexture.TakeDirty(dirty);
        var drawn = false;
        foreach (var texture in dirty)
        {
            if (texture.IsDisposed || texture.Source is not { } source) continue;
            if (!entries.TryGetValue(texture, out var entry))
            {
                entry = new Entry { Target = Raylib.LoadRenderTexture(texture.Width, texture.Height) };
                Raylib.SetTextureFilter(entry.Target.Texture, TextureFilter.Bilinear);
                entries.Add(texture, entry);
            }
            entry.LastFrame = frame;
            Raylib.BeginTextureMode(entry.Target);
            using (source.Enter()) scene.Draw(source);
            Raylib.EndTextureMode();
            entry.HasPicture = true;
            drawn = true;
        }
        Sweep();
        return drawn;
    }

    /// <summary>The texture's latest picture, or null when it has none yet (or was cleared).</summary>
    public Texture2D? Picture(RenderTexture texture) =>
        !texture.IsDisposed && texture.LastFrame != null && entries.TryGetValue(texture, out var entry) && entry.HasPicture
            ? entry.Target.Texture
            : null;

    private void Sweep()
    {
        gone.Clear();
        foreach (var (texture, entry) in entries)
            if (texture.IsDisposed || frame - entry.LastFrame > IdleFrames) gone.Add(texture);
        foreach (var texture in gone)
        {
            Raylib.UnloadRenderTexture(entries[texture].Target);
            entries.Remove(texture);
        }
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values) Raylib.UnloadRenderTexture(entry.Target);
        entries.Clear();
    }
}
