using System.Numerics;
using TARNWELL.TUTORIAL_SYSTEM;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;
using TramTangle.Game.Board;
using TramTangle.Game.Board.Obstacles;
using TramTangle.Game.Boosters;
using TramTangle.Game.Progression;
using TramTangle.Game.UI;
using Color = TramTangle.Engine.Rendering.Color;
using Transform = TramTangle.Engine.Scene.Transform;

namespace TramTangle.Game.Tutorials;

/// <summary>The obstacles a player is introduced to, each the first time a board holds one.</summary>
public enum ObstacleKind { LockAndKey, Stone, Rope, Bomb, Ice, Joined, ColoredPath }

/// <summary>
/// The first board that holds an obstacle the player has not met shows a short introduction built
/// as a tutorial of its own: a card with the obstacle's picture and one line, and a hand tapping at
/// the obstacle on the board. One tap anywhere takes it away; it never comes back (its tutorial
/// manager keeps its completion). One introduction per board, the first kind in
/// <see cref="ObstacleKind"/> order that the player has not met.
/// </summary>
public static class ObstacleIntroductions
{
    public const string SaveKeyPrefix = "intro_";
    public const float StartDelay = 0.5f;
    public const string CardName = "IntroductionCard";

    public static string SaveKey(ObstacleKind kind) => SaveKeyPrefix + kind;

    public static string Line(ObstacleKind kind) => kind switch
    {
        ObstacleKind.LockAndKey => "A locked stop opens when the bus with its key leaves",
        ObstacleKind.Stone => "A stone blocks its cell: drive round it",
        ObstacleKind.Rope => "A tied bus is freed by the bus with scissors of its colour",
        ObstacleKind.Bomb => "Fill the bus with the bomb before it reaches zero",
        ObstacleKind.Ice => "Ice melts a step each time a bus leaves",
        ObstacleKind.Joined => "Joined buses move together",
        _ => "Only a bus of its colour can cross a coloured barrier",
    };

    public static bool Met(ObstacleKind kind) =>
        Engine.Hosting.EngineContext.Current.Prefs.GetInt(TARNWELL.TUTORIAL_SYSTEM.TutorialManager.CompletedKeyPrefix + SaveKey(kind), 0) == 1;

    public static void Listen(Transform layer)
    {
        void OnLoaded()
        {
            SceneManagement.OnSceneLoaded -= OnLoaded;
            if (layer.GameObject.IsAlive() && !TutorialManager.OnGuidedLevel && !BoosterIntroductionLevel) Create(layer);
        }
        SceneManagement.OnSceneLoaded += OnLoaded;
    }

    /// <summary>A level that opens with a booster's own introduction keeps the screen for that one.</summary>
    private static bool BoosterIntroductionLevel =>
        SceneManagement.LoadLastIndex() is BoosterPopUpManager.TimeFreezeIntroLevel or BoosterPopUpManager.HammerIntroLevel;

    /// <summary>Where on the board each kind stands, if it is there.</summary>
    public static Vector3? Find(ObstacleKind kind) => kind switch
    {
        ObstacleKind.LockAndKey => Objects.FindObjectOfType<LockBehaviour>() is { } l ? Middle(l.GameObject) : null,
        ObstacleKind.Stone => Objects.FindObjectOfType<StoneBlocker>() is { } s ? Middle(s.GameObject) : null,
        ObstacleKind.Rope => Objects.FindObjectOfType<Rope>() is { } r ? Middle(r.GameObject) : null,
        ObstacleKind.Bomb => Objects.FindObjectOfType<BombBehaviour>() is { } b ? Middle(b.GameObject) : null,
        ObstacleKind.Ice => Objects.FindObjectsOfType<IceBlock>().FirstOrDefault(i => i.IsIced) is { } i ? Middle(i.GameObject) : null,
        ObstacleKind.Joined => Objects.FindObjectOfType<MoveItemJoint>() is { } j
            ? j.joints.FirstOrDefault()?.visualJoint?.Position ?? j.Transform.Position : null,
        _ => Objects.FindObjectOfType<ColoredPathBehaviour>() is { } p ? Middle(p.GameObject) : null,
    };

    /// <summary>The middle of what an object draws, or its position when it draws nothing.</summary>
    private static Vector3 Middle(GameObject go)
    {
        var shapes = go.GetComponentsInChildren<ShapeRenderer>();
        return shapes.Count == 0 ? go.Transform.Position : shapes.Aggregate(Vector3.Zero, (a, s) => a + s.Transform.Position) / shapes.Count;
    }

    /// <summary>Builds the introduction of the first kind on this board the player has not met; null when there is none.</summary>
    public static TARNWELL.TUTORIAL_SYSTEM.TutorialManager? Create(Transform layer)
    {
        foreach (var kind in Enum.GetValues<ObstacleKind>())
        {
            if (Met(kind) || Find(kind) is not { } at) continue;
            return Build(layer, kind, at);
        }
        return null;
    }

    private static TARNWELL.TUTORIAL_SYSTEM.TutorialManager Build(Transform layer, ObstacleKind kind, Vector3 at)
    {
        var root = UiBuild.Stretch(layer, "Introduction" + kind);
        root.GameObject.SetActive(false);
        var manager = root.GameObject.AddComponent<TARNWELL.TUTORIAL_SYSTEM.TutorialManager>();
        manager.SaveKey = SaveKey(kind);
        manager.SaveTutorialProgress = true;
        manager.DoNotShowAgainOnceTheTutorialsAreComplete = true;

        var tutorialObject = new GameObject("Tutorial", root.Transform);
        var tutorial = tutorialObject.AddComponent<Tutorial>();
        tutorial.TutorialName = "Introduction of " + kind;
        var stageObject = new GameObject("Stage", tutorialObject.Transform);
        var stage = stageObject.AddComponent<TutorialStage>();
        stage.TutorialStageName = kind.ToString();
        stage.startDelay = StartDelay;

        var point = new GameObject("Point", root.Transform);
        point.Transform.Position = at;
        var onLowerHalf = Camera.Main is { } cam && cam.WorldToScreenPoint(at).Y < root.Context.Screen.Height / 2f;

        // One tap anywhere: the card goes and the stage ends.
        var catcher = UiBuild.Stretch(root.Transform, "TapCatcher");
        UiBuild.Image(catcher, Color.Black.WithAlpha(0.001f));
        var tap = catcher.GameObject.AddComponent<Button>();
        BackAction.On(catcher.GameObject, tap);
        catcher.GameObject.SetActive(false);

        var popUp = Card(root.Transform, kind, top: onLowerHalf);
        var hand = PointingHand.CreateWalking(root.Transform, "Hand", new HandPointStruct(point.Transform, Vector3.Zero, HandEventType.Click));
        hand.waitingTime = 0.4f;
        hand.waitTimeForReplay = 0.3f;

        stage.StageStartTrigger = TriggerType.AutomaticRun;
        stage.StageEndTrigger = TriggerType.ButtonClick;
        stage.EndButtonTarget = tap;
        stage.MyModules.Add(hand);
        stage.OnStageStart!.AddListener(() =>
        {
            catcher.GameObject.SetActive(true);
            popUp.GameObject.SetActive(true);
        });
        tap.OnClick.AddListener(() =>
        {
            catcher.GameObject.SetActive(false);
            if (popUp.GameObject.ActiveSelf) popUp.CloseMe();
        });
        root.GameObject.SetActive(true);
        return manager;
    }

    /// <summary>The card: the obstacle's picture beside its line, at the top or the bottom of the screen.</summary>
    private static TutorialModule_PopUp Card(Transform parent, ObstacleKind kind, bool top)
    {
        var anchor = new Vector2(0.5f, top ? 1 : 0);
        var holder = UiBuild.Rect(parent, CardName, anchor, new Vector2(0, top ? -560 : 560), new Vector2(960, 260));
        holder.GameObject.SetActive(false);
        var popUp = holder.GameObject.AddComponent<TutorialModule_PopUp>();
        popUp.PopUpType = PopUpType.Scale;
        popUp.speed = 9f;
        popUp.content = Line(kind);
        popUp.button = "Tap to play";
        var body = UiBuild.Stretch(holder.Transform, "Body");
        UiBuild.Image(body, Palette.Card, ImageShape.RoundedRectangle, 48).RaycastTarget = false;
        var picture = UiBuild.Rect(body.Transform, "Picture", new Vector2(0, 0.5f), new Vector2(150, 0), new Vector2(200, 200));
        UiBuild.Image(picture, Palette.Sky.WithAlpha(0.18f), ImageShape.Ellipse).RaycastTarget = false;
        ObstacleIcons.For(kind, picture.Transform, 170);
        var line = UiBuild.Rect(body.Transform, "Line", new Vector2(0, 0.5f), new Vector2(610, 22), new Vector2(640, 150));
        popUp.contentText = UiBuild.Text(line, popUp.content, 44, Palette.Ink, TextAlignment.MiddleLeft, bold: true);
        popUp.contentText.RaycastTarget = false;
        var hint = UiBuild.Rect(body.Transform, "Hint", new Vector2(0, 0.5f), new Vector2(610, -80), new Vector2(640, 50));
        popUp.buttonText = UiBuild.Text(hint, popUp.button, 32, Palette.InkSoft, TextAlignment.MiddleLeft);
        popUp.buttonText.RaycastTarget = false;
        return popUp;
    }
}
