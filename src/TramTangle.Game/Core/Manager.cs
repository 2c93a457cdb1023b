using TramTangle.Engine.Hosting;
using TramTangle.Engine.Scene;

namespace TramTangle.Game.Core;

/// <summary>
/// Base of the scene managers: each registers itself when created and lives for one load of its
/// scene. A later manager of the same type replaces the earlier one; nothing is destroyed.
/// </summary>
public abstract class Manager<T> : Component where T : Manager<T>
{
    // Per host, since several hosts run side by side in tests.
    private static readonly HostLocal<T?> instance = new();

    /// <summary>The registered instance; when none is (or it was destroyed), the first live one in
    /// the scene is registered and returned.</summary>
    public static T? Instance
    {
        get
        {
            var current = instance.Value;
            if (current.IsAlive()) return current;
            var found = Objects.FindObjectOfType<T>();
            instance.Value = found;
            return found;
        }
        set => instance.Value = value;
    }

    /// <summary>The creation hook.</summary>
    protected override void Awake() => instance.Value = (T)this;

    /// <summary>The destruction hook; overrides run it first.</summary>
    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance.Value, this)) instance.Value = null;
    }
}
