using System.Numerics;
using TramTangle.Engine.Scene;

namespace TramTangle.Engine.Rendering;

/// <summary>
/// The view of the scene. The camera looks along its transform's forward (+z) with its up (+y);
/// orthographic cameras show 2 × OrthographicSize world units from the bottom to the top of the screen.
/// Screen points are pixels, origin bottom-left, y up.
/// </summary>
public sealed class Camera : Component
{
    public bool Orthographic { get; set; } = true;
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Vertical field of view in degrees (perspective cameras).</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 100f;
    public Color BackgroundColor { get; set; } = new(0.55f, 0.78f, 0.95f);

    /// <summary>The enabled camera tagged MainCamera (the first one found), or null.</summary>
    public static Camera? Main => Hosting.EngineContext.Current.Scenes.FindMainCamera();

    protected override void OnEnable() => Context.Scenes.AddCamera(this);
    protected override void OnDisable() => Context.Scenes.RemoveCamera(this);

    private float Width => Context.Screen.Width;
    private float Height => Context.Screen.Height;
    public float Aspect => Height <= 0 ? 1 : Width / Height;

    public Ray ScreenPointToRay(Vector2 screen)
    {
        var nx = Width <= 0 ? 0 : 2f * screen.X / Width - 1f;
        var ny = Height <= 0 ? 0 : 2f * screen.Y / Height - 1f;
        var t = Transform;
        var rot = t.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        if (Orthographic)
        {
            var origin = t.Position + right * (nx * OrthographicSize * Aspect) + up * (ny * OrthographicSize) + forward * NearClip;
            return new Ray(origin, forward);
        }
        var tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var dir = forward + right * (nx * tan * Aspect) + up * (ny * tan);
        return new Ray(t.Position + Vector3.Normalize(dir) * NearClip, dir);
    }

    /// <summary>Screen pixel of a world point; z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var t = Transform;
        var rel = Vector3.Transform(world - t.Position, Quaternion.Inverse(t.Rotation));
        float nx, ny;
        if (Orthographic)
        {
            nx = rel.X / (OrthographicSize * Aspect);
            ny = rel.Y / OrthographicSize;
        }
        else
        {
            var tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
            var z = MathF.Max(rel.Z, 1e-5f);
            nx = rel.X / (z * tan * Aspect);
            ny = rel.Y / (z * tan);
        }
        return new Vector3((nx + 1f) * 0.5f * Width, (ny + 1f) * 0.5f * Height, rel.Z);
    }

    public Vector3 ScreenToWorldPointOnPlane(Vector2 screen, float planeY)
    {
        var ray = ScreenPointToRay(screen);
        if (MathF.Abs(ray.Direction.Y) < 1e-6f) return ray.Origin;
        var d = (planeY - ray.Origin.Y) / ray.Direction.Y;
        return ray.GetPoint(d);
    }
}
