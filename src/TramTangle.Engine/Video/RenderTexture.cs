namespace TramTangle.Engine.Video;

/// <summary>
/// A picture the engine renders into, such as a video player's frames. Headless it only counts
/// the frames drawn into it; the desktop host keeps a GPU texture of the same size beside it.
/// </summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height, int depth)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A render texture needs a positive size.");
        Width = width;
        Height = height;
        Depth = depth;
    }

    public int Width { get; }
    public int Height { get; }
    public int Depth { get; }
}
