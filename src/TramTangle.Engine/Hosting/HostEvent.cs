namespace TramTangle.Engine.Hosting;

/// <summary>
/// Backing store of a parameterless static event that belongs to the running host.
/// Listeners run in the order in which they subscribed. A listener that throws is logged (once
/// per listener method, as such events may fire every frame) and the later listeners still run.
/// </summary>
public sealed class HostEvent
{
    private readonly HostLocal<Action?> handlers = new();
    private readonly HostLocal<HashSet<System.Reflection.MethodInfo>> reported = new(() => new());

    // The listeners as a list, kept while the subscriptions stay the same: no garbage per raise.
    private readonly HostLocal<(Action? Source, Delegate[] List)> split = new(() => (null, []));

    public void Add(Action? handler) => handlers.Value += handler;
    public void Remove(Action? handler) => handlers.Value -= handler;
    public void Clear() => handlers.Value = null;
    public int ListenerCount => handlers.Value?.GetInvocationList().Length ?? 0;

    public void Raise()
    {
        var listeners = handlers.Value;
        if (listeners == null) return;
        var cached = split.Value;
        if (!ReferenceEquals(cached.Source, listeners))
        {
            cached = (listeners, listeners.GetInvocationList());
            split.Value = cached;
        }
        foreach (var d in cached.List)
        {
            try
            {
                ((Action)d)();
            }
            catch (Exception e)
            {
                if (!reported.Value.Add(d.Method)) continue;
                EngineContext.Current.Log.Error(
                    $"A listener ({d.Method.DeclaringType?.Name}.{d.Method.Name}) of a host event failed (later failures are not logged): {e}");
            }
        }
    }
}
