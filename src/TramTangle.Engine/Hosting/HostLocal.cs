namespace TramTangle.Engine.Hosting;

/// <summary>
/// A value that looks static to the game's code but belongs to the running host, so singletons and
/// static events of one headless host never leak into another one running beside it.
/// </summary>
public sealed class HostLocal<T>
{
    private readonly Func<T>? initial;

    public HostLocal(Func<T>? initial = null) => this.initial = initial;

    public T Value
    {
        get
        {
            var ctx = EngineContext.Current;
            if (ctx.TryGetStatic(this, out var v)) return (T)v!;
            var fresh = initial != null ? initial() : default!;
            ctx.SetStatic(this, fresh);
            return fresh;
        }
        set => EngineContext.Current.SetStatic(this, value);
    }
}
