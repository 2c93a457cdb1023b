using System.Numerics;
using TramTangle.Engine.Logging;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Storage;
using TramTangle.Engine.Timing;

namespace TramTangle.Engine.Hosting;

/// <summary>
/// The game without a window: frames of exactly 1/60 s, pointer actions injected by the caller,
/// and a wall clock that stands still until a test moves it. The host is current only inside
/// <see cref="EngineHost.Enter"/> and its own frames. Disposing it deletes the temporary folder it
/// made and fails on any error line that no <see cref="ExpectError"/> covered.
/// </summary>
public sealed class HeadlessHost : EngineHost, IDisposable
{
    public const double FrameTime = 1.0 / 60.0;

    /// <summary>Where the wall clock stands on a new host: runs repeat the same dates.</summary>
    public static readonly DateTime DefaultClockStart = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>How long a frame waits for web replies in flight; by default longer than a real request's timeout.</summary>
    public TimeSpan WebReplyWaitLimit { get; set; } = TimeSpan.FromSeconds(15);

    private Vector2 pointer;
    private bool pointerDown;

    /// <summary>The temporary data folder this host made and deletes when disposed; null for a caller's folder.</summary>
    private string? ownedDataDirectory;
    // Marks the owned folder throwaway (its writes skip the flushes to disk) until it is deleted.
    private IDisposable? throwawayMark;
    private bool disposed;

    /// <summary>The context that was current when this host was made; put back if this one is left current.</summary>
    private readonly EngineContext? previousCurrent;

    private readonly List<string> expectedErrors = new();
    // Every error line, kept here because the log itself drops old lines past its capacity.
    private readonly List<LogLine> errors = new();

    public HeadlessHost(EngineOptions options) : base(options)
    {
        previousCurrent = EngineContext.CurrentOrNull;
        Context.Clock = new ManualClock(DefaultClockStart);
        Context.Log.LineAdded += line =>
        {
            if (line.Level == LogLevel.Error) errors.Add(line);
        };
    }

    /// <summary>Declares that error lines containing the fragment, before or after this call, are part of what the caller tests.</summary>
    public void ExpectError(string fragment) => expectedErrors.Add(fragment);

    /// <summary>Error lines logged so far that no <see cref="ExpectError"/> fragment covers.</summary>
    public IReadOnlyList<LogLine> UnexpectedErrors =>
        errors.Where(line => !expectedErrors.Any(f => line.Text.Contains(f, StringComparison.Ordinal))).ToList();

    /// <summary>Whether <see cref="Dispose"/> throws over unexpected error lines; tools that print the log switch it off.</summary>
    public bool ThrowOnUnexpectedErrors { get; set; } = true;

    /// <summary>A host over a fresh temporary data folder, which <see cref="Dispose"/> deletes.</summary>
    public static HeadlessHost CreateTemporary(string? contentDirectory = null) =>
        CreateTemporary(dir => new EngineOptions
        {
            DataDirectory = dir,
            ContentDirectory = contentDirectory ?? Path.Combine(AppContext.BaseDirectory, "Content"),
        });

    /// <summary>
    /// A host over a fresh temporary data folder with the caller's other options; the folder goes on
    /// dispose. Nothing outlives it, so it lies in memory-backed storage where the system has some,
    /// and its writes skip the flushes to disk (see <see cref="ThrowawayFolders"/>).
    /// </summary>
    public static HeadlessHost CreateTemporary(Func<string, EngineOptions> options)
    {
        var dir = Path.Combine(ThrowawayFolders.Root, "tramtangle-" + Guid.NewGuid().ToString("N"));
        var mark = ThrowawayFolders.Mark(dir);
        try
        {
            var host = new HeadlessHost(options(dir));
            host.ownedDataDirectory = dir;
            host.throwawayMark = mark;
            return host;
        }
        catch
        {
            mark.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Stops being current, deletes the temporary data folder this host made (a caller's folder is
    /// left alone), then throws if error lines were logged that nobody expected.
    /// </summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (EngineContext.CurrentOrNull == Context) EngineContext.SetCurrent(previousCurrent);
        try
        {
            if (ownedDataDirectory != null && Directory.Exists(ownedDataDirectory))
                Directory.Delete(ownedDataDirectory, recursive: true);
        }
        finally
        {
            throwawayMark?.Dispose();
        }
        var unexpectedErrors = UnexpectedErrors;
        if (ThrowOnUnexpectedErrors && unexpectedErrors.Count > 0)
            throw new InvalidOperationException(
                $"The headless host logged {unexpectedErrors.Count} error line(s) that no ExpectError covers:" +
                Environment.NewLine + string.Join(Environment.NewLine, unexpectedErrors.Select(l => $"[{l.GameTime:0.000}] {l.Text}")));
    }

    public double Time => Context.Time.TimeAsDouble;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            // Replies come in the frame after their request, however long the network took.
            Context.Web.WaitForReplies(WebReplyWaitLimit);
            RunFrame(FrameTime);
        }
    }

    /// <summary>Advances the given seconds of real time in whole frames.</summary>
    public void Advance(double seconds) => Step((int)Math.Round(seconds / FrameTime));

    /// <summary>Runs frames until the condition holds or maxSeconds pass; true when it held.</summary>
    public bool AdvanceUntil(Func<bool> condition, double maxSeconds)
    {
        var frames = (int)Math.Round(maxSeconds / FrameTime);
        for (var i = 0; i < frames; i++)
        {
            using (Enter())
                if (condition()) return true;
            Step();
        }
        using (Enter()) return condition();
    }

    // Pointer, in screen pixels (origin bottom-left) ----------------------------------------------

    public void PointerDown(Vector2 screen)
    {
        pointer = screen;
        pointerDown = true;
        Context.Input.SetPointer(pointer, true);
    }

    public void PointerMove(Vector2 screen)
    {
        pointer = screen;
        Context.Input.SetPointer(pointer, pointerDown);
    }

    public void PointerUp()
    {
        pointerDown = false;
        Context.Input.SetPointer(pointer, false);
    }

    public void PointerUp(Vector2 screen)
    {
        pointer = screen;
        PointerUp();
    }

    /// <summary>Press, then release one frame later, at a screen point.</summary>
    public void Click(Vector2 screen)
    {
        PointerDown(screen);
        Step();
        PointerUp();
        Step();
    }

    // Pointer at world points, through the main camera --------------------------------------------

    public Vector2 WorldToScreen(Vector3 world)
    {
        using var _ = Enter();
        var cam = Camera.Main ?? throw new InvalidOperationException("The scene has no main camera.");
        var p = cam.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public void PointerDownAtWorld(Vector3 world) => PointerDown(WorldToScreen(world));
    public void PointerMoveToWorld(Vector3 world) => PointerMove(WorldToScreen(world));
    public void PointerUpAtWorld(Vector3 world) => PointerUp(WorldToScreen(world));

    /// <summary>Press at from, move to to over the given frames, release.</summary>
    public void DragWorld(Vector3 from, Vector3 to, int moveFrames = 10, int holdFrames = 2)
    {
        PointerDownAtWorld(from);
        Step();
        for (var i = 1; i <= moveFrames; i++)
        {
            PointerMoveToWorld(Vector3.Lerp(from, to, i / (float)moveFrames));
            Step();
        }
        Step(holdFrames);
        PointerUpAtWorld(to);
        Step();
    }
}
