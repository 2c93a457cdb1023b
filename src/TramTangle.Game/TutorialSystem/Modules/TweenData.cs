/*
 * Runs up to four independent motions on one transform, each as an endless coroutine on a host
 * component. TweenAnimation is the entry point: it stops the routines it started before, then
 * starts one for each flag that is on, so flags changed later take effect only at the next call,
 * while Speed is read every frame. The static helpers below supply the maths for the bob, the
 * pulse and the camera facing.
 */
using System.Collections;
using System.Numerics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Timing;
using Transform = TramTangle.Engine.Scene.Transform;

namespace TARNWELL.TUTORIAL_SYSTEM;

/// <summary>
/// Small endless motions for a hint: spin, pulse, bob, and face the camera, each a routine on the
/// module that owns the record, so hiding the module stops them.
/// </summary>
public sealed class TweenData
{
    public Transform? Obj;
    public bool rotate;
    public bool scale;
    public bool yoyo;
    public bool lookAtCamera;
    public float Speed = 0.5f;

    private Routine? rotateRoutine, scaleRoutine, yoyoRoutine, lookAtRoutine;

    /// <summary>(Re)starts the motions whose flags are on, as routines on the host.</summary>
    public void TweenAnimation(Component host)
    {
        // Old routines stop first, even when Obj is null, so that a restart never leaves two
        // copies driving the same transform. The handles belong to the host that started them, so
        // pass the same host on each call.
        host.StopCoroutine(rotateRoutine);
        host.StopCoroutine(scaleRoutine);
        host.StopCoroutine(yoyoRoutine);
        host.StopCoroutine(lookAtRoutine);
        rotateRoutine = scaleRoutine = yoyoRoutine = lookAtRoutine = null;
        if (Obj == null) return;
        if (rotate) rotateRoutine = host.StartCoroutine(Rotate(Obj));
        if (scale) scaleRoutine = host.StartCoroutine(Pulse(Obj));
        if (yoyo) yoyoRoutine = host.StartCoroutine(Bob(Obj));
        if (lookAtCamera) lookAtRoutine = host.StartCoroutine(LookAt(Obj));
    }

    private IEnumerator Rotate(Transform obj)
    {
        while (true)
        {
            // Speed is in turns per second: 0.5 gives 180 degrees a second, or 3 degrees in a 1/60
            // second frame.
            var degrees = Time.DeltaTime * 360f * Speed;
            obj.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
            yield return null;
        }
    }

    private IEnumerator Pulse(Transform obj)
    {
        // The scale at this moment counts as full size, which is why the video panel restores its
        // button's scale before starting the pulse.
        var start = obj.LocalScale;
        while (true)
        {
            foreach (var goal in new[] { start * 0.75f, start })
            {
                for (var t = 0f; t < 1f; )
                {
                    t += Time.DeltaTime;
                    // The share of the remaining gap grows with t but stays small: at Speed 0.5
                    // and 60 frames a second, one pass closes about 14 percent of the gap before
                    // the goal switches.
                    obj.LocalScale = Slerp(obj.LocalScale, goal, t * Speed * 0.01f);
                    yield return null;
                }
            }
            yield return WaitForEndOfFrame.Instance;
        }
    }

    private IEnumerator Bob(Transform obj)
    {
        var start = obj.LocalPosition;
        // The bob's upper limit as an absolute local height, not a distance from the start: a
        // start at Y 1 sweeps the goal between 0 and 1.5, and a start at -0.5 or lower holds the
        // goal at 0.
        var m = start.Y + 0.5f;
        var t = 0f;
        while (true)
        {
            t += Time.DeltaTime * Speed;
            var goal = start with { Y = PingPong(t, m) };
            obj.LocalPosition = Vector3.Lerp(obj.LocalPosition, goal, ModuleSpace.Clamp01(10f * Time.DeltaTime));
            yield return null;
        }
    }

    private IEnumerator LookAt(Transform obj)
    {
        // Both motions write the object's rotation, so spinning wins and this routine ends.
        if (rotate)
        {
            TutorialManager.Instance?.DebugLog(obj.GameObject.Name + ": LookAt mode will not work because rotate mode is on", obj.GameObject, DebugType.Error);
            yield break;
        }
        while (true)
        {
            if (Camera.Main is { } cam && LookRotation(cam.Transform.Position - obj.Position) is { } look)
                obj.Rotation = Quaternion.Lerp(obj.Rotation, look, Time.DeltaTime * Speed);
            yield return null;
        }
    }

    /// <summary>Goes from 0 up to length and back as t grows; 0 for an empty range.</summary>
    public static float PingPong(float t, float length)
    {
        if (length <= 0f) return 0f;
        // With length 2, t 3 gives r 3 and a result of 1, on the way back down. The remainder
        // keeps the sign of t, so -1 is shifted to 3 first and also gives 1.
        var r = t % (2f * length);
        if (r < 0) r += 2f * length;
        return length - MathF.Abs(r - length);
    }

    /// <summary>Turns a vector toward another through the angle between them, length changing evenly.</summary>
    public static Vector3 Slerp(Vector3 from, Vector3 to, float t)
    {
        t = ModuleSpace.Clamp01(t);
        float la = from.Length(), lb = to.Length();
        if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(from, to, t);
        var a = from / la;
        var b = to / lb;
        var dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        var angle = MathF.Acos(dot);
        var length = la + (lb - la) * t;
        // Nearly parallel directions would divide by a sine close to zero below, so they are
        // blended straight and renormalized.
        if (angle < 1e-4f) return Vector3.Normalize(Vector3.Lerp(a, b, t)) * length;
        var dir = (MathF.Sin((1 - t) * angle) * a + MathF.Sin(t * angle) * b) / MathF.Sin(angle);
        return dir * length;
    }

    /// <summary>The rotation that looks along a direction (z forward, y up), or null for no direction.</summary>
    public static Quaternion? LookRotation(Vector3 forward)
    {
        if (forward.LengthSquared() < 1e-10f) return null;
        var f = Vector3.Normalize(forward);
        // Looking almost straight up or down would make the cross product with Y vanish, so Z
        // serves as the up reference there.
        var up = MathF.Abs(Vector3.Dot(f, Vector3.UnitY)) > 0.999f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(up, f));
        var u = Vector3.Cross(f, right);
        // System.Numerics multiplies row vectors, so the rows are the images of the x, y and z
        // axes; the third row sends z to f.
        var m = new Matrix4x4(right.X, right.Y, right.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
