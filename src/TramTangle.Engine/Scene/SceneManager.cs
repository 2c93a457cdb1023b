using TramTangle.Engine.Hosting;

namespace TramTangle.Engine.Scene;

/// <summary>
/// The loaded scene, the objects that survive scene loads, and scene loading by address. A load
/// replaces the scene at the start of the next frame: every object of the old scene is destroyed,
/// then the scene's builder places the new objects.
/// </summary>
public sealed class SceneManager
{
    private readonly EngineContext context;
    private readonly Dictionary<string, Action<SceneRoot>> builders = new(StringComparer.Ordinal);
    private SceneLoadOperation? pending;

    public SceneRoot ActiveScene
    {
        get => activeScene;
        private set
        {
            activeScene = value;
            missing.Clear();
        }
    }

    private SceneRoot activeScene = null!;

    // The types an active-only search found nothing of. A search for one of them answers at once
    // until a component of it comes alive (its object becomes active, or it is added to an active
    // object): looking for a manager the scene does not have walked the whole scene every time.
    private readonly List<Type> missing = new();

    internal bool HasMissing => missing.Count > 0;

    /// <summary>A component became reachable by active-only searches.</summary>
    internal void CameAlive(Component c)
    {
        for (var i = missing.Count - 1; i >= 0; i--)
            if (missing[i].IsInstanceOfType(c)) missing.RemoveAt(i);
    }

    /// <summary>Objects moved here by <see cref="DontDestroyOnLoad"/> live for the whole run.</summary>
    public SceneRoot PersistentScene { get; } = new("DontDestroyOnLoad", persistent: true);

    public FrameLoop Loop { get; }

    /// <summary>Raised after a scene was built, with that scene.</summary>
    public event Action<SceneRoot>? SceneLoaded;

    internal SceneManager(EngineContext context)
    {
        this.context = context;
        ActiveScene = new SceneRoot("Untitled");
        Loop = new FrameLoop(context);
    }

    /// <summary>Registers what a scene holds: the builder places its objects into the new scene.</summary>
    public void Register(string address, Action<SceneRoot> builder) => builders[address] = builder;

    public bool Exists(string address) => builders.ContainsKey(address);

    /// <summary>Asks for the scene at address; it replaces the loaded scene at the next frame.</summary>
    public SceneLoadOperation LoadScene(string address)
    {
        if (!builders.ContainsKey(address))
        {
            context.Log.Error($"Scene '{address}' couldn't be loaded because it is not registered.");
            var failed = new SceneLoadOperation(address) { Failed = true };
            failed.Finish(context.Log);
            return failed;
        }
        pending = new SceneLoadOperation(address);
        return pending;
    }

    public bool HasPendingLoad => pending != null;

    /// <summary>Performs a requested load; the frame loop calls this at the start of a frame.</summary>
    internal void ProcessPendingLoad()
    {
        if (pending == null) return;
        var op = pending;
        pending = null;
        LoadNow(op.Address);
        op.Finish(context.Log);
    }

    /// <summary>Replaces the active scene at once (used by hosts to build the first scene).</summary>
    public void LoadNow(string address)
    {
        var builder = builders[address];
        var old = ActiveScene;
        foreach (var root in old.Roots.ToArray()) root.DestroyNow();
        ActiveScene = new SceneRoot(address);
        try
        {
            builder(ActiveScene);
        }
        catch (Exception e)
        {
            // What was placed before the fault stays, so the app goes on rather than ending.
            context.Log.Error($"Scene '{address}' failed while it was being built: {e}");
        }
        HookGuard.Raise(SceneLoaded, ActiveScene, context.Log, nameof(SceneLoaded));
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        if (root.Scene == null || root.Scene.IsPersistent) return;
        root.MoveToScene(PersistentScene);
    }

    /// <summary>Every live root object: those of the active scene, then the persistent ones.</summary>
    public IEnumerable<GameObject> AllRoots()
    {
        foreach (var r in ActiveScene.Roots) yield return r;
        foreach (var r in PersistentScene.Roots) yield return r;
    }

    /// <summary>First active component of type T in the loaded scenes, in hierarchy order.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && missing.Contains(typeof(T))) return null;
        foreach (var root in AllRoots().ToArray())
        {
            var c = root.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        if (!includeInactive) missing.Add(typeof(T));
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in AllRoots().ToArray()) root.CollectInChildren(list, includeInactive);
        return list;
    }

    private readonly List<Rendering.Camera> cameras = new();

    internal void AddCamera(Rendering.Camera camera) => cameras.Add(camera);
    internal void RemoveCamera(Rendering.Camera camera) => cameras.Remove(camera);

    /// <summary>Enabled cameras in the order they were enabled.</summary>
    public IReadOnlyList<Rendering.Camera> Cameras => cameras;

    internal Rendering.Camera? FindMainCamera()
    {
        foreach (var cam in cameras)
            if (cam.GameObject.CompareTag(Tags.MainCamera)) return cam;
        return null;
    }

    public GameObject? Find(string name)
    {
        foreach (var root in AllRoots())
        {
            var found = FindIn(root, name);
            if (found != null) return found;
        }
        return null;
    }

    private static GameObject? FindIn(GameObject go, string name)
    {
        if (!go.ActiveInHierarchy) return null;
        if (go.Name == name) return go;
        foreach (var c in go.Transform.Children)
        {
            var f = FindIn(c.GameObject, name);
            if (f != null) return f;
        }
        return null;
    }
}

/// <summary>A requested scene load; completion callbacks run on the main loop once it is active.</summary>
public sealed class SceneLoadOperation
{
    private Action<SceneLoadOperation>? completed;

    public string Address { get; }
    public bool IsDone { get; private set; }
    public bool Failed { get; internal set; }
    public float Progress => IsDone ? 1f : 0f;

    internal SceneLoadOperation(string address) => Address = address;

    public event Action<SceneLoadOperation> Completed
    {
        add
        {
            if (IsDone) value(this);
            else completed += value;
        }
        remove => completed -= value;
    }

    internal void Finish(Logging.LogBook log)
    {
        IsDone = true;
        var listeners = completed;
        completed = null;
        HookGuard.Raise(listeners, this, log, nameof(Completed));
    }
}
