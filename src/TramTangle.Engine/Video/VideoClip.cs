using TramTangle.Engine.Hosting;

namespace TramTangle.Engine.Video;

/// <summary>
/// Something a <see cref="VideoPlayer"/> plays into a <see cref="RenderTexture"/>. A clip is not
/// decoded from a file: each playing builds a small world of its own (a <see cref="ClipStage"/>)
/// and runs it, so what it shows is drawn by the engine like the game itself.
/// </summary>
public abstract class VideoClip
{
    public abstract string Name { get; }

    /// <summary>Starts a playing from the first frame on a fresh stage of the given size, for a
    /// player in the given world (whose content and log the stage shares).</summary>
    public abstract VideoPlayback Open(EngineContext world, int width, int height);
}

/// <summary>One playing of a clip, from its first frame to its end, on its own stage.</summary>
public abstract class VideoPlayback : IDisposable
{
    private bool disposed;

    protected VideoPlayback(ClipStage stage) => Stage = stage;

    public ClipStage Stage { get; }

    /// <summary>Seconds played so far (by default the stage's own time).</summary>
    public virtual double Time => Stage.Time;

    /// <summary>Plays the given seconds more as one frame of the stage; false once the clip has reached its end.</summary>
    public abstract bool Advance(double seconds);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Closing();
        Stage.Dispose();
    }

    /// <summary>Runs before the stage goes: take listeners off the stage's objects here.</summary>
    protected virtual void Closing() { }
}
