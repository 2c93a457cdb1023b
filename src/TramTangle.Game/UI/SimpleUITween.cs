using System.Collections;
using System.Numerics;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Timing;
using TramTangle.Engine.Tweening;
using TramTangle.Engine.UI;

namespace TramTangle.Game.UI;

/// <summary>
/// A little motion set up on an interface element by its fields alone, started each time the
/// element shows: looping bobs, pulses and wobbles, one-shot moves, scales and turns, a fade and a
/// pop-in. A vector field counts as set when it is not (nearly) zero, a number when it is not 0.
/// </summary>
public sealed class SimpleUITween : Component
{
    public float time = 1f;
    public float delay;
    /// <summary>Passes of each looping motion; -1 loops for ever.</summary>
    public int loopCount = -1;

    /// <summary>Bobs by this offset and back.</summary>
    public Vector2 movePos;
    /// <summary>Pulses to this scale and back.</summary>
    public Vector2 scaleAmount;
    /// <summary>Wobbles this many degrees either way.</summary>
    public float rotateZ;

    /// <summary>Moves once by this offset.</summary>
    public Vector2 addPosSingle;
    /// <summary>Scales once to this.</summary>
    public Vector2 scaleSingle;
    /// <summary>Turns once to this angle (degrees).</summary>
    public float rotateZSingle;

    /// <summary>Pops in from nothing past this scale and settles at 1.</summary>
    public Vector2 punchScale;

    public Graphic? fadeTarget;
    public float startFade;
    public float endFade;

    public List<Sequence> sequences = new();
    private Routine? routine;

    private static bool IsSet(Vector2 v) => v.LengthSquared() >= 1e-10f;

    protected override void Awake()
    {
        if (fadeTarget != null) fadeTarget.Alpha = startFade;
    }

    protected override void OnEnable()
    {
        foreach (var s in sequences) s.Kill();
        if (routine is { IsDone: false })
        {
            StopCoroutine(routine);
            Transform.DOKill();
        }
        routine = StartCoroutine(Run());
    }

    private IEnumerator Run()
    {
        sequences.Clear();
        var t = Transform;
        if (fadeTarget != null && (startFade != 0 || endFade != 0)) fadeTarget.DOFade(endFade, time);

        if (IsSet(movePos))
        {
            var from = t.LocalPosition;
            var to = from + new Vector3(movePos, 0);
            Loop(Tweens.Sequence()
                .Append(t.DOLocalMove(to, time / 2))
                .Append(t.DOLocalMove(from, time / 2))).SetDelay(delay);
        }
        if (IsSet(scaleAmount))
        {
            yield return new WaitForSeconds(delay);
            Loop(Tweens.Sequence()
                .Append(t.DOScale(Flat(scaleAmount), time / 2))
                .Append(t.DOScale(Flat(Vector2.One), time / 2)));
        }
        if (rotateZ != 0)
        {
            yield return new WaitForSeconds(delay);
            var z = t.LocalEulerAngles.Z;
            var angles = t.LocalEulerAngles;
            Loop(Tweens.Sequence()
                .Append(Turn(t, angles with { Z = z + rotateZ }))
                .Append(Turn(t, angles with { Z = z }))
                .Append(Turn(t, angles with { Z = z - rotateZ }))
                .Append(Turn(t, angles with { Z = z })));
        }

        if (IsSet(addPosSingle)) t.DOLocalMove(t.LocalPosition + new Vector3(addPosSingle, 0), time).SetDelay(delay);
        if (IsSet(scaleSingle)) t.DOScale(Flat(scaleSingle), time).SetDelay(delay);
        if (rotateZSingle != 0)
            t.DOLocalRotate(t.LocalEulerAngles with { Z = rotateZSingle }, time, RotateMode.FastBeyond360).SetDelay(delay);

        if (IsSet(punchScale))
        {
            t.LocalScale = new Vector3(0.001f);
            yield return new WaitForSeconds(delay);
            Tweens.Sequence().SetTarget(t)
                .Append(t.DOScale(Flat(punchScale), time / 2))
                .Append(t.DOScale(Flat(Vector2.One), time / 2));
        }
        yield return null;
    }

    // Interface elements are flat: depth keeps scale 1, so nothing collapses to a plane of no depth.
    private static Vector3 Flat(Vector2 v) => new(v, 1);

    private Tween Turn(Transform t, Vector3 angles) =>
        t.DOLocalRotate(angles, time / 4, RotateMode.FastBeyond360).SetEase(Ease.Linear);

    private Sequence Loop(Sequence s)
    {
        s.SetTarget(Transform).SetLoops(loopCount);
        sequences.Add(s);
        return s;
    }
}
