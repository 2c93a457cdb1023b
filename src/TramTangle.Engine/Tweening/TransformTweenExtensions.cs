using System.Numerics;
using TramTangle.Engine.Scene;

namespace TramTangle.Engine.Tweening;

/// <summary>
/// Tweens of a transform's position, rotation and scale. Each tween has the transform as its
/// target, so <c>transform.DOKill()</c> stops them, and each stops quietly once the object is destroyed.
/// </summary>
public static class TransformTweenExtensions
{
    // Position ------------------------------------------------------------------------------------

    public static Tween DOMove(this Transform t, Vector3 end, float duration) =>
        Vector(t, () => t.Position, v => t.Position = v, end, duration);

    public static Tween DOMoveX(this Transform t, float end, float duration) =>
        Axis(t, () => t.Position.X, x => t.Position = t.Position with { X = x }, end, duration);

    public static Tween DOMoveY(this Transform t, float end, float duration) =>
        Axis(t, () => t.Position.Y, y => t.Position = t.Position with { Y = y }, end, duration);

    public static Tween DOMoveZ(this Transform t, float end, float duration) =>
        Axis(t, () => t.Position.Z, z => t.Position = t.Position with { Z = z }, end, duration);

    public static Tween DOLocalMove(this Transform t, Vector3 end, float duration) =>
        Vector(t, () => t.LocalPosition, v => t.LocalPosition = v, end, duration);

    public static Tween DOLocalMoveX(this Transform t, float end, float duration) =>
        Axis(t, () => t.LocalPosition.X, x => t.LocalPosition = t.LocalPosition with { X = x }, end, duration);

    public static Tween DOLocalMoveY(this Transform t, float end, float duration) =>
        Axis(t, () => t.LocalPosition.Y, y => t.LocalPosition = t.LocalPosition with { Y = y }, end, duration);

    public static Tween DOLocalMoveZ(this Transform t, float end, float duration) =>
        Axis(t, () => t.LocalPosition.Z, z => t.LocalPosition = t.LocalPosition with { Z = z }, end, duration);

    /// <summary>Hops to end in numJumps parabolas rising jumpPower above the straight line; lands exactly on end.</summary>
    public static Tween DOJump(this Transform t, Vector3 end, float jumpPower, int numJumps, float duration) =>
        new JumpTween(t.GameObject.Context.Tweens, () => t.Position, v => t.Position = v, end, jumpPower, numJumps, duration)
            .SetTarget(t);

    public static Tween DOLocalJump(this Transform t, Vector3 end, float jumpPower, int numJumps, float duration) =>
        new JumpTween(t.GameObject.Context.Tweens, () => t.LocalPosition, v => t.LocalPosition = v, end, jumpPower, numJumps, duration)
            .SetTarget(t);

    // Rotation ------------------------------------------------------------------------------------

    /// <summary>Rotates to the given Euler angles (degrees), in world space.</summary>
    public static Tween DORotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        mode == RotateMode.Fast
            ? Rotation(t, () => t.Rotation, q => t.Rotation = q, Euler.ToQuaternion(euler), duration)
            : Vector(t, () => t.EulerAngles, v => t.Rotation = Euler.ToQuaternion(v), euler, duration);

    /// <summary>Rotates to the given Euler angles (degrees) relative to the parent.</summary>
    public static Tween DOLocalRotate(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        mode == RotateMode.Fast
            ? Rotation(t, () => t.LocalRotation, q => t.LocalRotation = q, Euler.ToQuaternion(euler), duration)
            : Vector(t, () => t.LocalEulerAngles, v => t.LocalRotation = Euler.ToQuaternion(v), euler, duration);

    public static Tween DORotateQuaternion(this Transform t, Quaternion end, float duration) =>
        Rotation(t, () => t.Rotation, q => t.Rotation = q, end, duration);

    public static Tween DOLocalRotateQuaternion(this Transform t, Quaternion end, float duration) =>
        Rotation(t, () => t.LocalRotation, q => t.LocalRotation = q, end, duration);

    // Scale ---------------------------------------------------------------------------------------

    public static Tween DOScale(this Transform t, Vector3 end, float duration) =>
        Vector(t, () => t.LocalScale, v => t.LocalScale = v, end, duration);

    public static Tween DOScale(this Transform t, float end, float duration) => t.DOScale(new Vector3(end), duration);

    /// <summary>
    /// Kicks the scale towards scale + punch and lets it wobble back to where it was.
    /// vibrato: swings over the tween; elasticity 0..1: how far swings go past the start scale.
    /// </summary>
    public static Tween DOPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var start = Vector3.One;
        return new OffsetTween(t.GameObject.Context.Tweens, () => start = t.LocalScale, o => t.LocalScale = start + o,
            new PunchCurve(punch, vibrato, elasticity), duration).SetTarget(t);
    }

    /// <summary>Kicks the local position by punch and lets it wobble back.</summary>
    public static Tween DOPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var start = Vector3.Zero;
        return new OffsetTween(t.GameObject.Context.Tweens, () => start = t.LocalPosition, o => t.LocalPosition = start + o,
            new PunchCurve(punch, vibrato, elasticity), duration).SetTarget(t);
    }

    // Shakes --------------------------------------------------------------------------------------

    /// <summary>
    /// Shakes the local position within strength (a radius) and returns it exactly to where it was.
    /// vibrato: shakes per second; randomness: degrees (0..180) each shake may turn off straight back.
    /// </summary>
    public static Tween DOShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        t.DOShakePosition(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>Shakes the local position within a box of ±strength per axis (0 keeps an axis still).</summary>
    public static Tween DOShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true)
    {
        var manager = t.GameObject.Context.Tweens;
        var start = Vector3.Zero;
        return new OffsetTween(manager, () => start = t.LocalPosition, o => t.LocalPosition = start + o,
            new ShakeCurve(manager.Random, duration, strength, vibrato, randomness, fadeOut), duration).SetTarget(t);
    }

    /// <summary>Shakes the local rotation by up to strength degrees per axis and returns it to where it was.</summary>
    public static Tween DOShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true)
    {
        var manager = t.GameObject.Context.Tweens;
        var start = Quaternion.Identity;
        return new OffsetTween(manager, () => start = t.LocalRotation,
            o => t.LocalRotation = o == Vector3.Zero ? start : Euler.ToQuaternion(o) * start,
            new ShakeCurve(manager.Random, duration, strength, vibrato, randomness, fadeOut), duration).SetTarget(t);
    }

    public static Tween DOShakeRotation(this Transform t, float duration, float strength = 90f, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        t.DOShakeRotation(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    // Helpers -------------------------------------------------------------------------------------

    private static Tween Vector(Transform t, Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration) =>
        new ValueTween<Vector3>(t.GameObject.Context.Tweens, get, set, end, duration, Lerps.Vector3).SetTarget(t);

    private static Tween Axis(Transform t, Func<float> get, Action<float> set, float end, float duration) =>
        new ValueTween<float>(t.GameObject.Context.Tweens, get, set, end, duration, Lerps.Float).SetTarget(t);

    private static Tween Rotation(Transform t, Func<Quaternion> get, Action<Quaternion> set, Quaternion end, float duration) =>
        new ValueTween<Quaternion>(t.GameObject.Context.Tweens, get, set, end, duration, Lerps.Quaternion, canIncrement: false)
            .SetTarget(t);
}
