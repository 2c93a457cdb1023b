using System.Globalization;
using System.Numerics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;
using TramTangle.Game.Board;
using TramTangle.Game.Boosters;
using TramTangle.Game.Core;
using TramTangle.Game.Economy;
using TramTangle.Game.Monetisation;
using TramTangle.Game.Progression;
using TramTangle.Game.UI;

namespace TramTangle.Game.Scenes;

/// <summary>
/// The game scene, loaded anew for every level: camera, ground, the scene managers (in the order
/// in which they hear that the board is ready), and the HUD with the countdown.
/// </summary>
public static class GameSceneBuilder
{
    public static void Build(SceneRoot scene)
    {
        // A test may open the game scene directly; in a full start the first scene made these.
        RunLongParts.Ensure();
        CameraRig.Create(Palette.Ground);

        var ground = new GameObject("Ground");
        var plane = ground.AddComponent<ShapeRenderer>();
        plane.Shape = ShapeKind.Plane;
        plane.Size = new Vector3(60, 0.01f, 80);
        plane.Center = new Vector3(0, -0.06f, 0);
        plane.Color = Palette.Ground;

        Manager<LayerManager>("LayerManager");
        Manager<VisualManager>("VisualManager");
        Manager<DataManager>("DataManager");
        Manager<QVL_HourlyHealtSystem>("QVL_HourlyHealtSystem");
        Manager<BoosterManager>("BoosterManager");
        Manager<BoosterPopUpManager>("BoosterPopUpManager");
        Manager<PayWallManager>("PayWallManager");
        Manager<AudioManager>("AudioManager");
        var ui = Manager<UIManager>("UIManager", m => m.timeText = BuildHud().timeText);
        _ = ui;
        var sequencing = Manager<SceneManagement>("SceneManagement");
        Manager<GameManager>("GameManager", m => m.sceneManagement = sequencing);
        Manager<GameLoop>("GameLoop", m => m.itemPref = BoardTemplates.Passenger());
        Manager<GridManager>("GridManager", m =>
        {
            m.cellTemplate = BoardTemplates.Cell();
            m.wallTemplate = BoardTemplates.Wall();
        });
        Manager<InputManager>("InputManager");

        new GameObject("SceneReady").AddComponent<GameSceneReady>();
    }

    private static T Manager<T>(string name, Action<T>? setUp = null) where T : Component, new()
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var m = go.AddComponent<T>();
        setUp?.Invoke(m);
        go.SetActive(true);
        return m;
    }

    private static (Text timeText, Text levelText) BuildHud()
    {
        var canvas = UiBuild.Canvas("Canvas", sortingOrder: 0);
        var level = UiBuild.Rect(canvas.Transform, "LevelText", new Vector2(0.5f, 1f), new Vector2(0, -90), new Vector2(700, 90));
        // The player sees the level number; the id behind it may differ (a tester's --level, sequencing).
        var levelText = UiBuild.Text(level, "Level " + SceneManagement.LoadLastIndex().ToString(CultureInfo.InvariantCulture),
            56, Palette.Wheel, bold: true);
        var badge = UiBuild.Rect(canvas.Transform, "TimeBadge", new Vector2(0.5f, 1f), new Vector2(0, -190), new Vector2(300, 96));
        UiBuild.Image(badge, Color.White.WithAlpha(0.85f), ImageShape.RoundedRectangle, 40).RaycastTarget = false;
        var time = UiBuild.Stretch(badge.Transform, "TimeText");
        var timeText = UiBuild.Text(time, "00:00", 64, Palette.Wheel, bold: true);
        SettingsPanelBuilder.Build(canvas.Transform);
        return (timeText, levelText);
    }
}
