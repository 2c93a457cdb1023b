namespace TramTangle.Engine.Video;

/// <summary>Something a <see cref="VideoPlayer"/> plays into a <see cref="RenderTexture"/>.</summary>
public abstract class VideoClip
{
    public abstract string Name { get; }
}
