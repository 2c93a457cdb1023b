using TramTangle.Engine.Assets;
using TramTangle.Engine.Audio;
using TramTangle.Engine.Haptics;
using TramTangle.Engine.Input;
using TramTangle.Engine.Logging;
using TramTangle.Engine.Net;
using TramTangle.Engine.Physics;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Storage;
using TramTangle.Engine.Timing;
using TramTangle.Engine.Tweening;
using TramTangle.Engine.UI;

namespace TramTangle.Engine.Hosting;

/// <summary>
/// Everything one running game owns: its clock, scenes, physics world, input, canvases, stores and
/// services. Several contexts may live in one process (parallel tests); the one whose host is
/// currently stepping on this thread is <see cref="Current"/>, and every static facade reads it.
/// </summary>
public sealed class EngineContext
{
    [ThreadStatic] private static EngineContext? current;

    public static EngineContext Current =>
        current ?? throw new InvalidOperationException("No engine host is running on this thread.");

    public static EngineContext? CurrentOrNull => current;

    public GameTime Time { get; } = new();
    public SceneManager Scenes { get; }
    public PhysicsWorld Physics { get; }
    public PointerInput Input { get; } = new();
    public UiSystem Ui { get; }
    public TweenManager Tweens { get; }
    public RoutineScheduler Routines { get; }
    public LogBook Log { get; } = new();
    public AssetLoader Assets { get; }
    public AudioSystem Audio { get; }
    public HapticsSystem Haptics { get; } = new();
    public IClock Clock { get; set; } = SystemClock.Instance;
    public WebService Web { get; }
    public DataFolder Data { get; }

    /// <summary>Commits the changes of both stores together; the host opens a batch for every frame.</summary>
    public StoreJournal Saves { get; }

    public KeyValueStore Prefs { get; }
    public JsonRecordStore Records { get; }
    public ScreenInfo Screen { get; } = new();

    /// <summary>Seed of <see cref="Random"/>, the same on every host so runs repeat exactly.</summary>
    public const int DefaultRandomSeed = 104729;

    /// <summary>Random numbers for game code, per host so parallel hosts never share a sequence.</summary>
    public Random Random { get; private set; } = new(DefaultRandomSeed);

    /// <summary>Restarts <see cref="Random"/> from the given seed.</summary>
    public void SeedRandom(int seed) => Random = new Random(seed);

    /// <summary>Application settings the game may change at run time (frame rate, version).</summary>
    public AppSettings App { get; }

    private readonly System.Collections.Concurrent.ConcurrentQueue<Action> posted = new();

    /// <summary>
    /// Queues work to run on this host's main loop at the start of the next frame. Safe to call from
    /// any thread: asynchronous operations report back through it.
    /// </summary>
    public void Post(Action action) => posted.Enqueue(action);

    internal void RunPosted()
    {
        var n = posted.Count;
        for (var i = 0; i < n && posted.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Exception(e, "Main-loop callback failed");
            }
        }
    }

    // One slot per host-local value, numbered as the values are made; sized for the game's statics,
    // so a first use in the middle of a level does not regrow it. Unset slots hold the marker.
    private object?[] hostStatics = NewSlots(256);
    private static readonly object UnsetSlot = new();

    public EngineContext(EngineOptions options)
    {
        Data = new DataFolder(options.DataDirectory);
        App = new AppSettings(Log);
        App.Version = options.AppVersion;
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        Ui = new UiSystem(this);
        Tweens = new TweenManager(this);
        Routines = new RoutineScheduler(this);
        Assets = new AssetLoader(this, options.ContentDirectory);
        Audio = new AudioSystem(this, options.AudioOutput);
        Saves = new StoreJournal(Data.Root, Log);
        Prefs = new KeyValueStore(Data.Root, Log, Saves);
        Records = new JsonRecordStore(Data.Root, Log, Saves);
        Web = new WebService(this, options.WebTransport ?? OfflineWebTransport.Instance);
        Screen.Width = options.ScreenWidth;
        Screen.Height = options.ScreenHeight;
    }

    /// <summary>Makes this context the current one on this thread until the returned scope ends.</summary>
    public Scope Enter()
    {
        var previous = current;
        current = this;
        return new Scope(previous);
    }

    internal static void SetCurrent(EngineContext? context) => current = context;

    internal bool TryGetStatic(int slot, out object? value)
    {
        var slots = hostStatics;
        value = slot < slots.Length ? slots[slot] : UnsetSlot;
        if (!ReferenceEquals(value, UnsetSlot)) return true;
        value = null;
        return false;
    }

    internal void SetStatic(int slot, object? value)
    {
        if (slot >= hostStatics.Length)
        {
            var grown = NewSlots(Math.Max(hostStatics.Length * 2, slot + 1));
            Array.Copy(hostStatics, grown, hostStatics.Length);
            hostStatics = grown;
        }
        hostStatics[slot] = value;
    }

    private static object?[] NewSlots(int count)
    {
        var slots = new object?[count];
        Array.Fill(slots, UnsetSlot);
        return slots;
    }

    public readonly struct Scope : IDisposable
    {
        private readonly EngineContext? previous;
        internal Scope(EngineContext? previous) => this.previous = previous;
        public void Dispose() => current = previous;
    }
}

/// <summary>How a host sets up its context.</summary>
public sealed class EngineOptions
{
    public required string DataDirectory { get; init; }
    public string ContentDirectory { get; init; } = Path.Combine(AppContext.BaseDirectory, "Content");
    public string AppVersion { get; init; } = "0.1.0";
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
    public IAudioOutput? AudioOutput { get; init; }

    /// <summary>How web requests are sent; none means offline (every request fails at once).</summary>
    public IWebTransport? WebTransport { get; init; }
}

public sealed class AppSettings
{
    private readonly LogBook log;

    internal AppSettings(LogBook log) => this.log = log;

    /// <summary>Frames per second the host aims for; -1 lets the host choose.</summary>
    public int TargetFrameRate { get; set; } = -1;
    public string Version { get; set; } = "0.1.0";
    public bool QuitRequested { get; set; }

    /// <summary>True while the app is in the background (the window minimised).</summary>
    public bool IsInBackground { get; private set; }

    /// <summary>Raised with true when the app goes to the background and false when it comes back.</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>Hosts report the app going to the background or coming back; repeats are ignored.</summary>
    public void ReportBackground(bool inBackground)
    {
        if (IsInBackground == inBackground) return;
        IsInBackground = inBackground;
        HookGuard.Raise(PauseChanged, inBackground, log, nameof(PauseChanged));
    }
}

/// <summary>The size of the window (or the headless host's pretend screen) in pixels.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;

    /// <summary>The part of the screen clear of notches and rounded corners, in screen pixels (origin
    /// bottom-left); none set means the whole screen, as on a desktop window.</summary>
    public System.Drawing.RectangleF? SafeAreaOverride { get; set; }

    public System.Drawing.RectangleF SafeArea => SafeAreaOverride ?? new System.Drawing.RectangleF(0, 0, Width, Height);
}
