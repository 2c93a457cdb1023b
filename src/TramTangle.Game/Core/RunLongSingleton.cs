using TramTangle.Engine.Hosting;
using TramTangle.Engine.Scene;

namespace TramTangle.Game.Core;

/// <summary>
/// Base of the components that live for the whole run: the first copy becomes the host's
/// <see cref="Instance"/> and survives scene loads; any later copy destroys itself when created.
/// </summary>
public abstract class RunLongSingleton<T> : Component where T : RunLongSingleton<T>
{
    private static readonly HostLocal<T?> instance = new();

    public static T? Instance => instance.Value.IsAlive() ? instance.Value : null;

    /// <summary>False on a later copy that is about to destroy itself.</summary>
    protected bool IsTheInstance { get; private set; }

    protected override void Awake()
    {
        var current = Instance;
        if (current != null && current != this)
        {
            Objects.Destroy(GameObject);
            return;
        }
        instance.Value = (T)this;
        IsTheInstance = true;
        Objects.DontDestroyOnLoad(GameObject);
        OnInstanceAwake();
    }

    protected override void OnDestroy()
    {
        if (instance.Value == this) instance.Value = null;
    }

    /// <summary>Runs once, on the copy that became the instance.</summary>
    protected virtual void OnInstanceAwake() { }
}
