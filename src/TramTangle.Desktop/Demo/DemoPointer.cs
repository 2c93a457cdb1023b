using System.Numerics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;

namespace TramTangle.Desktop.Demo;

/// <summary>Follows the held pointer over the board, to check by eye that input lands where it is drawn.</summary>
public sealed class DemoPointer : Component
{
    protected override void Update()
    {
        var shape = GameObject.GetComponent<ShapeRenderer>();
        var camera = Camera.Main;
        if (shape == null || camera == null) return;
        var held = Engine.Input.Input.GetMouseButton(0);
        shape.Enabled = held;
        if (held) Transform.Position = camera.ScreenToWorldPointOnPlane(Engine.Input.Input.MousePosition, 0f) + new Vector3(0, 1f, 0);
    }
}
