using TramTangle.Engine.Scene;

namespace TramTangle.Engine.UI;

/// <summary>
/// A list of parameterless listeners, called in the order they were added. Listeners may add or
/// remove listeners while it is being invoked; the change applies from the next invoke. An event
/// of a component (a button's click) reports a listener that throws against that component and
/// still calls the listeners after it.
/// </summary>
public sealed class UiEvent
{
    private readonly ListenerList<Action> listeners = new();
    private readonly Component? owner;
    private readonly string name = nameof(UiEvent);

    public UiEvent() { }

    internal UiEvent(Component owner, string name)
    {
        this.owner = owner;
        this.name = name;
    }

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);

    /// <summary>Removes the most recently added copy of the listener.</summary>
    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        if (listeners.Count == 0) return;
        foreach (var listener in listeners.Current)
        {
            if (owner == null)
            {
                listener();
                continue;
            }
            try
            {
                listener();
            }
            catch (Exception e)
            {
                HookGuard.Report(owner, name, e);
            }
        }
    }
}
