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
        Manager<DataManager>("DataManager", m =>
        {
            m.BoosterDatas = Enum.GetValues<BoosterType>().Select(t => new BoosterData(t)).ToList();
            m.flyingCoinPrefab = FlyingCoinTemplate.Create();
            m.CoinIcon = FlyingCoinTemplate.Icon();
        });
        Manager<QVL_HourlyHealtSystem>("QVL_HourlyHealtSystem");
        Manager<BoosterManager>("BoosterManager");
        Manager<BoosterPopUpManager>("BoosterPopUpManager");
        Manager<PayWallManager>("PayWallManager");
        Manager<AudioManager>("AudioManager");
        Manager<UIManager>("UIManager", BuildHud);
        var sequencing = Manager<SceneManagement>("SceneManagement");
        Manager<GameManager>("GameManager", m => m.sceneManagement = sequencing);
        Manager<GameLoop>("GameLoop", m => m.itemPref = BoardTemplates.Passenger());
        Manager<GridManager>("GridManager", m =>
        {
            m.cellTemplate = BoardTemplates.Cell();
            m.wallTemplate = BoardTemplates.Wall();
        });
        Manager<InputManager>("InputManager");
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

    private static void BuildHud(UIManager ui)
    {
        var canvas = UiBuild.Canvas("Canvas", sortingOrder: 0);
        var game = UiBuild.Stretch(canvas.Transform, "GamePanel");
        ui.GamePanel = game.GameObject;
        var level = UiBuild.Rect(game.Transform, "LevelText", new Vector2(0.5f, 1f), new Vector2(0, -90), new Vector2(700, 90));
        ui.LevelText = UiBuild.Text(level, "", 56, Palette.Wheel, bold: true);
        var badge = UiBuild.Rect(game.Transform, "TimeBadge", new Vector2(0.5f, 1f), new Vector2(0, -190), new Vector2(300, 96));
        UiBuild.Image(badge, Palette.Wheel.WithAlpha(0.85f), ImageShape.RoundedRectangle, 40).RaycastTarget = false;
        var time = UiBuild.Stretch(badge.Transform, "TimeText");
        ui.TimeText = UiBuild.Text(time, "00:00", 64, Palette.TextLight, bold: true);
        SettingsPanelBuilder.Build(canvas.Transform);

        // Placeholder panels until the result panels are drawn.
        GameObject Panel(string name)
        {
            var go = UiBuild.Stretch(canvas.Transform, name).GameObject;
            go.SetActive(false);
            return go;
        }
        ui.MenuPanel = MainMenuBuilder.Build(canvas.Transform);
        HardLevelBuilder.Build(ui.GamePanel?.Transform);
        ScreenTextBuilder.Build();
        ui.WinPanel = Panel("WinPanel");
        ui.LosePanel = Panel("LosePanel");
        ui.MoneyPanel = Panel("MoneyPanel");
        ui.HealthTopPanel = Panel("HealthTopPanel");
        ui.giveUpPanel = Panel("GiveUpPanel");
        ui.leavePanel = Panel("LeavePanel");
        ui.refreshPanel = Panel("RefreshPanel");
        ui.outOfLivesPanel = Panel("OutOfLivesPanel");
        ui.FailReasonText = UiBuild.Text(UiBuild.Stretch(ui.LosePanel.Transform, "FailReason"), "", 56, Palette.Wheel);
        ui.LevelPrizeTextInWinPanel = UiBuild.Text(UiBuild.Stretch(ui.WinPanel.Transform, "Prize"), "", 56, Palette.Wheel);
        ui.CoinText = UiBuild.Text(UiBuild.Stretch(ui.MoneyPanel.Transform, "CoinText"), "", 56, Palette.Wheel);
    }
}
