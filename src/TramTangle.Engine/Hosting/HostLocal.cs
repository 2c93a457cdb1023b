namespace TramTangle.Engine.Hosting;

/// <summary>
/// A value that looks static to the game's code but belongs to the running host, so singletons and
/// static events of one headless host never leak into another one running beside it.
/// </summary>
public sealed class HostLocal<T>
{
    private readonly Func<T>? initial;
    // Its place in every host's table of host-local values.
    private readonly int slot = HostLocalSlots.Next();

    public HostLocal(Func<T>? initial = null) => this.initial = initial;

    public T Value
    {
        get
        {
            var ctx = EngineContext.Current;
            if (ctx.TryGetStatic(slot, out var v)) return (T)v!;
            var fresh = initial != null ? initial() : default!;
            ctx.SetStatic(slot, fresh);
            return fresh;
        }
        set => EngineContext.Current.SetStatic(slot, value);
    }
}

/// <summary>Numbers the host-local values of the process, whatever their type.</summary>
internal static class HostLocalSlots
{
    private static int count;

    public static int Next() => Interlocked.Increment(ref count) - 1;
}
