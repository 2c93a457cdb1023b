using TramTangle.Engine.Scene;

namespace TramTangle.Engine.Video;

/// <summary>Plays a <see cref="VideoClip"/> into a <see cref="RenderTexture"/>.</summary>
public sealed class VideoPlayer : Component
{
    public VideoClip? clip;
    public RenderTexture? targetTexture;
    public bool playOnAwake = true;
    public bool isLooping = true;

    public bool isPlaying { get; private set; }

    /// <summary>Raised when the clip reaches its end, before a looping clip starts again.</summary>
    public event Action<VideoPlayer>? loopPointReached;

    public void Play() => isPlaying = clip != null && targetTexture != null;

    public void Stop() => isPlaying = false;

    internal void RaiseLoopPoint() => loopPointReached?.Invoke(this);
}
