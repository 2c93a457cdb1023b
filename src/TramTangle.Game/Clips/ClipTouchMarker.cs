using System.Numerics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;

namespace TramTangle.Game.Clips;

/// <summary>
/// The fingertip of a clip: a white disc over the board where the pointer presses, shown while it
/// is held, so a watcher sees which bus is dragged and where. It has no collider: the board never feels it.
/// </summary>
public sealed class ClipTouchMarker : Component
{
    /// <summary>Height above the board, over every vehicle.</summary>
    public const float Height = 3f;
    public const float Diameter = 0.6f;

    private ShapeRenderer? ring;
    private ShapeRenderer? dot;

    public bool Showing => ring is { Enabled: true };

    public static ClipTouchMarker Create()
    {
        var go = new GameObject("ClipTouch");
        var marker = go.AddComponent<ClipTouchMarker>();
        marker.ring = go.AddComponent<ShapeRenderer>();
        marker.ring.Shape = ShapeKind.Cylinder;
        marker.ring.Size = new Vector3(Diameter, 0.05f, Diameter);
        marker.ring.Color = new Color(1f, 1f, 1f);
        // Drawn as a highlight, so it stays on top of a highlighted (picked) bus too.
        var rim = go.AddComponent<Outline>();
        rim.OutlineColor = new Color(0.15f, 0.16f, 0.2f);
        rim.OutlineWidth = 0.05f;
        var inner = new GameObject("Dot", go.Transform);
        inner.Transform.LocalPosition = new Vector3(0, 0.05f, 0);
        marker.dot = inner.AddComponent<ShapeRenderer>();
        marker.dot.Shape = ShapeKind.Cylinder;
        marker.dot.Size = new Vector3(Diameter * 0.45f, 0.05f, Diameter * 0.45f);
        marker.dot.Color = new Color(0.55f, 0.58f, 0.66f);
        marker.Show(false);
        return marker;
    }

    protected override void LateUpdate()
    {
        var input = Context.Input;
        var camera = Camera.Main;
        var held = input.Held && camera != null;
        Show(held);
        if (!held) return;
        Transform.Position = camera!.ScreenToWorldPointOnPlane(input.Position, Height);
    }

    private void Show(bool on)
    {
        if (ring != null) ring.Enabled = on;
        if (dot != null) dot.Enabled = on;
    }
}
