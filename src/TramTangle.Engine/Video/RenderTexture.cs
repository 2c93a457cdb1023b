using TramTangle.Engine.Hosting;

namespace TramTangle.Engine.Video;

/// <summary>
/// A picture the engine renders into: a video player puts each frame of its clip's board here.
/// Without a window nothing is drawn, but every frame is still counted (<see cref="FramesRendered"/>,
/// <see cref="LastFrame"/>), so tests see frames happen. A windowed host keeps a GPU texture of
/// the same size for it and draws <see cref="Source"/> into it before the interface shows it.
/// </summary>
public sealed class RenderTexture : IDisposable
{
    // Textures given a frame since the host last drew them, per host.
    private static readonly HostLocal<List<RenderTexture>> dirty = new(() => new List<RenderTexture>());

    public RenderTexture(int width, int height, int depth)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(width <= 0 ? nameof(width) : nameof(height), "A render texture needs a positive size.");
        Width = width;
        Height = height;
        Depth = depth;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Bits of the depth buffer asked for (the desktop host always gives its default).</summary>
    public int Depth { get; }

    /// <summary>Frames put into the texture so far.</summary>
    public int FramesRendered { get; private set; }

    /// <summary>What the latest frame showed, or null before the first one (and after <see cref="Clear"/>).</summary>
    public RenderedFrame? LastFrame { get; private set; }

    /// <summary>The world the latest frame showed; the windowed host draws it through its main camera.</summary>
    public EngineContext? Source => LastFrame?.Source;

    public bool IsDisposed { get; private set; }

    /// <summary>Puts a new frame showing the board's world into the texture.</summary>
    public void Render(EngineContext source, double clipTime)
    {
        if (IsDisposed) return;
        FramesRendered++;
        LastFrame = new RenderedFrame(source, clipTime, FramesRendered);
        var list = dirty.Value;
        if (!list.Contains(this)) list.Add(this);
    }

    /// <summary>Forgets the latest frame: the texture shows nothing until the next one.</summary>
    public void Clear() => LastFrame = null;

    /// <summary>Hands the running host the textures given frames since it last asked, and forgets them.</summary>
    public static void TakeDirty(List<RenderTexture> into)
    {
        var list = dirty.Value;
        into.AddRange(list);
        list.Clear();
    }

    /// <summary>Lets go of the texture; a windowed host frees its GPU copy on its next frame.</summary>
    public void Dispose()
    {
        IsDisposed = true;
        LastFrame = null;
    }
}

/// <summary>One frame put into a <see cref="RenderTexture"/>: the world it showed, at which clip time, its number.</summary>
public sealed record RenderedFrame(EngineContext Source, double ClipTime, int Number);
