using System.Numerics;
using TARNWELL.TUTORIAL_SYSTEM;
using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;
using TramTangle.Game.Board;
using TramTangle.Game.Core;
using TramTangle.Game.Progression;
using TramTangle.Game.UI;
using Transform = TramTangle.Engine.Scene.Transform;

namespace TramTangle.Game.Tutorials;

/// <summary>
/// Puts the first level's guide on the board once it is ready: the vehicles its level file names
/// for the guide (none: no guide), in that order, for each a hand that presses it and drags it to the stop of its colour, and a one-time line over
/// the board.
/// </summary>
public static class FirstLevelGuideSetup
{
    public const string InfoId = "first_level";
    public const string InfoLine = "Drag each bus to the stop of its colour";

    public static void Listen(Transform handLayer, Transform infoParent)
    {
        void OnLoaded()
        {
            SceneManagement.OnSceneLoaded -= OnLoaded;
            if (TutorialManager.OnGuidedLevel && handLayer.GameObject.IsAlive()) Create(handLayer, infoParent);
        }
        SceneManagement.OnSceneLoaded += OnLoaded;
    }

    private static void Create(Transform handLayer, Transform infoParent)
    {
        var board = GameLoop.Instance?.GetCurrentLevel;
        if (board == null) return;
        var vehicles = board.collectors.Where(c => c.IsAlive())
            .Select(c => (move: c.GetComponent<MoveItem>(), guided: c.GetComponent<GuidedVehicle>()))
            .Where(v => v.move != null && v.guided != null).OrderBy(v => v.guided!.order).Select(v => v.move!).ToList();
        if (vehicles.Count == 0) return;
        var stations = Objects.FindObjectsOfType<ItemEntryPoint>();
        var go = new GameObject("TutorialManager");
        go.SetActive(false);
        var guide = go.AddComponent<TutorialManager>();
        guide.moveItems = vehicles;
        foreach (var (vehicle, i) in vehicles.Take(TutorialManager.GuidedSteps).Select((v, i) => (v, i)))
        {
            if (DragHand(handLayer, "GuideHand" + i, vehicle, stations, go.Transform) is not { } hand) continue;
            guide.hands.Add(hand.Transform);
            guide.dragFrom.Add(hand.Points[0].Point);
        }
        go.SetActive(true);
        BuildInfo(infoParent);
    }

    /// <summary>A hand that presses the vehicle's middle and drags it until its front stands on the exit of its stop.</summary>
    private static TutorialModule_DynamicHand? DragHand(Transform layer, string name, MoveItem vehicle,
        List<ItemEntryPoint> stations, Transform pointsParent)
    {
        var collector = vehicle.GetComponent<ItemCollectorBehaviour>();
        if (collector == null || vehicle.points.Length == 0) return null;
        var station = stations.FirstOrDefault(s => HeadColour(s) == collector._type);
        if (station == null) return null;
        var exit = Flat(station.Transform.Position + Vector3.Normalize(station.Transform.Forward));
        var cells = vehicle.points.Select(p => Flat(p.Position)).ToArray();
        var middle = cells.Aggregate(Vector3.Zero, (a, c) => a + c) / cells.Length;
        var front = cells.OrderBy(c => Vector3.Distance(c, exit)).First();
        var from = Point(pointsParent, name + "From", middle);
        var to = Point(pointsParent, name + "To", middle + (exit - front));
        var hand = PointingHand.CreateWalking(layer, name,
            new HandPointStruct(from, Vector3.Zero, HandEventType.Holding),
            new HandPointStruct(to, Vector3.Zero, HandEventType.Normal));
        hand.speed = 3f;
        hand.waitingTime = 0.35f;
        hand.waitTimeForReplay = 0.6f;
        return hand;
    }

    private static ItemType? HeadColour(ItemEntryPoint s) =>
        s.myItems.Count > 0 ? s.myItems[0]._type : s.itemTypes.Count > 0 ? s.itemTypes[0] : null;

    private static Vector3 Flat(Vector3 v) => v with { Y = 0 };

    private static Transform Point(Transform parent, string name, Vector3 at)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = at;
        return go.Transform;
    }

    /// <summary>The one line over the board, with a little hand, gone for good once the level is won.</summary>
    private static void BuildInfo(Transform parent)
    {
        var panel = UiBuild.Rect(parent, "InfoCanvas", new Vector2(0.5f, 1), new Vector2(0, -380), new Vector2(860, 96));
        panel.GameObject.SetActive(false);
        UiBuild.Image(panel, Palette.Night.WithAlpha(0.72f), ImageShape.RoundedRectangle, 48).RaycastTarget = false;
        var label = UiBuild.Rect(panel.Transform, "Line", UiBuild.Center, Vector2.Zero, new Vector2(800, 80));
        UiBuild.Text(label, InfoLine, 42, Palette.TextLight, bold: true).RaycastTarget = false;
        panel.GameObject.AddComponent<InfoCanvas>().Id = InfoId;
        panel.GameObject.SetActive(true);
    }
}
