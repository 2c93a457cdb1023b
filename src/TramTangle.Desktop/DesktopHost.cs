using System.Numerics;
using Raylib_cs;
using TramTangle.Desktop.Audio;
using TramTangle.Desktop.Input;
using TramTangle.Desktop.Perf;
using TramTangle.Desktop.Rendering;
using TramTangle.Desktop.Text;
using TramTangle.Desktop.Ui;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Storage;
using TramTangle.Engine.UI;

namespace TramTangle.Desktop;

/// <summary>
/// Runs the game in a Raylib window: feeds mouse, keys and the window size into the context,
/// steps one engine frame per window frame, then draws the scene and the interface. Holds no
/// game rules: the bootstrap registers the scenes and names the first one.
/// </summary>
public sealed class DesktopHost : EngineHost, IDisposable
{
    public const string WindowTitle = "Tram Tangle";
    private const int DefaultFrameRate = 60;

    private readonly IGameBootstrap bootstrap;
    private readonly RaylibAudioOutput audio;
    private readonly List<UiDrawCommand> uiCommands = new();
    private readonly ChangeWatch<UiDrawCommand> interfaceWatch = new();
    private FontSet? fonts;
    private SceneRenderer? sceneRenderer;
    private UiRenderer? uiRenderer;
    private ClipTextures? clipTextures;
    private int appliedFrameRate = -2;
    private readonly FrameProbe? probe;
    private readonly PictureCheck? pictureCheck = PictureCheck.Enabled(Environment.GetEnvironmentVariable) ? new PictureCheck() : null;

    public DesktopOptions Options { get; }

    /// <summary>Game seconds run so far (the sum of the frames' lengths).</summary>
    public double ElapsedGameTime { get; private set; }

    /// <summary>Text measurement by the window's fonts; set once the window is open.</summary>
    public RaylibFontMetrics? FontMetrics { get; private set; }

    public RaylibAudioOutput Audio => audio;

    public DesktopHost(DesktopOptions options, IGameBootstrap bootstrap)
        : this(options, bootstrap, new RaylibAudioOutput()) { }

    private DesktopHost(DesktopOptions options, IGameBootstrap bootstrap, RaylibAudioOutput audio)
        : base(new EngineOptions
        {
            DataDirectory = options.DataDirectory ?? DataFolder.DefaultPath(),
            ScreenWidth = options.WindowWidth,
            ScreenHeight = options.WindowHeight,
            AudioOutput = audio,
            WebTransport = new Net.DeferredWebTransport(),
        })
    {
        Options = options;
        this.bootstrap = bootstrap;
        this.audio = audio;
        if (options.PerfFrames is { } frames) probe = new FrameProbe(frames);
    }

    /// <summary>Opens the window, runs until it closes or the game quits; returns the exit code.
    /// Log lines are echoed to error, in colour when it is a colour terminal.</summary>
    public int Run(TextWriter error, bool colours = false)
    {
        Context.Log.EchoColours = colours;
        Context.Log.Echo = error;
        probe?.StartUpStep("before the window");
        // The glyphs are made while the window opens.
        var bake = FontSet.FontBake.Start();
        bootstrap.WarmUp();
        Context.Audio.LogSounds = Options.LogSounds;
        var firstScene = SetUpFirstScene();
        try
        {
            OpenWindow();
            probe?.StartUpStep("window");
            // The window first: the device opens while the first frames run (see StartOpening).
            audio.Opened += ReportSoundDevice;
            audio.StartOpening(quiet: Options.QuietSoundLibraries);
            fonts = FontSet.Load(bake);
            probe?.StartUpStep("fonts");
            FontMetrics = new RaylibFontMetrics(fonts);
            firstScene.Metrics.Provide(FontMetrics);
            sceneRenderer = new SceneRenderer(fonts);
            clipTextures = new ClipTextures();
            uiRenderer = new UiRenderer(fonts) { Textures = clipTextures };
        }
        catch (Exception e)
        {
            firstScene.Metrics.Abandon(e);
            throw;
        }
        // Rethrows what the set-up threw, as it would have on this thread.
        firstScene.Done.GetAwaiter().GetResult();
        probe?.StartUpStep("first scene");
        ConnectInterface(FontMetrics);
        var at = Raylib.GetWindowPosition();
        Context.Log.Info($"Desktop host: window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} at ({at.X:0},{at.Y:0}); " +
                         $"fonts {fonts.RegularSource} / {fonts.BoldSource}.");
        UpdateScreenSize();
        var memoryUpkeep = new Memory.MemoryUpkeep();

        var exitCode = 0;
        var firstFrame = true;
        var screenshotTaken = false;
        while (!Raylib.WindowShouldClose())
        {
            if (probe != null && ElapsedGameTime + 1e-9 >= Options.PerfFrom) probe.Start();
            probe?.BeginFrame();
            ApplyFrameRate();
            UpdateScreenSize();
            FeedInput();
            // A minimised window is the desktop's "in the background". (Focus is not used: under a
            // virtual display without a window manager the window never has it.)
            using (Enter()) Context.App.ReportBackground(Raylib.IsWindowMinimized());
            probe?.Mark(FramePhase.Input);

            // GetFrameTime measures the previous frame; the first one has none.
            var dt = firstFrame ? 1.0 / DefaultFrameRate : Raylib.GetFrameTime();
            firstFrame = false;
            RunFrame(dt);
            ElapsedGameTime += dt;
            audio.Update();
            probe?.Mark(FramePhase.Update);

            Draw();
            memoryUpkeep.AfterFrame(Context.Scenes.ActiveScene);
            if (probe != null)
            {
                if (probe.FirstFrameMs == null)
                {
                    probe.StartUpStep("first frame");
                    probe.FirstFrameMs = StartUp.MillisecondsSinceProcessStart();
                }
                probe.EndFrame(sceneRenderer!.ShapeCount, sceneRenderer.VertexCount, sceneRenderer.DrawnVertexCount, uiCommands.Count);
                if (probe.Done)
                {
                    // Resident memory first: what the counting below touches is not the frames'.
                    var resident = Environment.WorkingSet;
                    var heap = GC.GetTotalMemory(false);
                    var committed = GC.GetGCMemoryInfo().TotalCommittedBytes;
                    using var self = System.Diagnostics.Process.GetCurrentProcess();
                    Console.Out.Write(probe.Report(resident, heap, committed, self.Threads.Count));
                    break;
                }
            }

            if (Raylib.IsKeyPressed(KeyboardKey.F12)) SaveNumberedScreenshot(error);

            if (Options.ScreenshotPath != null && ElapsedGameTime + 1e-9 >= Options.ScreenshotAfter)
            {
                if (!SaveScreenshot(Options.ScreenshotPath, error)) exitCode = 3;
                screenshotTaken = true;
                break;
            }
            if (Options.QuitAfter is { } quitAfter && ElapsedGameTime + 1e-9 >= quitAfter) break;
            if (Context.App.QuitRequested) break;
        }
        if (pictureCheck != null) Context.Log.Info(pictureCheck.Report(Context.Data.Root));
        using (Enter()) bootstrap.Stopping(Context);
        // Closing the window is the app leaving as a phone's does: a level cut off mid-play is
        // reported as quit at the next start.
        using (Enter()) Context.App.ReportBackground(true);
        if (Options.ScreenshotPath != null && !screenshotTaken)
        {
            error.WriteLine("The window closed before the screenshot was taken.");
            exitCode = 3;
        }
        return exitCode;
    }

    /// <summary>
    /// Registers the game and loads its first scene on a worker thread while this one opens the
    /// window: none of it draws, the screen is the size asked for until the window says otherwise,
    /// and text it measures waits for the window's fonts. The context is this worker's alone until
    /// <see cref="FirstSceneSetUp.Done"/> is waited for; the frames then run on the window's thread.
    /// </summary>
    private FirstSceneSetUp SetUpFirstScene()
    {
        var metrics = new PendingFontMetrics();
        Context.Ui.FontMetrics = metrics;
        var done = Task.Run(() =>
        {
            string address;
            using (Enter()) address = bootstrap.Register(Context, Options);
            StartScene(address);
        });
        return new FirstSceneSetUp(metrics, done);
    }

    private sealed record FirstSceneSetUp(PendingFontMetrics Metrics, Task Done);

    private void OpenWindow()
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        // Measured frames run as fast as they can.
        if (probe == null) flags |= ConfigFlags.VSyncHint;
        // The virtual display renders in software, where multisampling costs about 3 ms a frame
        // and smooths nothing.
        var virtualDisplay = DisplayCheck.IsVirtualFramebuffer(Environment.GetEnvironmentVariable);
        if (!virtualDisplay) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Options.WindowWidth, Options.WindowHeight, WindowTitle);
        Raylib.SetWindowMinSize(180, 320);
        // Escape belongs to the game (back buttons, closing panels), not to quitting.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (virtualDisplay) Raylib.SetWindowPosition(0, 0);
    }

    /// <summary>A missing device is said by the engine (once); a working one here, with its opening time.</summary>
    private void ReportSoundDevice(RaylibAudioOutput output)
    {
        if (output.IsReady) Context.Log.Info($"Sound device ready (opened in {output.OpenTime.TotalMilliseconds:0} ms).");
    }

    private void ApplyFrameRate()
    {
        var wanted = probe != null ? 0 : Context.App.TargetFrameRate > 0 ? Context.App.TargetFrameRate : DefaultFrameRate;
        if (wanted == appliedFrameRate) return;
        Raylib.SetTargetFPS(wanted);
        appliedFrameRate = wanted;
    }

    private void UpdateScreenSize()
    {
        Context.Screen.Width = Math.Max(1, Raylib.GetScreenWidth());
        Context.Screen.Height = Math.Max(1, Raylib.GetScreenHeight());
    }

    private void FeedInput()
    {
        // Screen points have their origin at the bottom-left, y up; Raylib's mouse is top-left, y down.
        var mouse = Raylib.GetMousePosition();
        var pointer = new Vector2(mouse.X, Context.Screen.Height - mouse.Y);
        Context.Input.SetPointer(pointer, Raylib.IsMouseButtonDown(MouseButton.Left));
        KeyMap.Feed(Context.Input);
    }

    private void Draw()
    {
        // Clip stages draw into their textures first: texture mode cannot nest in the window's drawing.
        sceneRenderer!.BeginFrame();
        bool clipsDrawn;
        using (Enter())
        {
            clipsDrawn = clipTextures!.Render(sceneRenderer);
            sceneRenderer.PrepareWindow(Context);
        }
        probe?.Mark(FramePhase.Scene);
        // The interface's commands are gathered first so that its outlined text can be made ahead.
        using (Enter())
        {
            uiCommands.Clear();
            CollectUiCommands(uiCommands);
        }
        uiRenderer!.Prepare(uiCommands);
        interfaceWatch.Observe(uiCommands);
        if (clipsDrawn)
            for (var i = 0; i < uiCommands.Count; i++)
                if (uiCommands[i].Kind == UiDrawKind.Texture) interfaceWatch.MarkChanged(i);

        // While the scene rests, the window is drawn once into a picture (the scene, its labels and the
        // interface's first commands that have stayed the same for a while), copied from then on, and
        // only the interface's later commands are drawn over it.
        var whole = sceneRenderer.WholeSceneInPicture && sceneRenderer.LabelsSteadyFrames >= StaticLayerPlan.SettleFrames;
        var made = sceneRenderer.PictureMade ? 1 : 0;
        if (whole)
        {
            var steady = interfaceWatch.SteadyPrefix(StaticLayerPlan.SettleFrames);
            var current = sceneRenderer.WholePictureCurrent(interfaceWatch);
            // More commands join only when the picture has stood a while, as the scene's shapes do.
            var grow = steady > sceneRenderer.WholeInterfaceCount &&
                       sceneRenderer.WholePictureAge(interfaceWatch) >= StaticLayerPlan.SettleFrames;
            if (!current || grow)
            {
                made++;
                sceneRenderer.BeginWholePicture(interfaceWatch, steady);
                uiRenderer.UpsideDown = true;
                uiRenderer.Draw(uiCommands, 0, steady);
                uiRenderer.UpsideDown = false;
                sceneRenderer.EndWholePicture();
            }
        }
        probe?.Mark(FramePhase.Interface);
        Raylib.BeginDrawing();
        using (Enter())
        {
            if (whole) sceneRenderer.DrawWholePicture();
            else sceneRenderer.DrawWindow(Context);
            probe?.Mark(FramePhase.Scene);
            uiRenderer.Draw(uiCommands, whole ? sceneRenderer.WholeInterfaceCount : 0, uiCommands.Count);
            probe?.Mark(FramePhase.Interface);
        }
        if (pictureCheck != null)
        {
            var kept = PictureCheck.Take();
            using (Enter())
            {
                sceneRenderer.Draw(Context);
                uiRenderer.Draw(uiCommands);
            }
            pictureCheck.Add(kept, PictureCheck.Take());
        }
        Raylib.EndDrawing();
        probe?.Mark(FramePhase.Present);
        probe?.NotePictures(whole ? FramePicture.Whole : sceneRenderer.UsesPicture ? FramePicture.Scene : FramePicture.Live, made);
    }

    // Where the interface system plugs in ------------------------------------------------------

    /// <summary>Hands the window's text measurement to the interface system.</summary>
    private void ConnectInterface(RaylibFontMetrics metrics)
    {
        Context.Ui.FontMetrics = metrics;
    }

    /// <summary>Gathers this frame's interface commands, in drawing order.</summary>
    private void CollectUiCommands(List<UiDrawCommand> commands)
    {
        Context.Ui.BuildDrawList(commands);
        if (bootstrap is IUiOverlaySource overlay)
            overlay.AddUiCommands(commands, Context.Screen.Width, Context.Screen.Height);
    }

    private int screenshotCount;

    /// <summary>F12 keeps a picture of the window in the data folder's "screenshots" folder.</summary>
    private void SaveNumberedScreenshot(TextWriter error)
    {
        var dir = Path.Combine(Context.Data.Root, "screenshots");
        string path;
        do path = Path.Combine(dir, $"shot-{++screenshotCount:000}.png");
        while (File.Exists(path));
        if (SaveScreenshot(path, error)) Context.Log.Info("Screenshot saved: " + path);
    }

    private static bool SaveScreenshot(string path, TextWriter error)
    {
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var image = Raylib.LoadImageFromScreen();
        var ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (!ok) error.WriteLine($"Could not write the screenshot to '{path}'.");
        return ok;
    }

    public void Dispose()
    {
        audio.Dispose();
        pictureCheck?.Dispose();
        clipTextures?.Dispose();
        clipTextures = null;
        uiRenderer?.Dispose();
        uiRenderer = null;
        sceneRenderer?.Dispose();
        sceneRenderer = null;
        fonts?.Dispose();
        fonts = null;
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}
