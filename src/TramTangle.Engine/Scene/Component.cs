using System.Collections;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Timing;

namespace TramTangle.Engine.Scene;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the hooks in this order: Awake when the
/// object is first active, OnEnable each time it becomes enabled and active, Start before its first
/// update, then FixedUpdate (every 0.02 s step), Update and LateUpdate each frame, OnDisable when it
/// stops being enabled or active, and OnDestroy when it goes away.
/// </summary>
public abstract class Component
{
    private GameObject? gameObject;
    private bool enabled = true;

    /// <summary>How often each engine call into this component has thrown; made on the first failure.</summary>
    private Dictionary<string, int>? failures;

    internal bool Awoken { get; private set; }
    internal bool Started { get; set; }
    internal bool LiveEnabled { get; private set; }
    public bool IsDestroyed { get; private set; }

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("Component is not attached.");
    public Transform Transform => GameObject.Transform;
    public EngineContext Context => GameObject.Context;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    /// <summary>Whether the engine calls this component's per-frame hooks.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (gameObject == null || !gameObject.ActiveInHierarchy || IsDestroyed) return;
            if (value) EnterEnabled();
            else ExitEnabled();
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool IsActiveAndEnabled => enabled && LiveEnabled;

    internal void Bind(GameObject owner) => gameObject = owner;

    internal GameObject? AttachedObject => gameObject;

    /// <summary>Counts a failure of the named call; returns how many there have been, this one included.</summary>
    internal int NoteFailure(string call)
    {
        failures ??= new Dictionary<string, int>(StringComparer.Ordinal);
        var n = failures.GetValueOrDefault(call) + 1;
        failures[call] = n;
        return n;
    }

    internal int FailureCount(string call) => failures?.GetValueOrDefault(call) ?? 0;

    /// <summary>A field-by-field copy, detached and not yet awake.</summary>
    internal Component CloneShallow()
    {
        var copy = (Component)MemberwiseClone();
        copy.gameObject = null;
        copy.Awoken = false;
        copy.Started = false;
        copy.LiveEnabled = false;
        copy.IsDestroyed = false;
        copy.failures = null;
        return copy;
    }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>Called after Instantiate copied this component's fields from the original.</summary>
    protected internal virtual void OnCopied(Component original) { }

    internal void Activate()
    {
        if (IsDestroyed) return;
        if (!Awoken)
        {
            Awoken = true;
            try { Awake(); }
            catch (Exception e) { HookGuard.Report(this, nameof(Awake), e); }
            if (IsDestroyed || !GameObject.ActiveInHierarchy) return;
        }
        if (enabled && !LiveEnabled) EnterEnabled();
    }

    internal void Deactivate()
    {
        if (LiveEnabled) ExitEnabled();
    }

    private void EnterEnabled()
    {
        LiveEnabled = true;
        Context.Scenes.Loop.Register(this);
        if (this is Physics.Collider collider) Context.Physics.OnColliderChanged(collider);
        try { OnEnable(); }
        catch (Exception e) { HookGuard.Report(this, nameof(OnEnable), e); }
    }

    private void ExitEnabled()
    {
        LiveEnabled = false;
        Context.Scenes.Loop.Unregister(this);
        if (this is Physics.Collider collider) Context.Physics.OnColliderChanged(collider);
        try { OnDisable(); }
        catch (Exception e) { HookGuard.Report(this, nameof(OnDisable), e); }
    }

    internal void RunStart()
    {
        Started = true;
        try { Start(); }
        catch (Exception e) { HookGuard.Report(this, nameof(Start), e); }
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        if (LiveEnabled) ExitEnabled();
        Context.Routines.StopAllOn(this);
        Context.Routines.CancelInvokes(this);
        if (Awoken)
        {
            try { OnDestroy(); }
            catch (Exception e) { HookGuard.Report(this, nameof(OnDestroy), e); }
        }
        IsDestroyed = true;
        Context.Physics.OnComponentRemoved(this);
        gameObject?.DetachForDestroy(this);
    }

    // Timed routines -----------------------------------------------------------------------------

    /// <summary>Starts a routine now; it runs until its first yield before this call returns.</summary>
    public Routine? StartCoroutine(IEnumerator routine) => Context.Routines.Start(this, routine);

    public void StopCoroutine(Routine? routine)
    {
        if (routine != null) Context.Routines.Stop(routine);
    }

    public void StopAllCoroutines() => Context.Routines.StopAllOn(this);

    /// <summary>Calls action after delay seconds of game time.</summary>
    public void Invoke(Action action, float delay) => Context.Routines.Invoke(this, action, delay, -1);

    /// <summary>Calls action after delay seconds and then every rate seconds.</summary>
    public void InvokeRepeating(Action action, float delay, float rate) =>
        Context.Routines.Invoke(this, action, delay, rate);

    public void CancelInvoke() => Context.Routines.CancelInvokes(this);
    public void CancelInvoke(Action action) => Context.Routines.CancelInvokes(this, action);
    public bool IsInvoking(Action action) => Context.Routines.IsInvoking(this, action);
    public bool IsInvoking() => Context.Routines.IsInvoking(this, null);

    // Helpers mirroring the owner ----------------------------------------------------------------

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);
}

public static class AliveExtensions
{
    /// <summary>True when the reference is set and its object has not been destroyed.</summary>
    public static bool IsAlive(this GameObject? go) => go != null && !go.IsDestroyed;

    public static bool IsAlive(this Component? c) => c != null && !c.IsDestroyed && !c.GameObject.IsDestroyed;
}
