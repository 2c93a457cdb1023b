using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;
using TramTangle.Game.Board;
using TramTangle.Game.Core;
using TramTangle.Game.Progression;
using TramTangle.Game.UI;

namespace TramTangle.Game.Boosters;

/// <summary>
/// Puts the guided booster steps into the two levels that introduce a booster, once the board is
/// ready: its vehicles, the one to hit (the board's first vehicle) and the three focus targets.
/// </summary>
public static class BoosterTutorialSetup
{
    public static void Listen(Transform handLayer, Dictionary<BoosterType, BoosterButtonBehaviour> buttons)
    {
        void OnLoaded()
        {
            SceneManagement.OnSceneLoaded -= OnLoaded;
            Create(handLayer, buttons);
        }
        SceneManagement.OnSceneLoaded += OnLoaded;
    }

    private static void Create(Transform handLayer, Dictionary<BoosterType, BoosterButtonBehaviour> buttons)
    {
        var level = SceneManagement.LoadLastIndex();
        if (level != BoosterPopUpManager.TimeFreezeIntroLevel && level != BoosterPopUpManager.HammerIntroLevel) return;
        if (!handLayer.GameObject.IsAlive()) return;
        var go = new GameObject("BoosterTutorialManager");
        go.SetActive(false);
        var m = go.AddComponent<BoosterTutorialManager>();
        m.buses = Objects.FindObjectsOfType<MoveItem>();
        m.specificBus = m.buses.FirstOrDefault();
        m.hands = [PointingHand.Create(handLayer, "VehicleHand")];
        var hammer = RectTransform.Of(buttons[BoosterType.Hammer].GameObject);
        m.cutOutTargets = [RectTransform.Of(buttons[BoosterType.TimeFreeze].GameObject), hammer, hammer];
        go.SetActive(true);
    }
}
