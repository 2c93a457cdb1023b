/*
 * Ties components, a transform and a scene together and drives the components' lifecycle hooks.
 * Changes to the active switch, the parent or the scene end in RefreshActive, which recomputes a
 * cached flag down the subtree and activates or deactivates components where it flips. Attach uses
 * the same flag to decide whether a new component wakes at once. Without a scene the flag stays
 * false, which keeps templates dormant. DestroyNow runs the teardown and finally unlinks the
 * object, after which Attach throws.
 */
using TramTangle.Engine.Hosting;

namespace TramTangle.Engine.Scene;

/// <summary>
/// A scene object: a named node with a transform and components. An object belongs to a scene
/// (and takes part in the frame loop while active) or is a template, kept outside every scene and
/// copied with <see cref="Objects.Instantiate(GameObject, Transform?)"/>.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    /// <summary>
    /// Cached result of activeSelf combined with the parent's state and having a scene;
    /// RefreshActive and DestroyNow keep it current.
    /// </summary>
    private bool activeInHierarchy;

    public string Name { get; set; }
    public string Tag { get; set; } = Tags.Untagged;
    private int layer;

    public int Layer
    {
        get => layer;
        set
        {
            if (layer == value) return;
            layer = value;
            if (ColliderCount > 0) Context.Physics.OnObjectChanged(this);
        }
    }

    /// <summary>Colliders of this object in the physics world: its moves and layer changes concern them.</summary>
    internal int ColliderCount;
    public Transform Transform { get; }
    public EngineContext Context { get; }
    public SceneRoot? Scene { get; private set; }
    public bool IsDestroyed { get; private set; }
    /// <summary>
    /// A destroyed object also has a null scene, hence the second test.
    /// </summary>
    public bool IsTemplate => Scene == null && !IsDestroyed;

    /// <summary>
    /// Set when the frame loop queues this object, so asking twice in a frame queues it once.
    /// </summary>
    internal bool DestroyQueued { get; set; }
    internal int RootIndex => Scene?.IndexOfRoot(this) ?? 0;

    /// <summary>A new active object at the root of the active scene.</summary>
    public GameObject(string name = "GameObject") : this(name, null) { }

    /// <summary>A new object under the given parent (in the parent's scene, or a template part).</summary>
    public GameObject(string name, Transform? parent)
    {
        Context = parent?.GameObject.Context ?? EngineContext.Current;
        Name = name;
        Transform = new Transform(this);
        if (parent != null)
        {
            // Taken before linking, so the object already shares its parent's scene when SetParent
            // runs.
            Scene = parent.GameObject.Scene;
            Layer = parent.GameObject.Layer;
            Transform.SetParent(parent, false);
        }
        else
        {
            Scene = Context.Scenes.ActiveScene;
            Scene.AddRoot(this);
        }
        // No components exist yet, so this only settles the flag that Attach will consult.
        RefreshActive();
    }

    /// <summary>
    /// Leaves Scene null and skips RefreshActive, so components added to a template are not
    /// awakened.
    /// </summary>
    private GameObject(EngineContext context, string name)
    {
        Context = context;
        Name = name;
        Transform = new Transform(this);
    }

    /// <summary>A template root: not in any scene, never updated, copied by Instantiate.</summary>
    public static GameObject CreateTemplate(string name)
    {
        return new GameObject(EngineContext.Current, name);
    }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>
    /// Under an inactive parent this only records the wish; hooks run once the parent becomes
    /// active.
    /// </summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActive();
    }

    /// <summary>
    /// On an active object, Awake and OnEnable have already run when this returns, so values the
    /// caller sets afterwards come too late for them; Start waits for the frame loop.
    /// </summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    /// <summary>
    /// Binding comes first because a component reaches its Context through its object. Physics
    /// hears of the component before Awake runs. With runLifecycle false the component stays
    /// dormant until a later activation.
    /// </summary>
    internal void Attach(Component c, bool runLifecycle = true)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' has been destroyed.");
        c.Bind(this);
        components.Add(c);
        if (activeInHierarchy && Context.Scenes.HasMissing) Context.Scenes.CameAlive(c);
        Context.Physics.OnComponentAdded(c);
        if (runLifecycle && activeInHierarchy) c.Activate();
    }

    internal void DetachForDestroy(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        // A component is marked destroyed shortly before it leaves the list, so lookups must skip
        // it in between.
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>
    /// Searches depth first, this object before its children. Templates are let through explicitly
    /// because their activeInHierarchy is false.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || activeInHierarchy || IsTemplate)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var child in Transform.Children)
        {
            if (!includeInactive && !child.GameObject.activeSelf) continue;
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        // Tests activeSelf rather than activeInHierarchy, so an inactive ancestor above the
        // starting object does not empty the result.
        if (!includeInactive && !activeSelf) return;
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.Children)
            child.GameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>
    /// Starts with this object itself and ignores whether objects are active.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Recomputes activeInHierarchy for this subtree and runs enable/disable hooks.</summary>
    internal void RefreshActive()
    {
        // A root has no parent to ask, so being in a scene counts as an active parent.
        var parentActive = Transform.Parent?.GameObject.activeInHierarchy ?? (Scene != null);
        var now = !IsDestroyed && Scene != null && activeSelf && parentActive;
        if (now == activeInHierarchy)
        {
            if (now) foreach (var child in Transform.Children) child.GameObject.RefreshActive();
            return;
        }
        // Stored before any hook runs: Component.Activate rereads it after Awake, and a hook that
        // calls SetActive must see the new state.
        activeInHierarchy = now;
        if (now)
        {
            if (Context.Scenes.HasMissing)
                foreach (var c in components) Context.Scenes.CameAlive(c);
            // Iterates a copy because hooks may add or remove components, which would break a loop
            // over the live list.
            foreach (var c in components.ToArray()) c.Activate();
            foreach (var child in Transform.Children.ToArray()) child.GameObject.RefreshActive();
        }
        else
        {
            Context.Routines.StopAllOn(this);
            foreach (var c in components.ToArray()) c.Deactivate();
            foreach (var child in Transform.Children.ToArray()) child.GameObject.RefreshActive();
        }
    }

    internal void OnParentChanged(bool wasRoot)
    {
        var parent = Transform.Parent;
        if (parent != null)
        {
            // Must happen while Scene is still the old one, since the next line may replace it.
            if (wasRoot) Scene?.RemoveRoot(this);
            if (parent.GameObject.Scene != Scene) SetSceneRecursive(parent.GameObject.Scene);
        }
        else if (!wasRoot)
        {
            Scene?.AddRoot(this);
        }
        RefreshActive();
    }

    internal void MoveToScene(SceneRoot? scene)
    {
        // Only roots are listed by a scene; a child just has its scene reference updated.
        if (Transform.Parent == null)
        {
            Scene?.RemoveRoot(this);
            scene?.AddRoot(this);
        }
        SetSceneRecursive(scene);
        RefreshActive();
    }

    private void SetSceneRecursive(SceneRoot? scene)
    {
        // Physics is told only on entering or leaving scenes altogether: null to a scene counts,
        // one scene to another does not.
        var joinsOrLeaves = (Scene == null) != (scene == null);
        Scene = scene;
        if (joinsOrLeaves) Context.Physics.OnSceneChanged(this, scene != null);
        foreach (var child in Transform.Children) child.GameObject.SetSceneRecursive(scene);
    }

    internal void SetRootIndex(int index) => Scene?.MoveRoot(this, index);

    /// <summary>Tears the subtree down now: disable hooks, destroy hooks, then unlink.</summary>
    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        var wasActive = activeInHierarchy;
        if (wasActive)
        {
            // Cleared before the hooks, so a component toggling Enabled during teardown does not
            // trigger further enable or disable hooks.
            activeInHierarchy = false;
            Context.Routines.StopAllOn(this);
            foreach (var c in components.ToArray()) c.Deactivate();
        }
        // Children go before this object's own components, so their OnDestroy runs first; the copy
        // is needed because each child removes itself from Children.
        foreach (var child in Transform.Children.ToArray()) child.GameObject.DestroyNow();
        foreach (var c in components.ToArray()) c.DestroyNow();
        // Stops again to catch routines started by the hooks above.
        Context.Routines.StopAllOn(this);
        IsDestroyed = true;
        if (Transform.Parent != null)
        {
            Transform.Parent.RemoveChildForDestroy(Transform);
            Transform.ClearParentForDestroy();
        }
        else
        {
            Scene?.RemoveRoot(this);
        }
        // Cleared last, because RemoveRoot is reached through it.
        Scene = null;
    }

    public override string ToString() => Name;
}

public static class Tags
{
    public const string Untagged = "Untagged";
    public const string MainCamera = "MainCamera";
}
