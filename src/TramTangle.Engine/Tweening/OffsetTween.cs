using System.Numerics;

namespace TramTangle.Engine.Tweening;

/// <summary>
/// Adds a zero-to-zero offset curve to a value read at start (punches and shakes), so the value
/// ends exactly where it began.
/// </summary>
internal sealed class OffsetTween : Tween
{
    private readonly Action capture;
    private readonly Action<Vector3> apply;
    private readonly IOffsetCurve curve;

    /// <param name="capture">Stores the base value when the tween starts.</param>
    /// <param name="apply">Sets base value plus the given offset.</param>
    public OffsetTween(TweenManager manager, Action capture, Action<Vector3> apply, IOffsetCurve curve, float duration)
        : base(manager)
    {
        this.capture = capture;
        this.apply = apply;
        this.curve = curve;
        Duration = Math.Max(0, duration);
        // The curve carries the motion's shape; easing its time on top would bunch it up.
        Ease = Ease.Linear;
    }

    private protected override void Begin() => capture();

    private protected override void Render(int loop, float position)
    {
        var e = Progress(loop, position);
        apply(e is <= 0f or >= 1f ? Vector3.Zero : curve.Evaluate(e));
    }
}
