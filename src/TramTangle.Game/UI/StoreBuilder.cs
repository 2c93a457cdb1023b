/*
 * Builds the shop window and the purchase result screens, and wires them into the three objects
 * passed to Build. The PayWallManager gets the window, scroll view and section list, the
 * TWIAPManager gets the section parents and entry templates, and the IAPResultScreen gets its
 * screens and texts. No products are added here: the sections hold only their headers, and the
 * entries are templates with blank texts. The line template is made before the entries and result
 * screens because both refer to it.
 */
using System.Numerics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;
using TramTangle.Game.Monetisation;

namespace TramTangle.Game.UI;

/// <summary>
/// The store window on its own canvas above the game's pop-ups: a card with a scrolling list of
/// three sections (ad removal, bundles, coin packs at the bottom), the three entry templates, and
/// over it the purchase result screens.
/// </summary>
public static class StoreBuilder
{
    /// <summary>
    /// The result canvas uses this value plus 20, so it lies over the shop, and both stay below the
    /// floating message canvas at 800.
    /// </summary>
    public const int SortingOrder = 600;
    public const float EntryWidth = 900f;
    /// <summary>
    /// Entry heights for the three templates. Entry derives its contents area from the height, so a
    /// new value needs no other change there.
    /// </summary>
    public const float SingleHeight = 320f, DoubleHeight = 420f, TripleHeight = 460f;

    private static readonly Vector2 CardSize = new(1000, 1520);

    /// <summary>
    /// The three objects must already exist, since their fields are filled and their methods bound
    /// as button actions.
    /// </summary>
    public static void Build(PayWallManager payWall, TWIAPManager store, IAPResultScreen results)
    {
        var canvas = UiBuild.Canvas("StoreCanvas", SortingOrder);
        var root = PanelKit.Popup(canvas.Transform, "PayWall", "Shop", CardSize, Palette.Grape, Palette.GrapeDark, out var card);
        payWall.payWall = root;
        payWall.card = card.Transform;
        var close = PanelKit.CloseButton(card, () => payWall.ClosePayWall());
        BackAction.On(root, close);

        // Anchored to the card's bottom edge, with the centre 30 + 680 = 710 above it. The list
        // thus runs from 30 to 1390 on a card 1520 high, leaving 130 at the top for the title; the
        // extra 40 of width gives entries 20 on each side.
        var view = UiBuild.Rect(card.Transform, "List", new Vector2(0.5f, 0f), new Vector2(0, 30 + 1360 / 2f), new Vector2(EntryWidth + 40, 1360));
        UiBuild.Image(view, Palette.Card);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.MovementType = ScrollMovementType.Elastic;
        var content = RectTransform.Of(new GameObject("Content", view.Transform));
        // Stretched between the top corners of the view with no extra size, the content takes the
        // view's width and hangs from its top. Its height starts at 0 and is not set in this
        // builder.
        content.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        content.Pivot = PanelKit.Top;
        content.AnchoredPosition = new Vector2(0, -10);
        content.SizeDelta = new Vector2(0, 0);
        scroll.Content = content;
        payWall.scroll = scroll;

        // The call order matters: Section appends to payWall.sections, which therefore lists ad
        // removal, bundles and coins in that order.
        store.noAdsBundles = Section(content, "NoAdsBundles", "Remove Ads", payWall);
        store.premiumBundles = Section(content, "PremiumBundles", "Bundles", payWall);
        store.coinBundles = Section(content, "CoinBundles", "Coins", payWall);
        // The whole section is registered, header included, not just the entries inside it.
        payWall.noAdsElements.Add(store.noAdsBundles.GameObject);

        // One line and one column template serve all three entry sizes, so a change to either
        // shows in each of them.
        var line = LineTemplate("ContentLine", Palette.Ink);
        var column = ColumnTemplate();
        store.singlePref = Entry("SingleEntry", SingleHeight, line, column);
        store.doublePref = Entry("DoubleEntry", DoubleHeight, line, column);
        store.triplePref = Entry("TripleEntry", TripleHeight, line, column);

        BuildResults(results, line);
    }

    /// <summary>
    /// Starts at position zero with no height, like its siblings, so the sections are not yet
    /// spread out. The header is already a child of the returned transform, so entries added later
    /// come after it.
    /// </summary>
    private static Transform Section(RectTransform content, string name, string title, PayWallManager payWall)
    {
        var section = UiBuild.Rect(content.Transform, name, PanelKit.Top, Vector2.Zero, new Vector2(EntryWidth, 0));
        var header = UiBuild.Rect(section.Transform, "Header", PanelKit.Top, Vector2.Zero, new Vector2(EntryWidth, 70));
        UiBuild.Text(header, title, 48, Palette.InkSoft, TextAlignment.MiddleLeft, bold: true);
        payWall.sections.Add(section);
        return section.Transform;
    }

    /// <summary>
    /// Returns a template with its TWIAPItemUI fields filled in; title and price stay blank until a
    /// product is shown.
    /// </summary>
    private static GameObject Entry(string name, float height, GameObject line, GameObject column)
    {
        var template = GameObject.CreateTemplate(name);
        var rt = RectTransform.Of(template);
        rt.SetAnchors(PanelKit.Top, PanelKit.Top);
        rt.SizeDelta = new Vector2(EntryWidth, height);
        var entry = template.AddComponent<TWIAPItemUI>();
        // Same size as the entry but 10 lower, so a strip of it shows under the background as a
        // raised edge.
        UiBuild.Image(UiBuild.Rect(template.Transform, "Edge", UiBuild.Center, new Vector2(0, -10), rt.SizeDelta), Palette.CardEdge,
            ImageShape.RoundedRectangle, 44);
        entry.myImage = UiBuild.Image(UiBuild.Stretch(template.Transform, "Background"), Color.White, ImageShape.RoundedRectangle, 44);
        // The 30 + 300 is a left margin plus half the width of 600, as the position refers to the
        // centre.
        var title = UiBuild.Rect(template.Transform, "Title", new Vector2(0f, 1f), new Vector2(30 + 300, -50), new Vector2(600, 70));
        entry.TitleText = UiBuild.Text(title, "", 50, Palette.Ink, TextAlignment.MiddleLeft, bold: true);
        entry.TitleText.AutoSize = true;
        // Height minus 130, shifted 40 down, keeps fixed margins of 105 above and 25 below. An
        // entry of 320 gets an area of 190, from 105 to 295. The right end at 630 meets the left
        // edge of the buy button (900 - 150 - 120), so widening either one makes them overlap.
        entry.parent = UiBuild.Rect(template.Transform, "Contents", new Vector2(0f, 0.5f), new Vector2(30 + 300, -40),
            new Vector2(600, height - 130));

        var buy = PanelKit.Button(template.Transform, "BuyButton", new Vector2(1f, 0.5f), new Vector2(-150, -10), new Vector2(240, 130),
            Palette.Go, Palette.GoDark, entry.Clicked);
        entry.buyButton = buy.Button;
        entry.PriceText = PanelKit.Label(buy.Face, "", 52);
        // Large and small lines use the same template; only the column template is particular to
        // the small ones.
        entry.maxPref = line;
        entry.miniPref = line;
        entry.miniColumn = column;
        return template;
    }

    /// <summary>
    /// Radial, icon, shine and text all start at the centre, on top of each other, so their final
    /// places and sizes must be set when a line is filled. The icon is a bare rectangle with no
    /// picture yet.
    /// </summary>
    private static GameObject LineTemplate(string name, Color ink)
    {
        var template = GameObject.CreateTemplate(name);
        RectTransform.Of(template).SetAnchors(UiBuild.Center, UiBuild.Center);
        var content = template.AddComponent<TWIAPItemContent>();
        var radial = UiBuild.Rect(template.Transform, "Radial", UiBuild.Center, Vector2.Zero, new Vector2(100, 100));
        UiBuild.Image(radial, Palette.TramYellow.WithAlpha(0.45f), ImageShape.Ellipse).RaycastTarget = false;
        content.radial = radial.GameObject;
        content.myImage = UiBuild.Rect(template.Transform, "Icon", UiBuild.Center, Vector2.Zero, new Vector2(100, 100));
        var shine = UiBuild.Rect(template.Transform, "Shine", UiBuild.Center, Vector2.Zero, new Vector2(30, 30));
        UiBuild.Image(shine, Color.White, ImageShape.Star).RaycastTarget = false;
        content.shine = shine.GameObject;
        var text = UiBuild.Rect(template.Transform, "Text", UiBuild.Center, Vector2.Zero, new Vector2(300, 80));
        content.myText = UiBuild.Text(text, "", 48, ink, TextAlignment.MiddleLeft, bold: true);
        content.myText.AutoSize = true;
        return template;
    }

    // Two side-by-side columns for small lines.
    private static GameObject ColumnTemplate()
    {
        var template = GameObject.CreateTemplate("MiniColumns");
        RectTransform.Of(template).SetAnchors(UiBuild.Center, UiBuild.Center);
        var first = UiBuild.Rect(template.Transform, "Column1", new Vector2(0.25f, 0.5f), Vector2.Zero, new Vector2(0, 0));
        var second = UiBuild.Rect(template.Transform, "Column2", new Vector2(0.75f, 0.5f), Vector2.Zero, new Vector2(0, 0));
        // These anchors replace the ones given above, and with a zero size delta each column fills
        // exactly half of its parent at any width: 300 each in a parent 600 wide.
        first.SetAnchors(new Vector2(0, 0), new Vector2(0.5f, 1));
        second.SetAnchors(new Vector2(0.5f, 0), new Vector2(1, 1));
        first.SizeDelta = second.SizeDelta = Vector2.Zero;
        return template;
    }

    /// <summary>
    /// Each screen is stored in its own field of results. The loading screen has no OK button, so
    /// its BackAction is set up without one, while the other three pass theirs.
    /// </summary>
    private static void BuildResults(IAPResultScreen results, GameObject line)
    {
        var canvas = UiBuild.Canvas("StoreResultCanvas", SortingOrder + 20);

        var loading = UiBuild.Stretch(canvas.Transform, "IAPLoadingScreen");
        UiBuild.Image(UiBuild.Stretch(loading.Transform, "Backdrop"), Palette.Backdrop);
        var spinnerCard = PanelKit.Card(loading.Transform, new Vector2(700, 300), Vector2.Zero);
        PanelKit.Line(spinnerCard, "Text", "Connecting to the store…", 52, Vector2.Zero, new Vector2(620, 120));
        BackAction.On(loading.GameObject);
        loading.GameObject.SetActive(false);
        results.IAPLoadingScreen = loading.GameObject;

        var cancel = PanelKit.Popup(canvas.Transform, "IAPCancelScreen", "Purchase Failed", new Vector2(860, 760), Palette.Stop,
            Palette.StopDark, out var cancelCard);
        // Takes the first text found in the popup as its title, so this must run before other
        // texts are added to the card. Inactive objects are included so that the search does not
        // depend on the popup being visible, and First throws if there is no text at all.
        results.cancelTitle = cancel.GetComponentsInChildren<Text>(includeInactive: true).First();
        Icons.BrokenHeart(cancelCard.Transform, new Vector2(0, 110), 200, Palette.Card);
        results.cancelText = PanelKit.Line(cancelCard, "Detail", "", 46, new Vector2(0, -90), new Vector2(760, 140), Palette.InkSoft);
        var ok = OkButton(cancelCard, results, Palette.Sky, Palette.SkyDark);
        BackAction.On(cancel, ok);
        results.IAPCancelScreen = cancel;

        var pending = PanelKit.Popup(canvas.Transform, "IAPPendingScreen", "Payment Pending", new Vector2(860, 640), Palette.Sky,
            Palette.SkyDark, out var pendingCard);
        results.pendingText = PanelKit.Line(pendingCard, "Detail", "", 46, new Vector2(0, 40), new Vector2(760, 220), Palette.InkSoft);
        BackAction.On(pending, OkButton(pendingCard, results, Palette.Go, Palette.GoDark));
        results.IAPPendingScreen = pending;

        var success = PanelKit.Popup(canvas.Transform, "IAPSuccessScreen", "Thank You!", new Vector2(860, 1000), Palette.Go,
            Palette.GoDark, out var successCard);
        PanelKit.Line(successCard, "Hint", "Your purchase is here:", 48, new Vector2(0, 290), new Vector2(760, 80), Palette.InkSoft);
        // The purchased items are listed in this area with the same line template the shop entries
        // use.
        results.layOutGroup = UiBuild.Rect(successCard.Transform, "Lines", UiBuild.Center, new Vector2(0, 30), new Vector2(480, 420));
        results.contentPref = line;
        BackAction.On(success, OkButton(successCard, results, Palette.Go, Palette.GoDark));
        results.IAPSuccessScreen = success;
    }

    /// <summary>
    /// Every OK button calls HideAll, whichever screen it is on. Anchoring to the card's bottom
    /// edge puts it 130 above that edge on cards of 640, 760 and 1000 alike.
    /// </summary>
    private static Button OkButton(RectTransform card, IAPResultScreen results, Color face, Color edge)
    {
        var ok = PanelKit.Button(card.Transform, "OkButton", new Vector2(0.5f, 0f), new Vector2(0, 130), ResultPanelsBuilder.WideButton,
            face, edge, results.HideAll);
        PanelKit.Label(ok.Face, "OK", 64);
        return ok.Button;
    }
}
