/*
 * Builds the play scene from code for each load: run-long parts, camera and ground first, then one
 * object per manager, and the store at the end. Manager creates each of these asleep, lets a
 * callback fill its fields and then wakes it, so creation order is also wake order. BuildHud runs
 * as such a callback for UIManager and reaches several earlier managers through their Instance
 * properties, which is why UIManager comes after them. Within the HUD canvas, the order of the
 * builder calls decides what covers what.
 */
using System.Numerics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Game.Board;
using TramTangle.Game.Boosters;
using TramTangle.Game.Core;
using TramTangle.Game.Economy;
using TramTangle.Game.Effects;
using TramTangle.Game.Monetisation;
using TramTangle.Game.Progression;
using TramTangle.Game.Tutorials;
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
        CameraManager.On(CameraRig.Create(Palette.Ground));

        // The plane lies slightly below height 0, so things standing at 0 are drawn above it. The
        // camera looks down from height 20 with a far clip of 60, so the ground is well within its
        // range.
        var ground = new GameObject("Ground");
        var plane = ground.AddComponent<ShapeRenderer>();
        plane.Shape = ShapeKind.Plane;
        plane.Size = new Vector3(60, 0.01f, 80);
        plane.Center = new Vector3(0, -0.06f, 0);
        plane.Color = Palette.Ground;

        Manager<PoolManager>("PoolManager", m => m.Pools = EffectTemplates.GameScenePools());
        Manager<LayerManager>("LayerManager");
        Manager<VisualManager>("VisualManager");
        // Kept in a variable because BuildHud later gives it the coin target and the coin layer,
        // which do not exist yet. Those two fields are therefore still unset when DataManager
        // wakes.
        var data = Manager<DataManager>("DataManager", m =>
        {
            // One entry for each BoosterType value, so a new value in the enum gets its data here
            // without further change.
            m.BoosterDatas = Enum.GetValues<BoosterType>().Select(t => new BoosterData(t)).ToList();
            m.flyingCoinPrefab = FlyingCoinTemplate.Create();
            m.CoinIcon = FlyingCoinTemplate.Icon();
        });
        Manager<QVL_HourlyHealtSystem>("QVL_HourlyHealtSystem");
        var boosters = Manager<BoosterManager>("BoosterManager", m => m._hammerVisual = HammerVisual.CreateTemplate());
        Manager<BoosterPopUpManager>("BoosterPopUpManager");
        var payWall = Manager<PayWallManager>("PayWallManager");
        var store = Manager<TWIAPManager>("TWIAPManager");
        var results = Manager<IAPResultScreen>("IAPResultScreen");
        Manager<BoosterButtonController>("BoosterButtonController");
        Manager<CutOutManager>("CutOutManager");
        Manager<AudioManager>("AudioManager", m => m.UseGameSounds());
        Manager<InGameAdsManager>("InGameAdsManager");
        Manager<RewardedGridPopUp>("RewardedGridPopUp");
        // The whole HUD is built while UIManager still sleeps, so its hooks find the panels in
        // place. BoosterButtonController, BoosterPopUpManager, CutOutManager, RewardedGridPopUp
        // and InGameAdsManager must stay above this line, since BuildHud uses their instances.
        Manager<UIManager>("UIManager", ui => BuildHud(ui, data, boosters));
        var sequencing = Manager<SceneManagement>("SceneManagement");
        // SceneManagement is created first so that GameManager can hold the reference before its
        // own hooks run.
        Manager<GameManager>("GameManager", m => m.sceneManagement = sequencing);
        Manager<GameLoop>("GameLoop", m => m.itemPref = BoardTemplates.Passenger());
        Manager<GridManager>("GridManager", m =>
        {
            m.cellTemplate = BoardTemplates.Cell();
            m.wallTemplate = BoardTemplates.Wall();
        });
        Manager<InputManager>("InputManager");
        new GameObject("PropellerBehaviour").AddComponent<PropellerBehaviour>();
        StoreBuilder.Build(payWall, store, results);
    }

    /// <summary>
    /// The object is put to sleep before the component is added; otherwise the component's hooks
    /// could run before setUp has filled its fields. Without a setUp the steps are the same, and
    /// the manager returned is already awake.
    /// </summary>
    private static T Manager<T>(string name, Action<T>? setUp = null) where T : Component, new()
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var m = go.AddComponent<T>();
        setUp?.Invoke(m);
        go.SetActive(true);
        return m;
    }

    // Drawing order is layering: HUD and menu at the back, then the pop-ups over their dim
    // backdrops, the coin and heart counters above those, and the flying coins on top of all.
    private static void BuildHud(UIManager ui, DataManager data, BoosterManager boosters)
    {
        // Sorting order 0 keeps this canvas below the loading canvas at 1000, which can therefore
        // hide the HUD while a level opens.
        var canvas = UiBuild.Canvas("Canvas", sortingOrder: 0);
        // Assigned before anything else because the freeze gauge, the booster bar and the
        // first-level guide are all attached to this panel.
        ui.GamePanel = HudBuilder.Build(canvas.Transform, ui);
        FreezeGaugeBuilder.Build(ui.GamePanel.Transform, boosters);

        var controller = BoosterButtonController.Instance!;
        var boosterButtons = BoosterBarBuilder.Build(ui.GamePanel.Transform, controller);

        ui.MenuPanel = MainMenuBuilder.Build(canvas.Transform);
        HardLevelBuilder.Build(ui.GamePanel?.Transform);

        // The guided steps darken the HUD, but every pop-up opens above them.
        CutOutManager.Build(canvas.Transform, CutOutManager.Instance!);
        // Added after the cut-out's dark layer and before the pop-ups, so the pointing hands show
        // above the darkness but stay under a pop-up.
        var hands = UiBuild.Stretch(canvas.Transform, "HandLayer").Transform;
        var popUps = BoosterPopUpManager.Instance!;
        // The hands are stored by position, freeze at index 0 and hammer at index 1, so keep this
        // order. Their targets come from the booster bar, which must be built earlier.
        popUps.tutorialHands = [Hand(hands, "FreezeHand", boosterButtons[BoosterType.TimeFreeze]),
            Hand(hands, "HammerHand", boosterButtons[BoosterType.Hammer])];
        BoosterTutorialSetup.Listen(hands, boosterButtons);
        FirstLevelGuideSetup.Listen(hands, ui.GamePanel!.Transform);
        ObstacleIntroductions.Listen(hands);

        SettingsPanelBuilder.Build(canvas.Transform, ui.GamePanel?.Transform);
        ResultPanelsBuilder.Build(canvas.Transform, ui);
        PopupPanelsBuilder.Build(canvas.Transform, ui);
        BoosterPopupsBuilder.Build(canvas.Transform, popUps);
        RewardedGridPopupsBuilder.Build(canvas.Transform, RewardedGridPopUp.Instance!, InGameAdsManager.Instance!);
        data.CoinTarget = TopCountersBuilder.Build(canvas.Transform, ui);
        // The last layer added to this canvas, which is what puts the flying coins over the
        // counters they head for.
        data.CoinParent = UiBuild.Stretch(canvas.Transform, "CoinLayer").Transform;
        ScreenTextBuilder.Build();
    }

    /// <summary>
    /// Creates a hand in the given layer and aims it at the button's own rectangle, so the target
    /// follows the button and not a fixed screen position.
    /// </summary>
    private static PointingHand Hand(Transform layer, string name, BoosterButtonBehaviour button)
    {
        var hand = PointingHand.Create(layer, name);
        hand.uiTarget = TramTangle.Engine.UI.RectTransform.Of(button.GameObject);
        return hand;
    }
}
