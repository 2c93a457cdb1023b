using System.Numerics;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Timing;

namespace TramTangle.Desktop.Demo;

/// <summary>Turns its object about the vertical axis, to show the frame loop running.</summary>
public sealed class DemoSpinner : Component
{
    public float DegreesPerSecond { get; set; } = 45f;

    protected override void Update()
    {
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * Time.DeltaTime * MathF.PI / 180f);
    }
}
