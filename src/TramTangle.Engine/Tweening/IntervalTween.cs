namespace TramTangle.Engine.Tweening;

/// <summary>A tween that animates nothing: a timer for delayed calls and waits.</summary>
internal sealed class IntervalTween : Tween
{
    public IntervalTween(TweenManager manager, float duration) : base(manager) => Duration = Math.Max(0, duration);

    private protected override void Begin() { }
    private protected override void Render(int loop, float position) { }
}
