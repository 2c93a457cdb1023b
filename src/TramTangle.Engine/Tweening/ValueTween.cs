namespace TramTangle.Engine.Tweening;

/// <summary>Tweens a value reached through a getter and a setter, from its value at start to an end value.</summary>
internal sealed class ValueTween<T> : Tween
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly Func<T, T, float, T> lerp;
    private readonly bool canIncrement;
    private readonly T end;
    private T start = default!;

    /// <param name="lerp">Unclamped interpolation (incremental loops pass amounts above 1).</param>
    /// <param name="canIncrement">False for values where going past 1 means nothing (rotations).</param>
    public ValueTween(TweenManager manager, Func<T> getter, Action<T> setter, T end, float duration,
        Func<T, T, float, T> lerp, bool canIncrement = true) : base(manager)
    {
        this.getter = getter;
        this.setter = setter;
        this.end = end;
        this.lerp = lerp;
        this.canIncrement = canIncrement;
        Duration = Math.Max(0, duration);
    }

    private protected override void Begin() => start = getter();

    private protected override void Render(int loop, float position)
    {
        var e = Progress(loop, position);
        if (LoopType == LoopType.Incremental && canIncrement && loop > 0)
            setter(lerp(start, end, loop + e));
        else if (e == 1f)
            setter(end);
        else if (e == 0f)
            setter(start);
        else
            setter(lerp(start, end, e));
    }
}
