namespace TramTangle.Engine.Scene;

/// <summary>
/// Listeners kept in the order added. A listener is removed by its target and method (the most
/// recently added copy first). <see cref="Current"/> is what a call goes through: listeners added
/// or removed while it runs count from the next call.
/// </summary>
public sealed class ListenerList<TDelegate> where TDelegate : Delegate
{
    private readonly List<TDelegate> listeners = new();
    private TDelegate[]? snapshot;

    public int Count => listeners.Count;

    public void Add(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
        snapshot = null;
    }

    public void Remove(TDelegate listener)
    {
        var i = listeners.LastIndexOf(listener);
        if (i < 0) return;
        listeners.RemoveAt(i);
        snapshot = null;
    }

    public void Clear()
    {
        listeners.Clear();
        snapshot = null;
    }

    /// <summary>The listeners as they stand now, for one call to go through.</summary>
    public TDelegate[] Current => snapshot ??= listeners.ToArray();
}
