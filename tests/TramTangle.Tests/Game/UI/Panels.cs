using TramTangle.Engine.Hosting;
using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;
using TramTangle.Game.Board;
using TramTangle.Game.Core;
using TramTangle.Game.Levels;
using TramTangle.Game.UI;

namespace TramTangle.Tests.Game.UI;

/// <summary>Finds drawn interface elements by name and presses them as a player would.</summary>
internal static class Panels
{
    public static UIManager Ui => UIManager.Instance!;

    /// <summary>A board that does not end by itself: two red vehicles wait below the red queue.</summary>
    public static BoardSession Start(Action<HeadlessHost>? beforeLoad = null)
    {
        var b = new LevelSketch(3, 5) { LevelTime = 60 };
        b.Station("s1", 1, 5, ItemType.Red, ItemType.Red, ItemType.Red, ItemType.Red);
        b.Vehicle("v1", ItemType.Red, 1, 0, AxisLock.Vertical);
        b.Vehicle("v2", ItemType.Red, 0, 0, AxisLock.Vertical);
        return BoardSession.Start(b, beforeLoad);
    }

    public static Action<HeadlessHost> AtLevel(int level) => host => host.Context.Prefs.SetInt("SceneSaved", level);

    /// <summary>Whether the next frames load the game scene anew (the given sequencing is replaced).</summary>
    public static bool Reloads(HeadlessHost host, object? sequencing) =>
        host.AdvanceUntil(() => !ReferenceEquals(sequencing, TramTangle.Game.Progression.SceneManagement.Instance), 1);

    public static GameObject Find(GameObject root, string name) =>
        root.GetComponentsInChildren<RectTransform>(includeInactive: true).Select(r => r.GameObject).Single(g => g.Name == name);

    /// <summary>Clicks the centre of the named element through the host's pointer.</summary>
    public static void Press(HeadlessHost host, GameObject root, string name)
    {
        var rt = RectTransform.Of(Find(root, name));
        Assert.True(rt.GameObject.ActiveInHierarchy, name + " is not showing");
        host.Click(rt.LocalToScreenPoint(rt.Rect.Center));
    }

    /// <summary>Presses the vehicle's anchor cell; true when the press picked it up.</summary>
    public static bool TryGrab(BoardSession s, string vehicle)
    {
        var at = s.Vehicle(vehicle).GetComponent<MoveItem>()!.points[0].Position;
        s.Host.PointerDownAtWorld(at);
        s.Host.Step(2);
        var grabbed = InputManager.Instance!.curItem != null;
        s.Host.PointerUpAtWorld(at);
        s.Host.Step();
        return grabbed;
    }
}
