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

/// <summary>
/// Keeps an introduction's hole on its obstacle (about a cell and a third across) and its card clear
/// of it: beside the board when the window is wide enough, else at the top of the screen for an
/// obstacle in the lower half and at the bottom for one in the upper half.
/// </summary>
public sealed class IntroductionLayout : Component
{
    public static readonly Vector2 CardSize = new(960, 260);
    public const float EdgeGap = 560f;
    public const float HoleCells = 1.35f;

    public Transform? point;
    public RectTransform? focus;
    public RectTransform? card;
    /// <summary>The mask over the focus: its hole grows the target by its scale, so the target
    /// shrinks by as much and the hole closes in to one size.</summary>
    public TutorialModule_CutOutMask? mask;

    protected override void LateUpdate()
    {
        if (point == null || focus == null || card == null || Camera.Main is not { } cam) return;
        var root = RectTransform.Of(GameObject);
        var size = root.Rect.Size;
        var screen = Context.Screen;
        if (screen.Height <= 0) return;
        var p = cam.WorldToScreenPoint(point.Position);
        var next = cam.WorldToScreenPoint(point.Position + Vector3.UnitX);
        var unitsPerPixel = size.Y / screen.Height;
        var cell = Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(next.X, next.Y)) * unitsPerPixel;
        ModuleSpace.PlaceAt(focus, new Vector2(p.X, p.Y));
        var grow = mask != null ? 20f * (mask.HoleScale - 1f) : 0f;
        var side = MathF.Max(cell * HoleCells - grow, 0f);
        focus.SizeDelta = new Vector2(side, side);

        var margin = (size.X - 1080f) / 2f;
        if (margin >= CardSize.X + 40f)
        {
            card.SetAnchors(new Vector2(1, 0.5f), new Vector2(1, 0.5f));
            card.AnchoredPosition = new Vector2(-margin / 2f, 0);
            return;
        }
        var lower = p.Y < screen.Height / 2f;
        var anchor = new Vector2(0.5f, lower ? 1 : 0);
        card.SetAnchors(anchor, anchor);
        card.AnchoredPosition = new Vector2(0, lower ? -EdgeGap : EdgeGap);
    }
}

/// <summary>Raises its event trigger at every press of the pointer, wherever it lands.</summary>
public sealed class PressAnywhere : Component
{
    public TutorialEventTrigger? trigger;

    protected override void Update()
    {
        if (Engine.Input.Input.GetMouseButtonDown(0)) trigger?.CallMyEvent();
    }
}

/// <summary>The obstacles a player is introduced to, each the first time a board holds one.</summary>
public enum ObstacleKind { LockAndKey, Stone, Rope, Bomb, Ice, Joined, ColoredPath }

/// <summary>
/// The first board that holds an obstacle the player has not met shows a short introduction built
/// as a tutorial of its own: a card with the obstacle's picture and one line, and a hand tapping at
/// the obstacle on the board. The first press anywhere takes it away and still plays; it never comes back (its tutorial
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
            if (TutorialManager.OnGuidedLevel || BoosterIntroductionLevel) return;
            // Not over the menu: it waits for play to start.
            if (Core.GameManager.Instance is { } game && !game.IsPlaying())
            {
                void OnStart()
                {
                    game.OnGameStart -= OnStart;
                    if (layer.GameObject.IsAlive()) Create(layer);
                }
                game.OnGameStart += OnStart;
            }
            else if (layer.GameObject.IsAlive()) Create(layer);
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

        // The first press anywhere takes the card away and ends the stage, and still reaches the
        // board: the introduction never costs the player a move.
        var press = new GameObject("FirstPress", root.Transform);
        var pressed = press.AddComponent<TutorialEventTrigger>();
        press.AddComponent<PressAnywhere>().trigger = pressed;

        // The screen darkens round the obstacle, the hole closing in on it.
        var focus = UiBuild.Rect(root.Transform, "FocusTarget", UiBuild.Center, Vector2.Zero, new Vector2(150, 150));
        var mask = Hidden<TutorialModule_CutOutMask>(root.Transform, "Focus");
        RectTransform.Of(mask.GameObject).Fill();
        mask.MaskObject = UiBuild.Image(UiBuild.Rect(mask.Transform, "Hole", UiBuild.Center, Vector2.Zero, new Vector2(150, 150)),
            Color.White.WithAlpha(0f), ImageShape.RoundedRectangle);
        mask.MaskObject.RaycastTarget = false;
        mask.HoleRadius = 0.5f;
        mask.MaskColor = Palette.Night.WithAlpha(0.55f);
        var fill = UiBuild.Stretch(mask.Transform, "Fill");
        mask.MaskFill = fill.GameObject.AddComponent<CutoutMaskUI>();
        mask.MaskFill.mask = RectTransform.Of(mask.MaskObject.GameObject);
        mask.TargetUI = focus;

        var popUp = Card(root.Transform, kind);
        var layout = root.GameObject.AddComponent<IntroductionLayout>();
        layout.point = point.Transform;
        layout.focus = focus;
        layout.card = RectTransform.Of(popUp.GameObject);
        layout.mask = mask;
        var hand = PointingHand.CreateWalking(root.Transform, "Hand", new HandPointStruct(point.Transform, Vector3.Zero, HandEventType.Click));
        hand.waitingTime = 0.4f;
        hand.waitTimeForReplay = 0.3f;

        stage.StageStartTrigger = TriggerType.AutomaticRun;
        stage.StageEndTrigger = TriggerType.Event;
        stage.EndEventTriggerTarget = pressed;
        stage.MyModules.Add(mask);
        stage.MyModules.Add(hand);
        stage.OnStageStart!.AddListener(() => popUp.GameObject.SetActive(true));
        stage.OnStageEnd!.AddListener(() =>
        {
            if (popUp.GameObject.ActiveSelf) popUp.CloseMe();
        });
        root.GameObject.SetActive(true);
        return manager;
    }

    private static T Hidden<T>(Transform parent, string name) where T : Component, new()
    {
        var go = new GameObject(name, parent);
        go.SetActive(false);
        RectTransform.Of(go);
        return go.AddComponent<T>();
    }

    /// <summary>The card: the obstacle's picture beside its line, at the top or the bottom of the screen.</summary>
    private static TutorialModule_PopUp Card(Transform parent, ObstacleKind kind)
    {
        var holder = UiBuild.Rect(parent, CardName, UiBuild.Center, Vector2.Zero, IntroductionLayout.CardSize);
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
