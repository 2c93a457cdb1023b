using System.Numerics;

namespace TramTangle.Engine.Tweening;

/// <summary>An offset over a tween's progress that starts and ends at zero (punches, shakes).</summary>
internal interface IOffsetCurve
{
    Vector3 Evaluate(float t);
}
