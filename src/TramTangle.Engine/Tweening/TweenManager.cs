using TramTangle.Engine.Hosting;

namespace TramTangle.Engine.Tweening;

/// <summary>STUB: the running tweens of one host (replaced by the tweening work).</summary>
public sealed class TweenManager
{
    private readonly EngineContext context;
    internal TweenManager(EngineContext context) => this.context = context;

    /// <summary>Advances every tween: scaled ones by dt, unscaled ones by unscaledDt.</summary>
    internal void Update(float dt, float unscaledDt) { }
}
