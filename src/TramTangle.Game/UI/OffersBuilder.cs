using System.Numerics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;
using TramTangle.Game.Monetisation;

namespace TramTangle.Game.UI;

/// <summary>
/// The two products sold outside the store list: the fail offer on the fail screen (keep playing
/// for real money) and the menu's one-time no-ads bundle, with the menu button that shows it again.
/// </summary>
public static class OffersBuilder
{
    public const string BundleText = "Play without ads, and start with extra boosters.";

    public static void Build(UIManager ui, PayWallManager payWall, TWIAPManager store)
    {
        if (ui.LosePanel != null && Find(ui.LosePanel.Transform, "FailOfferSlot") is { } slot)
            store.OfferUISNotOnPaywall.Add(FailOffer(slot));
        if (ui.MenuPanel != null && store.doublePref != null)
        {
            var (panel, entry) = Bundle(payWall, store.doublePref);
            payWall.mainMenuNoAdsBundle = panel;
            store.OfferUISNotOnPaywall.Add(entry);
            var button = MenuButton(ui.MenuPanel.Transform, payWall);
            payWall.noAdsElements.Add(button);
            payWall.noAdsElements.Add(panel);
        }
    }

    // A slim row: the offer's title on the left, its price on the buy button.
    private static TWIAPItemUI FailOffer(RectTransform slot)
    {
        var entry = slot.GameObject.AddComponent<TWIAPItemUI>();
        entry.storeId = StoreCatalog.FailOfferId;
        entry.source = "fail_offer";
        entry.myImage = UiBuild.Image(UiBuild.Stretch(slot.Transform, "Background"), Color.White, ImageShape.RoundedRectangle, 40);
        entry.TitleText = UiBuild.Text(UiBuild.Rect(slot.Transform, "Title", new Vector2(0f, 0.5f), new Vector2(200, 0), new Vector2(360, 100)),
            "", 46, Palette.Ink, TextAlignment.MiddleLeft, bold: true);
        // No content lines are drawn in the row; the title says what it gives.
        entry.parent = UiBuild.Rect(slot.Transform, "Contents", UiBuild.Center, Vector2.Zero, Vector2.Zero);
        var buy = PanelKit.Button(slot.Transform, "BuyButton", new Vector2(1f, 0.5f), new Vector2(-130, 0), new Vector2(220, 100),
            Palette.Go, Palette.GoDark, entry.Clicked);
        entry.buyButton = buy.Button;
        entry.PriceText = PanelKit.Label(buy.Face, "", 48);
        return entry;
    }

    private static (GameObject Panel, TWIAPItemUI Entry) Bundle(PayWallManager payWall, GameObject template)
    {
        var canvas = UiBuild.Canvas("OffersCanvas", StoreBuilder.SortingOrder - 10);
        var root = PanelKit.Popup(canvas.Transform, "NoAdsBundlePanel", "Special Offer", new Vector2(980, 860), Palette.Grape, Palette.GrapeDark,
            out var card);
        PanelKit.CloseButton(card, payWall.NoAdsOfferCanceled, root);
        PanelKit.Line(card, "Description", BundleText, 46, new Vector2(0, 230), new Vector2(820, 120), Palette.InkSoft);
        var entry = Objects.Instantiate(template, card.Transform).GetComponent<TWIAPItemUI>()!;
        entry.GameObject.SetActive(true);
        entry.storeId = StoreCatalog.NoAdsBundleId;
        entry.source = "no_ads_offer";
        var rt = RectTransform.Of(entry.GameObject);
        rt.SetAnchors(UiBuild.Center, UiBuild.Center);
        rt.AnchoredPosition = new Vector2(0, -110);
        return (root, entry);
    }

    // The struck-through "AD" at the top right of the menu, under the rate button.
    private static GameObject MenuButton(Transform menu, PayWallManager payWall)
    {
        var rt = UiBuild.Rect(menu, "NoAdsButton", new Vector2(1f, 1f), new Vector2(-100, -390), new Vector2(120, 120));
        var face = UiBuild.Image(rt, Color.White.WithAlpha(0.9f), ImageShape.Ellipse);
        var icon = StoreCatalog.Icons()[StoreCatalog.NoAdsIcon](rt.Transform, 96);
        foreach (var g in icon.GameObject.GetComponentsInChildren<Graphic>(true)) g.RaycastTarget = false;
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.OnClick.AddListener(payWall.ShowNoAdsPanel);
        return rt.GameObject;
    }

    private static RectTransform? Find(Transform root, string name)
    {
        foreach (var rt in root.GameObject.GetComponentsInChildren<RectTransform>(true))
            if (rt.GameObject.Name == name) return rt;
        return null;
    }
}
