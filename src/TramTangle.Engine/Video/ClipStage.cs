using System.Collections.Concurrent;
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
    /// <summary>The folder, inside the game's data folder, that holds the stages' data folders.</summary>
    public const string FolderName = "clips";

    // Stage folders in use in this process; any other one in a clips folder was left by a program that ended mid-clip.
    private static readonly ConcurrentDictionary<string, byte> live = new(StringComparer.Ordinal);
    private static readonly HostLocal<bool> onStage = new();

    private readonly Action<LogLine> forward;
    private readonly string folder;
    private bool disposed;

    /// <summary>
    /// Opens a stage whose screen is width x height pixels, loading content from contentRoot, with
    /// its data in a fresh folder under dataRoot's "clips" folder (gone with the stage, or with
    /// dataRoot itself when that is a test's temporary folder).
    /// </summary>
    public ClipStage(string name, int width, int height, string contentRoot, string dataRoot, LogBook parentLog)
    {
        Name = name;
        var clips = Path.Combine(Path.GetFullPath(dataRoot), FolderName);
        SweepLeftovers(clips);
        folder = Path.Combine(clips, Guid.NewGuid().ToString("N"));
        live[folder] = 0;
        Host = new HeadlessHost(new EngineOptions
        {
            DataDirectory = folder,
            ContentDirectory = contentRoot,
            ScreenWidth = width,
            ScreenHeight = height,
        });
        using (Host.Enter()) onStage.Value = true;
        // The game's log judges these lines: a clip's error is the game's error.
        Host.ThrowOnUnexpectedErrors = false;
        // Only errors: the stage's game warns of what is normal for it (offline, no store) on every loop.
        forward = line =>
        {
            if (line.Level == LogLevel.Error) parentLog.Error($"Clip '{Name}': {line.Text}");
        };
        Host.Context.Log.LineAdded += forward;
    }

    /// <summary>Opens a stage for a clip played by a component of the given world, sharing its content, data folder and log.</summary>
    public static ClipStage For(EngineContext world, string name, int width, int height) =>
        new(name, width, height, world.Assets.ContentRoot, world.Data.Root, world.Log);

    /// <summary>True while code runs on a clip stage: what a watcher of a clip should not see
    /// (introductions, guides, reports of play) can leave it out.</summary>
    public static bool OnStage => EngineContext.CurrentOrNull != null && onStage.Value;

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
        Delete(folder);
        live.TryRemove(folder, out _);
    }

    private static void SweepLeftovers(string clips)
    {
        if (!Directory.Exists(clips)) return;
        foreach (var dir in Directory.EnumerateDirectories(clips))
            if (!live.ContainsKey(dir)) Delete(dir);
    }

    private static void Delete(string dir)
    {
        try
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
