using TramTangle.Engine.Scene;

namespace TARNWELL.TUTORIAL_SYSTEM;

/// <summary>
/// Listeners called in the order added. A listener is removed by its target and method, so
/// adding the same method of the same object again after removing it leaves exactly one. Changes
/// made while the list is being called apply from the next call.
/// </summary>
public abstract class TutorialCallback<TDelegate> where TDelegate : Delegate
{
    private readonly ListenerList<TDelegate> listeners = new();

    public int ListenerCount => listeners.Count;
    public bool HasListeners => listeners.Count > 0;

    public void AddListener(TDelegate listener) => listeners.Add(listener);

    public void RemoveListener(TDelegate listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    protected TDelegate[] Current => listeners.Current;
}

public sealed class StandardAction : TutorialCallback<Action>
{
    public void Invoke()
    {
        if (!HasListeners) return;
        foreach (var l in Current) l();
    }
}

public class TutorialAction<T> : TutorialCallback<Action<T>>
{
    public void Invoke(T value)
    {
        if (!HasListeners) return;
        foreach (var l in Current) l(value);
    }
}

public sealed class StringAction : TutorialAction<string>;
public sealed class FloatAction : TutorialAction<float>;
public sealed class IntAction : TutorialAction<int>;
public sealed class ObjectAction : TutorialAction<object?>;
