using System.Numerics;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Rendering;

namespace TramTangle.Engine.Tweening;

/// <summary>Tweens of plain values, timers, sequences and kills, on the running host.</summary>
public static class Tweens
{
    private static TweenManager Manager => EngineContext.Current.Tweens;

    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration) =>
        new ValueTween<float>(Manager, getter, setter, end, duration, Lerps.Float);

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        new ValueTween<Vector2>(Manager, getter, setter, end, duration, Lerps.Vector2);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        new ValueTween<Vector3>(Manager, getter, setter, end, duration, Lerps.Vector3);

    public static Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        new ValueTween<Color>(Manager, getter, setter, end, duration, Lerps.Color);

    /// <summary>Runs a value from one number to another, handing each step to onValue.</summary>
    public static Tween Virtual(float from, float to, float duration, Action<float> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        return new ValueTween<float>(Manager, () => from, onValue, to, duration, Lerps.Float);
    }

    /// <summary>A timer: calls action after the given seconds (as its OnComplete).</summary>
    public static Tween DelayedCall(float seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return new IntervalTween(Manager, seconds).OnComplete(action);
    }

    /// <summary>A timer of the given seconds, with an optional call at its end.</summary>
    public static Tween Delay(float seconds, Action? action = null)
    {
        var t = new IntervalTween(Manager, seconds);
        if (action != null) t.OnComplete(action);
        return t;
    }

    public static Sequence Sequence() => new(Manager);

    /// <summary>Kills the tweens whose target is the given object; with complete they finish first.</summary>
    public static int Kill(object target, bool complete = false) => Manager.Kill(target, complete);

    public static int KillAll(bool complete = false) => Manager.KillAll(complete);

    public static bool IsTweening(object target) => Manager.IsTweening(target);

    /// <summary>Ease of new tweens on this host.</summary>
    public static Ease DefaultEase
    {
        get => Manager.DefaultEase;
        set => Manager.DefaultEase = value;
    }
}
