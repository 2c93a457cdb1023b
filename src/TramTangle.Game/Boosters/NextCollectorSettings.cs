using System.Numerics;

namespace TramTangle.Game.Boosters;

/// <summary>Where a replacement goes for one orientation of the vehicle it replaces.</summary>
public sealed class NextCollectorSettings
{
    /// <summary>The replaced vehicle's world Euler angles (degrees) this entry applies to.</summary>
    public Vector3 currentRotation;
    public Vector3 additionalRotation;
    public Vector3 additionalPosition;
}
