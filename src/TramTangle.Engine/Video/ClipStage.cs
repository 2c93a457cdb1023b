using TramTangle.Engine.Hosting;
using TramTangle.Engine.Logging;

namespace TramTangle.Engine.Video;

/// <summary>
/// A small world of its own that a clip plays on: its own context (objects, physics world,
/// routines, tweens, clock, per-host singletons and static events), a throw-away data folder,
/// no sound and no network. It runs only when the video player steps it, each step entering its
/// context and putting the caller's back afterwards, so nothing in the game's own world sees it:
/// a manager registered on the stage is the stage's, never the game's.
/// Its errors are passed on to the game's log, naming the clip.
/// </summary>
public sealed class ClipStage : IDisposable
{
    private readonly Action<LogLine> forward;
    private bool disposed;

    /// <summary>Opens a stage whose screen is width x height pixels, loading content from contentRoot.</summary>
    public ClipStage(string name, int width, int height, string contentRoot, LogBook parentLog)
    {
        Name = name;
        Host = HeadlessHost.CreateTemporary(dir => new EngineOptions
        {
            DataDirectory = dir,
            ContentDirectory = contentRoot,
            ScreenWidth = width,
            ScreenHeight = height,
        });
        // The game's log judges these lines: a clip's error is the game's error.
        Host.ThrowOnUnexpectedErrors = false;
        // Only errors: the stage's game warns of what is normal for it (offline, no store) on every loop.
        forward = line =>
        {
            if (line.Level == LogLevel.Error) parentLog.Error($"Clip '{Name}': {line.Text}");
        };
        Host.Context.Log.LineAdded += forward;
    }

    /// <summary>Opens a stage for a clip played by a component of the given world, sharing its content and log.</summary>
    public static ClipStage For(EngineContext world, string name, int width, int height) =>
        new(name, width, height, world.Assets.ContentRoot, world.Log);

    public string Name { get; }

    /// <summary>The stage's host: enter it to build on the stage; its pointer methods press on the stage's board.</summary>
    public HeadlessHost Host { get; }

    public EngineContext Context => Host.Context;

    /// <summary>Seconds the stage has run.</summary>
    public double Time => Host.Time;

    /// <summary>Runs one frame of the stage lasting the given seconds.</summary>
    public void Step(double seconds)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        Host.RunFrame(seconds);
    }

    /// <summary>Ends the stage and deletes its data folder.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Host.Context.Log.LineAdded -= forward;
        Host.Dispose();
    }
}
