using System.Numerics;
using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;

namespace TramTangle.Game.UI;

/// <summary>
/// The coin and heart counters at the top of the screen: dark pills with a big icon at one end.
/// The heart holds the number of hearts (or the endless sign) and the pill the refill countdown.
/// </summary>
public static class TopCountersBuilder
{
    private static readonly Vector2 PillSize = new(300, 92);

    /// <summary>Builds both counters, shown; returns the coin icon, where flying coins land.</summary>
    public static Transform Build(Transform canvas, UIManager ui)
    {
        var health = UiBuild.Stretch(canvas, "HealthTopPanel");
        var heartPill = Pill(health, "HeartPill", new Vector2(-165, -100));
        var heart = Icons.Heart(heartPill.Transform, new Vector2(0f, 0.5f), new Vector2(10, 0), 128);
        ui.TopHealthTotalTxt = PanelKit.Label(heart, "", 56, new Vector2(0, 4));
        var endless = Icons.Infinity(heart.Transform, "TopHealthEndlessIcon", new Vector2(0, 6), 74, Palette.TextLight, Palette.Heart);
        endless.GameObject.SetActive(false);
        ui.TopHealthEndlessIcon = endless.GameObject;
        ui.TopHealthTimeTxt = PanelKit.Label(heartPill, "", 44, new Vector2(40, 0), new Vector2(200, 70));
        ui.HealthTopPanel = health.GameObject;

        var money = UiBuild.Stretch(canvas, "MoneyPanel");
        var coinPill = Pill(money, "CoinPill", new Vector2(215, -100));
        var coin = Icons.Coin(coinPill.Transform, new Vector2(0f, 0.5f), new Vector2(10, 0), 112);
        ui.CoinText = PanelKit.Label(coinPill, "", 56, new Vector2(20, 0), new Vector2(170, 76));
        // The plus opens the store.
        var plus = PanelKit.Button(coinPill.Transform, "StoreButton", new Vector2(1f, 0.5f), new Vector2(-36, 4), new Vector2(68, 68),
            Palette.Go, Palette.GoDark, () => TramTangle.Game.Monetisation.PayWallManager.Instance?.ShowPayWallNormal());
        PanelKit.Label(plus.Face, "+", 60, new Vector2(0, 4));
        ui.MoneyPanel = money.GameObject;
        return coin.Transform;
    }

    private static RectTransform Pill(RectTransform panel, string name, Vector2 position)
    {
        var pill = UiBuild.Rect(panel.Transform, name, PanelKit.Top, position, PillSize);
        UiBuild.Image(pill, Palette.CounterTrack, ImageShape.RoundedRectangle, 46).RaycastTarget = false;
        return pill;
    }
}
