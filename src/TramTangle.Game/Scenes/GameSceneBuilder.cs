using System.Numerics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Game.Progression;
using TramTangle.Game.UI;

namespace TramTangle.Game.Scenes;

/// <summary>The game scene, loaded anew for every level: camera, board ground, interface canvas.</summary>
public static class GameSceneBuilder
{
    public static void Build(SceneRoot scene)
    {
        CameraRig.Create(Palette.Ground);

        var ground = new GameObject("Ground");
        var plane = ground.AddComponent<ShapeRenderer>();
        plane.Shape = ShapeKind.Plane;
        plane.Size = new Vector3(30, 0.01f, 40);
        plane.Color = Palette.Ground;

        var canvas = UiBuild.Canvas("Canvas", sortingOrder: 0);
        var header = UiBuild.Rect(canvas.Transform, "Header", new Vector2(0.5f, 1f), new Vector2(0, -120), new Vector2(1000, 120));
        UiBuild.Text(header, GameInfo.Title, 72, Palette.Wheel, bold: true);

        new GameObject("SceneReady").AddComponent<GameSceneReady>();
    }
}
