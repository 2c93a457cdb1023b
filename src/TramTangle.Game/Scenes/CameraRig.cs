using System.Numerics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;

namespace TramTangle.Game.Scenes;

/// <summary>The scene camera: orthographic, high above the board, looking straight down with +z up the screen.</summary>
public static class CameraRig
{
    public static Camera Create(Color background, float orthographicSize = 8f)
    {
        var go = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        go.Transform.Position = new Vector3(0, 20, 0);
        go.Transform.EulerAngles = new Vector3(90, 0, 0);
        var camera = go.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = orthographicSize;
        camera.NearClip = 0.3f;
        camera.FarClip = 60f;
        camera.BackgroundColor = background;
        return camera;
    }
}
