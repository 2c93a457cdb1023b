/*
 * Builds the two booster pop-ups and hands their parts to the BoosterPopUpManager. Build first
 * gives the manager the list of booster sets, then makes the purchase card and the introduction
 * card. Names, descriptions, amount and price start as empty texts and the pictures as empty
 * holders, all stored in the manager's fields. The buttons call back into that same manager.
 */
using System.Numerics;
using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;
using TramTangle.Game.Boosters;
using TramTangle.Game.Core;

namespace TramTangle.Game.UI;

/// <summary>The booster purchase pop-up and the booster introduction pop-up.</summary>
public static class BoosterPopupsBuilder
{
    /// <summary>
    /// One list serves every manager passed to Build, so a change to it reaches them all. Each
    /// _boosterIcon call draws a new icon under the given rect and does not clear what is there. At
    /// 260 the icon leaves a margin of 10 on each side of the 280 holders below.
    /// </summary>
    public static readonly List<BoosterUISet> Sets =
    [
        new() { _boosterType = BoosterType.TimeFreeze, _boosterName = "Time Freeze",
            _boosterDesc = "Stops the clock and the timed bombs for a while.", _boosterIcon = rt => BoosterIcons.Snowflake(rt.Transform, 260) },
        new() { _boosterType = BoosterType.Hammer, _boosterName = "Hammer",
            _boosterDesc = "Smash one vehicle: breaks its ice, cuts its ropes or fills it at once.", _boosterIcon = rt => BoosterIcons.Hammer(rt.Transform, 260) },
        new() { _boosterType = BoosterType.Propeller, _boosterName = "Propeller",
            _boosterDesc = "The next vehicle you pick up is swapped and takes passengers of its colour.",
            _boosterIcon = rt => BoosterIcons.Propeller(rt.Transform, 260) },
    ];

    public static void Build(Transform canvas, BoosterPopUpManager m)
    {
        m._boosterUISets = Sets;
        BuildPurchase(canvas, m);
        BuildIntroduction(canvas, m);
    }

    private static void BuildPurchase(Transform canvas, BoosterPopUpManager m)
    {
        var root = PanelKit.Popup(canvas, "BoosterPopUp", "", new Vector2(860, 1000), Palette.Sky, Palette.SkyDark, out var card);
        m.boosterPopUp = root;
        m.boosterNameTxt = Ribbon(card);
        PanelKit.CloseButton(card, () => m.CloseBoosterPanel(), root);

        m.boosterImage = UiBuild.Rect(card.Transform, "BoosterImage", UiBuild.Center, new Vector2(0, 200), new Vector2(280, 280));
        // Added after the picture's holder because it overlaps the holder's lower right corner:
        // the holder reaches 140 right of centre, while this box starts at 50.
        m.boosterAmountTxt = PanelKit.Line(card, "Amount", "", 72, new Vector2(150, 90), new Vector2(200, 90));
        m.boosterDescTxt = PanelKit.Line(card, "Description", "", 44, new Vector2(0, -60), new Vector2(740, 150), Palette.InkSoft);
        var buy = PanelKit.Button(card.Transform, "BuyButton", UiBuild.Center, new Vector2(0, -300), ResultPanelsBuilder.WideButton,
            Palette.Go, Palette.GoDark, () => m.BuyBoosterClicked());
        // The coin sits left of the button's centre and the price right of it, so the two read as
        // one group.
        Icons.Coin(buy.Face.Transform, UiBuild.Center, new Vector2(-70, 0), 90);
        m.boosterPriceTxt = PanelKit.Label(buy.Face, "", 66, new Vector2(60, 0), new Vector2(200, 90));
    }

    private static void BuildIntroduction(Transform canvas, BoosterPopUpManager m)
    {
        var root = PanelKit.Popup(canvas, "BoosterTutorialPopUp", "", new Vector2(860, 960), Palette.Grape, Palette.GrapeDark, out var card);
        m.boosterTutorialPopUp = root;
        PanelKit.Line(card, "New", "New booster!", 52, new Vector2(0, 320), new Vector2(600, 80), Palette.InkSoft);
        m.boosterTutorialNameTxt = Ribbon(card);
        // Set lower than on the purchase card to make room for the "New booster!" line: the
        // holder's top is at 130 + 140 = 270, and that line's box starts at 280.
        m.boosterTutorialImage = UiBuild.Rect(card.Transform, "BoosterImage", UiBuild.Center, new Vector2(0, 130), new Vector2(280, 280));
        m.boosterTutorialDescTxt = PanelKit.Line(card, "Description", "", 44, new Vector2(0, -110), new Vector2(740, 150), Palette.InkSoft);
        var ok = PanelKit.Button(card.Transform, "ContinueButton", UiBuild.Center, new Vector2(0, -320), ResultPanelsBuilder.WideButton,
            Palette.Go, Palette.GoDark, () => m.CloseTutorialPanel());
        PanelKit.Label(ok.Face, "Got it", 64);
        // This card gets no close button here, so the back action is tied to "Got it" and leaves
        // by the same route, CloseTutorialPanel.
        BackAction.On(root, ok.Button);
    }

    // The name goes on the card's ribbon, over the empty title.
    private static Text Ribbon(RectTransform card)
    {
        // The width comes from the card's SizeDelta, so the card needs a fixed width rather than
        // stretched anchors: 860 gives 800, a margin of 30 on each side.
        var rt = UiBuild.Rect(card.Transform, "BoosterName", PanelKit.Top, Vector2.Zero, new Vector2(card.SizeDelta.X - 60, 150));
        var text = UiBuild.Text(rt, "", 76, Palette.TextLight, bold: true);
        text.AutoSize = true;
        return text;
    }
}
