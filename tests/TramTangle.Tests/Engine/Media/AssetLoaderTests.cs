/*
 * Checks the asset loader against a real content folder in the temp directory and a headless host
 * that moves one frame at a time. The constructor writes the files and registers a tram template,
 * a .json handler and a scene; Dispose removes it all again. A test enters the host, makes a
 * request, sees that nothing has happened yet, then steps the host so that the callbacks run. The
 * cases cover answers and their latency, shared templates and their release, failures, addresses
 * that leave the content folder, and scene loads.
 */
using TramTangle.Engine.Assets;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Logging;
using TramTangle.Engine.Scene;

namespace TramTangle.Tests.Engine.Media;

public sealed class AssetLoaderTests : IDisposable
{
    /// <summary>
    /// Has no extension, although the file on disk is "Level 12.json": the loader finds it through
    /// the registered file type.
    /// </summary>
    private const string LevelAddress = "Assets/Levels/Level 12";
    private const string TramAddress = "Assets/Prefabs/Tram";
    private const string GameScene = "Assets/Scenes/Game.scene";

    /// <summary>
    /// The random part keeps test instances that run at the same time out of one another's folders.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tt-assets-" + Guid.NewGuid().ToString("N"));
    private readonly string content;
    private readonly HeadlessHost host;
    /// <summary>
    /// Records what the .json handler was given. An empty list proves that no content file got as
    /// far as being read.
    /// </summary>
    private readonly List<(string Path, string Address)> fileLoads = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so the cache, the log and the files start
    /// fresh every time.
    /// </summary>
    public AssetLoaderTests()
    {
        content = Path.Combine(dir, "Content");
        Directory.CreateDirectory(Path.Combine(content, "Assets", "Levels"));
        File.WriteAllText(Path.Combine(content, "Assets", "Levels", "Level 12.json"), "level twelve");
        File.WriteAllText(Path.Combine(content, "Assets", "Levels", "Empty.json"), "");
        // A file just outside the content folder: an escaping address would reach it.
        File.WriteAllText(Path.Combine(dir, "x.json"), "secret");

        host = HeadlessHost.CreateTemporary(content);
        Loader.RegisterTemplate(TramAddress, () =>
        {
            var root = GameObject.CreateTemplate("Tram");
            // The child and its value of 7 let a test see that instantiating copies the hierarchy
            // and the component fields, not just the root.
            new GameObject("Door", root.Transform).AddComponent<Marker>().Value = 7;
            return root;
        });
        Loader.RegisterFileType(".json", (path, address) =>
        {
            fileLoads.Add((path, address));
            var text = File.ReadAllText(path);
            // The file's text becomes the template's name, so a test can tell which file was read.
            // Empty.json yields null, which drives the "returned nothing" failure case.
            return text.Length == 0 ? null : GameObject.CreateTemplate(text);
        });
        host.Context.Scenes.Register(GameScene, scene => new GameObject("Board"));
    }

    public void Dispose()
    {
        // The folder is deleted even if disposing the host throws. A file still in use raises
        // IOException, which is ignored so that clean-up can't fail a test.
        try { host.Dispose(); }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private AssetLoader Loader => host.Context.Assets;

    private sealed class Marker : Component
    {
        public int Value;
    }

    /// <summary>
    /// Counts errors over the whole log, so it also catches a message that was reported twice.
    /// </summary>
    private int ErrorCount => host.Context.Log.Lines.Count(l => l.Level == LogLevel.Error);

    /// <summary>
    /// The rows show that an address may carry its extension, doubled slashes, a "." segment or
    /// backslashes and still be found, and that templates, files and scenes all count as existing.
    /// </summary>
    [Theory]
    [InlineData(TramAddress, true)]
    [InlineData(LevelAddress, true)]
    [InlineData(LevelAddress + ".json", true)]
    [InlineData("Assets//Levels/./Level 12", true)]
    [InlineData("Assets\\Levels\\Level 12", true)]
    [InlineData(GameScene, true)]
    [InlineData("Assets/Levels/Level 99", false)]
    [InlineData("Assets/Prefabs/Bus", false)]
    [InlineData("", false)]
    public void Exists_AnswersOnTheNextFrame(string address, bool expected)
    {
        using var entered = host.Enter();
        if (address.Length == 0) host.ExpectError("the address is empty");
        // Nullable so that "not answered yet" differs from "answered false"; a callback that ran
        // inside the call itself would be caught by the null check.
        bool? answer = null;
        Loader.Exists(address, a => answer = a);
        Assert.Null(answer);
        host.Step();
        Assert.Equal(expected, answer);
    }

    [Fact]
    public void Answers_WaitForTheSimulatedLatency_AndChainedCallsWaitAFrameMore()
    {
        using var entered = host.Enter();
        Loader.SimulatedLatencyFrames = 3;
        var log = new List<string>();
        // With a latency of 3 the answer comes in the third step, whose frame number is 2 because
        // counting starts at 0. The call made inside the callback has a latency of 1 and is
        // answered in the next step, frame 3, not in the same one.
        Loader.Exists(TramAddress, _ =>
        {
            log.Add($"first@{host.Context.Time.FrameCount}");
            Loader.SimulatedLatencyFrames = 1;
            Loader.Exists(TramAddress, _ => log.Add($"second@{host.Context.Time.FrameCount}"));
        });
        host.Step(2);
        Assert.Empty(log);
        host.Step();
        Assert.Equal(["first@2"], log);
        host.Step();
        Assert.Equal(["first@2", "second@3"], log);
    }

    [Fact]
    public void Initialize_CompletesOnALaterFrame()
    {
        using var entered = host.Enter();
        var done = 0;
        Loader.Initialize(() => done++);
        Assert.False(Loader.IsInitialized);
        Assert.Equal(0, done);
        host.Step();
        Assert.True(Loader.IsInitialized);
        Assert.Equal(1, done);
    }

    [Fact]
    public void LoadTemplate_DeliversACachedTemplate_ThatInstantiates_AndReleaseDestroysIt()
    {
        using var entered = host.Enter();
        GameObject? first = null, second = null;
        // Two requests for one address share a template but hold a reference each. Releasing h1
        // leaves the template alive; releasing h2, the last one, destroys it and empties the
        // cache.
        var h1 = Loader.LoadTemplate(TramAddress, t => first = t);
        var h2 = Loader.LoadTemplate(TramAddress, t => second = t);
        Assert.Null(first);
        Assert.Equal(AssetStatus.Loading, h1.Status);
        host.Step();

        Assert.NotNull(first);
        Assert.True(first.IsTemplate);
        Assert.Same(first, second);
        Assert.Same(first, h1.Template);
        Assert.Equal(AssetStatus.Loaded, h2.Status);

        using (host.Enter())
        {
            var copy = Objects.Instantiate(first);
            Assert.False(copy.IsTemplate);
            Assert.True(copy.ActiveInHierarchy);
            Assert.Equal(7, copy.GetComponentInChildren<Marker>()!.Value);
            // The children must be different objects, or changing a copy would change the cached
            // template.
            Assert.NotSame(first.Transform.Children[0], copy.Transform.Children[0]);
        }

        h1.Release();
        Assert.False(first.IsDestroyed);
        Loader.Release(h2);
        Assert.True(first.IsDestroyed);
        Assert.Equal(0, Loader.CachedCount);
    }

    [Fact]
    public void LoadTemplate_FromAFile_PassesItsPathAndAddressToTheHandler()
    {
        using var entered = host.Enter();
        GameObject? level = null;
        Loader.LoadTemplate(LevelAddress, t => level = t);
        host.Step();

        Assert.Equal("level twelve", level?.Name);
        Assert.True(level!.IsTemplate);
        // Exactly one handler call is expected, with the full path including ".json" and the
        // address as it was requested, without the extension.
        var (path, address) = Assert.Single(fileLoads);
        Assert.Equal(Path.Combine(content, "Assets", "Levels", "Level 12.json"), path);
        Assert.Equal(LevelAddress, address);
    }

    [Fact]
    public void ReleasingAPendingHandle_CancelsBothCallbacks()
    {
        using var entered = host.Enter();
        var calls = 0;
        // Success and failure raise the same counter, so zero rules out both. Three steps are more
        // than the one frame an answer normally takes.
        var handle = Loader.LoadTemplate(TramAddress, _ => calls++, _ => calls++);
        handle.Release();
        host.Step(3);
        Assert.Equal(0, calls);
        Assert.Equal(AssetStatus.Released, handle.Status);
    }

    /// <summary>
    /// One row for each way to fail: nothing at the address, a builder that throws, a file handler
    /// that returns null, a builder that returns a live scene object, and an address that belongs
    /// to a scene.
    /// </summary>
    [Theory]
    [InlineData("Assets/Levels/Level 99", "no template, content file or scene")]
    [InlineData("Assets/Prefabs/Broken", "threw InvalidOperationException")]
    [InlineData("Assets/Levels/Empty", "returned nothing")]
    [InlineData("Assets/Prefabs/Live", "instead of a template")]
    [InlineData(GameScene, "is a scene")]
    public void LoadTemplate_Failure_CallsOnlyOnFailed_AndLogsAnError(string address, string reason)
    {
        using var entered = host.Enter();
        host.ExpectError($"Asset '{address}' couldn't be loaded");
        // Meant for the Broken row, where the throwing builder logs an error of its own.
        host.ExpectError("its template builder threw");
        Loader.RegisterTemplate("Assets/Prefabs/Broken", () => throw new InvalidOperationException("bad prefab"));
        GameObject? live;
        using (host.Enter()) live = new GameObject("Live in scene");
        // The lambda reads the variable when the template is built, by which time the object above
        // has been created in the scene.
        Loader.RegisterTemplate("Assets/Prefabs/Live", () => live);

        var loaded = 0;
        var failures = new List<string>();
        var handle = Loader.LoadTemplate(address, _ => loaded++, failures.Add);
        host.Step(2);

        Assert.Equal(0, loaded);
        Assert.Contains(reason, Assert.Single(failures));
        Assert.Equal(AssetStatus.Failed, handle.Status);
        Assert.Null(handle.Template);
        Assert.Contains(host.Context.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(address.Replace('\\', '/')));
    }

    /// <summary>
    /// The file x.json lies one level above the content folder, so "../x" and "Assets/../../x"
    /// would reach a real file if they were merely joined to the path. A segment of three dots is
    /// refused in the same way.
    /// </summary>
    [Theory]
    [InlineData("../x", "steps out")]
    [InlineData("Assets/../../x", "steps out")]
    [InlineData("Assets\\..\\..\\x", "steps out")]
    [InlineData("Assets/.../x", "steps out")]
    [InlineData("/etc/passwd", "absolute")]
    [InlineData("OUTSIDE/x", "absolute")]
    [InlineData("C:/Windows/x", "absolute")]
    [InlineData("~/x", "absolute")]
    public void AddressesOutsideTheContentFolder_AreRejected(string address, string reason)
    {
        using var entered = host.Enter();
        // Attribute arguments must be constants, so the temp folder's absolute path is put in at
        // run time.
        address = address.Replace("OUTSIDE", dir);
        host.ExpectError(reason);
        bool? exists = null;
        var failures = new List<string>();
        var loaded = 0;
        Loader.Exists(address, e => exists = e);
        Loader.LoadTemplate(address, _ => loaded++, failures.Add);
        host.Step();

        Assert.False(exists);
        Assert.Equal(0, loaded);
        Assert.Single(failures);
        Assert.Empty(fileLoads);
        // One error comes from Exists and one from LoadTemplate: a refused address is reported by
        // both, not just answered with false.
        Assert.Equal(2, ErrorCount);
        Assert.All(host.Context.Log.Lines.Where(l => l.Level == LogLevel.Error), l => Assert.Contains(reason, l.Text));
    }

    [Fact]
    public void ALinkInsideTheContentFolder_CannotLeadOutOfIt()
    {
        using var entered = host.Enter();
        // The link points to the folder that holds x.json, so the address looks harmless as text
        // and the escape shows up only when the link is resolved. Creating links on Windows needs
        // developer mode or elevated rights.
        Directory.CreateSymbolicLink(Path.Combine(content, "Assets", "Link"), dir);
        bool? exists = null;
        Loader.Exists("Assets/Link/x", e => exists = e);
        host.Step();
        Assert.False(exists);
        Assert.Empty(fileLoads);
    }

    [Fact]
    public void LoadScene_ReplacesTheSceneOnTheMainLoop_ThenCallsBack()
    {
        using var entered = host.Enter();
        GameObject old;
        using (host.Enter()) old = new GameObject("Old");
        string? activeWhenCalled = null;
        bool boardWhenCalled = false;
        // The state is captured inside the callback, since checking it afterwards wouldn't show
        // that the new scene was active and its builder had run before the callback was called.
        Loader.LoadScene(GameScene, () =>
        {
            activeWhenCalled = host.Context.Scenes.ActiveScene.Address;
            boardWhenCalled = host.Context.Scenes.Find("Board") != null;
        });
        Assert.Equal("Untitled", host.Context.Scenes.ActiveScene.Address);
        Assert.False(old.IsDestroyed);

        // Steps until the callback has run instead of a fixed number of frames, so the test
        // doesn't depend on how many frames a scene load takes.
        Assert.True(host.AdvanceUntil(() => activeWhenCalled != null, 0.5));
        Assert.Equal(GameScene, activeWhenCalled);
        Assert.True(boardWhenCalled);
        Assert.True(old.IsDestroyed);
    }

    [Fact]
    public void LoadScene_OfAnUnknownAddress_FailsAndLeavesTheSceneAlone()
    {
        using var entered = host.Enter();
        host.ExpectError("no scene is registered at that address");
        var loaded = false;
        string? failure = null;
        // The failure callback takes the reason. The active scene must still be the initial
        // "Untitled", so a bad address is found out before the old scene is torn down.
        Loader.LoadScene("Assets/Scenes/Nowhere.scene", () => loaded = true, r => failure = r);
        host.Step(3);
        Assert.False(loaded);
        Assert.NotNull(failure);
        Assert.Equal("Untitled", host.Context.Scenes.ActiveScene.Address);
        Assert.Equal(1, ErrorCount);
    }

    [Fact]
    public void CachedTemplates_SurviveASceneLoad()
    {
        using var entered = host.Enter();
        GameObject? tram = null;
        // The handle is dropped without a release, so its reference still holds the template when
        // the scene changes.
        Loader.LoadTemplate(TramAddress, t => tram = t);
        host.Step();
        Loader.LoadScene(GameScene);
        host.Step(4);
        Assert.Equal(GameScene, host.Context.Scenes.ActiveScene.Address);
        Assert.True(tram!.IsTemplate);

        GameObject? again = null;
        Loader.LoadTemplate(TramAddress, t => again = t);
        host.Step();
        // The same instance proves that the template came from the cache and wasn't built again
        // after the scene load.
        Assert.Same(tram, again);
    }
}
