using System.Numerics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;
using TramTangle.Game.Board;
using TramTangle.Game.Core;
using TramTangle.Game.UI;

namespace TramTangle.Game.Boosters;

/// <summary>
/// The guided booster steps: on the time-freeze level, darken all but the freeze button and point
/// at it; on the hammer level, leave one vehicle free, point at the hammer button, then at that
/// vehicle, and free every vehicle once it is hit.
/// </summary>
public sealed class BoosterTutorialManager : Manager<BoosterTutorialManager>
{
    public const string TimeFreezeKey = "time_freeze_tutorial";
    public const string HammerKey = "hammer_tutorial";

    public List<PointingHand> hands = new();
    public List<MoveItem> buses = new();
    public MoveItem? specificBus;

    /// <summary>The three cut-out targets: the freeze button, the hammer button, the armed hammer bar.</summary>
    public RectTransform?[] cutOutTargets = new RectTransform?[3];

    protected override void Start()
    {
        if (CanCloseHammerButton()) Objects.Destroy(GameObject);
    }

    public bool CanCloseHammerButton() => Context.Prefs.GetInt(HammerKey, 0) == 1;

    public void TimeFreezeTutorial()
    {
        if (Context.Prefs.GetInt(TimeFreezeKey, 0) != 0) return;
        Focus(0);
        BoosterPopUpManager.Instance?.OpenHand(0);
    }

    public void FinishTimeFreezeTutorial()
    {
        Context.Prefs.SetInt(TimeFreezeKey, 1);
        CutOutManager.Instance?.EndCutOutAnimation();
        BoosterPopUpManager.Instance?.CloseHands();
    }

    public void HammerTutorial()
    {
        if (Context.Prefs.GetInt(HammerKey, 0) != 0) return;
        foreach (var bus in buses)
            if (bus.IsAlive()) bus.canControl = false;
        if (specificBus.IsAlive()) specificBus!.canControl = true;
        Focus(1);
        BoosterPopUpManager.Instance?.OpenHand(1);
    }

    public void HammerTutorialSecondStage()
    {
        if (CanCloseHammerButton()) return;
        Focus(2);
        CloseHands();
        BoosterPopUpManager.Instance?.CloseHands();
        if (hands.Count > 0)
        {
            if (specificBus.IsAlive()) hands[0].PointAt(specificBus!.Transform);
            hands[0].GameObject.SetActive(true);
        }
    }

    public void FinishHammerTutorial()
    {
        Context.Prefs.SetInt(HammerKey, 1);
        CloseHands();
        CutOutManager.Instance?.EndCutOutAnimation();
        BoosterPopUpManager.Instance?.CloseHands();
        foreach (var bus in buses)
            if (bus.IsAlive()) bus.canControl = true;
    }

    /// <summary>The vehicle's cells on screen (window pixels, y down), half a cell wider on every side.</summary>
    public static RectangleF? ScreenArea(MoveItem bus)
    {
        if (Camera.Main is not { } cam) return null;
        var cells = bus.points.Length > 0 ? bus.points.Select(p => p.Position).ToArray() : [bus.Transform.Position];
        var pixels = cells.SelectMany(c => new[] { c + new Vector3(-0.5f, 0, -0.5f), c + new Vector3(0.5f, 0, 0.5f),
                c + new Vector3(-0.5f, 0, 0.5f), c + new Vector3(0.5f, 0, -0.5f) })
            .Select(cam.WorldToScreenPoint).ToArray();
        var h = bus.Context.Screen.Height;
        float x0 = pixels.Min(p => p.X), x1 = pixels.Max(p => p.X);
        float y0 = h - pixels.Max(p => p.Y), y1 = h - pixels.Min(p => p.Y);
        return new RectangleF(x0, y0, x1 - x0, y1 - y0);
    }

    public void CloseHands()
    {
        foreach (var hand in hands)
            if (hand.IsAlive()) hand.GameObject.SetActive(false);
    }

    private void Focus(int target)
    {
        // The blow's step opens the hole over the vehicle to hit, so the tap reaches it.
        if (target == 2 && specificBus.IsAlive())
        {
            var bus = specificBus!;
            CutOutManager.Instance?.FocusAnimation(() => bus.IsAlive() ? ScreenArea(bus) : null, true, CutOutManager.DefaultOpacity);
            return;
        }
        if (cutOutTargets[target] is { } rt && rt.IsAlive()) CutOutManager.Instance?.FocusAnimation(rt, true, CutOutManager.DefaultOpacity);
    }
}
