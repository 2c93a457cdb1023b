using TramTangle.Engine.Hosting;
using TramTangle.Engine.Scene;

namespace TramTangle.Engine.Tweening;

/// <summary>Lookups on tween targets: whether a scene target is gone, and which host it belongs to.</summary>
internal static class TweenTargets
{
    public static bool IsGone(object? target) => target switch
    {
        null => false,
        GameObject go => go.IsDestroyed,
        Component c => !c.IsAlive(),
        Transform t => t.GameObject.IsDestroyed,
        _ => false,
    };

    /// <summary>The tween manager of the host a target lives in (the current host for plain objects).</summary>
    public static TweenManager ManagerOf(object? target) => target switch
    {
        GameObject go => go.Context.Tweens,
        Component c => c.Context.Tweens,
        Transform t => t.GameObject.Context.Tweens,
        _ => EngineContext.Current.Tweens,
    };
}
