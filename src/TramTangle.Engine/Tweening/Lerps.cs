/*
 * Supplies the blend function that a ValueTween is given for its value type.
 */
using System.Numerics;
using TramTangle.Engine.Rendering;

namespace TramTangle.Engine.Tweening;

/// <summary>Unclamped interpolations shared by the value tweens (cached delegates, no allocation per tween).</summary>
internal static class Lerps
{
    public static readonly Func<float, float, float, float> Float = static (a, b, t) => a + (b - a) * t;
    /// <summary>
    /// The full name is needed because the field hides the type of the same name inside this class.
    /// </summary>
    public static readonly Func<Vector2, Vector2, float, Vector2> Vector2 = System.Numerics.Vector2.Lerp;
    public static readonly Func<Vector3, Vector3, float, Vector3> Vector3 = System.Numerics.Vector3.Lerp;
    /// <summary>
    /// Slerp takes the shorter arc between the two orientations.
    /// </summary>
    public static readonly Func<Quaternion, Quaternion, float, Quaternion> Quaternion = System.Numerics.Quaternion.Slerp;
    public static readonly Func<Color, Color, float, Color> Color = Rendering.Color.Lerp;
}
