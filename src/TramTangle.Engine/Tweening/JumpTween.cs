using System.Numerics;

namespace TramTangle.Engine.Tweening;

/// <summary>
/// Moves a position to an end point in a number of hops: each hop is a parabola whose top is
/// <c>power</c> above the straight line from start to end.
/// </summary>
internal sealed class JumpTween : Tween
{
    private readonly Func<Vector3> getter;
    private readonly Action<Vector3> setter;
    private readonly Vector3 end;
    private readonly float power;
    private readonly int jumps;
    private Vector3 start;

    public JumpTween(TweenManager manager, Func<Vector3> getter, Action<Vector3> setter, Vector3 end,
        float power, int jumps, float duration) : base(manager)
    {
        this.getter = getter;
        this.setter = setter;
        this.end = end;
        this.power = power;
        this.jumps = Math.Max(1, jumps);
        Duration = Math.Max(0, duration);
    }

    private protected override void Begin() => start = getter();

    private protected override void Render(int loop, float position)
    {
        var e = Progress(loop, position);
        if (e == 1f) { setter(end); return; }
        if (e == 0f) { setter(start); return; }
        var p = Vector3.Lerp(start, end, e);
        var hop = e * jumps;
        var u = hop - MathF.Floor(hop);
        p.Y += power * 4f * u * (1f - u);
        setter(p);
    }
}
