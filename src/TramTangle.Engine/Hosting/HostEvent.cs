namespace TramTangle.Engine.Hosting;

/// <summary>
/// Backing store of a parameterless static event that belongs to the running host.
/// Listeners run in the order in which they subscribed.
/// </summary>
public sealed class HostEvent
{
    private readonly HostLocal<Action?> handlers = new();

    public void Add(Action? handler) => handlers.Value += handler;
    public void Remove(Action? handler) => handlers.Value -= handler;
    public void Raise() => handlers.Value?.Invoke();
    public void Clear() => handlers.Value = null;
    public int ListenerCount => handlers.Value?.GetInvocationList().Length ?? 0;
}
