/*
 * Builds four pop-ups under the canvas and stores their roots on the UIManager, which must exist
 * before Build runs. PanelKit.Popup returns each root inactive, so nothing shows until a root is
 * activated. The button callbacks look up the manager's Instance at the moment of the press, so
 * the panels can be built before that manager exists, and a press while Instance is null does
 * nothing.
 */
using System.Numerics;
using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;
using TramTangle.Game.Core;
using TramTangle.Game.Monetisation;

namespace TramTangle.Game.UI;

/// <summary>The give-up, out-of-lives, leave and restart pop-ups.</summary>
public static class PopupPanelsBuilder
{
    public const string LoseLifeWarning = "You will lose a life!";

    private static readonly Vector2 CardSize = new(860, 880);
    /// <summary>
    /// Two of these fit side by side on the 860-wide card: centred at -185 and 185 they span -355
    /// to -15 and 15 to 355, leaving a gap of 30 and margins of 75.
    /// </summary>
    private static readonly Vector2 PairButton = new(340, 150);

    public static void Build(Transform canvas, UIManager ui)
    {
        ui.giveUpPanel = BuildGiveUp(canvas);
        ui.outOfLivesPanel = BuildOutOfLives(canvas, ui);
        ui.leavePanel = Confirm(canvas, "LeavePanel", "Leave Level?", "Leave",
            () => GameManager.Instance?.LeaveConfirmed(), () => GameManager.Instance?.LeaveCancelled());
        ui.refreshPanel = Confirm(canvas, "RefreshPanel", "Restart Level?", "Restart",
            () => GameManager.Instance?.RefreshConfirmed(), () => GameManager.Instance?.RefreshCancelled());
    }

    private static GameObject BuildGiveUp(Transform canvas)
    {
        var root = PanelKit.Popup(canvas, "GiveUpPanel", "Give Up?", CardSize, Palette.Stop, Palette.StopDark, out var card);
        Icons.BrokenHeart(card.Transform, new Vector2(0, 150), 260, Palette.Card);
        PanelKit.Line(card, "Warning", LoseLifeWarning, 58, new Vector2(0, -60), new Vector2(760, 90));
        var again = PanelKit.Button(card.Transform, "TryAgainButton", UiBuild.Center, new Vector2(0, -250), ResultPanelsBuilder.WideButton,
            Palette.Go, Palette.GoDark, () => GameManager.Instance?.TryAgainButtonClicked());
        PanelKit.Label(again.Face, "Try Again", 64);
        return root;
    }

    private static GameObject BuildOutOfLives(Transform canvas, UIManager ui)
    {
        // Taller than CardSize because two wide buttons are stacked here, centred at -110 and
        // -310.
        var root = PanelKit.Popup(canvas, "OutOfLivesPanel", "No More Lives", new Vector2(860, 1000), Palette.Heart, Palette.StopDark,
            out var card);
        // Passing root makes the back button press this same button, so both ways out go through
        // SetOutOfLives(false).
        PanelKit.CloseButton(card, () => ui.SetOutOfLives(false), root);

        Icons.BrokenHeart(card.Transform, new Vector2(0, 230), 220, Palette.Card);
        PanelKit.Line(card, "Hint", "Refill your lives to keep playing", 46, new Vector2(0, 60), new Vector2(760, 80), Palette.InkSoft);

        var refill = PanelKit.Button(card.Transform, "RefillButton", UiBuild.Center, new Vector2(0, -110), ResultPanelsBuilder.WideButton,
            Palette.Go, Palette.GoDark, () => GameManager.Instance?.Refill());
        // The label spans -280 to -20 and the price 135 to 305, which leaves the space between
        // them for the coin centred at 90. Widening either one means moving its neighbours.
        PanelKit.Label(refill.Face, "Refill", 60, new Vector2(-150, 0), new Vector2(260, 90));
        Icons.Coin(refill.Face.Transform, UiBuild.Center, new Vector2(90, 0), 80);
        // Starts blank; the UIManager keeps the reference so the price can be written without
        // searching the panel.
        ui.outOfLivesPriceText = PanelKit.Label(refill.Face, "", 62, new Vector2(220, 0), new Vector2(170, 90));

        var ad = PanelKit.Button(card.Transform, "OneLifeAdButton", UiBuild.Center, new Vector2(0, -310), ResultPanelsBuilder.WideButton,
            Palette.Grape, Palette.GrapeDark, () => InGameAdsManager.Instance?.OneMoreLifeRewarded());
        Icons.AdMark(ad.Face.Transform, UiBuild.Center, new Vector2(-230, 0));
        PanelKit.Label(ad.Face, "Get", 56, new Vector2(-40, 0), new Vector2(140, 90));
        var heart = Icons.Heart(ad.Face.Transform, UiBuild.Center, new Vector2(110, 0), 96);
        // Parented to the heart, so it moves with it. With no size given, Label stretches over the
        // heart and the offset lifts the text by 4.
        PanelKit.Label(heart, "+1", 40, new Vector2(0, 4));
        return root;
    }

    // Both confirmations warn that the heart spent on this level stays spent.
    private static GameObject Confirm(Transform canvas, string name, string title, string confirmLabel, Action confirm, Action cancel)
    {
        var root = PanelKit.Popup(canvas, name, title, CardSize, Palette.Sky, Palette.SkyDark, out var card);
        Icons.BrokenHeart(card.Transform, new Vector2(0, 150), 240, Palette.Card);
        PanelKit.Line(card, "Warning", LoseLifeWarning, 58, new Vector2(0, -60), new Vector2(760, 90));
        var yes = PanelKit.Button(card.Transform, "ConfirmButton", UiBuild.Center, new Vector2(-185, -250), PairButton,
            Palette.Stop, Palette.StopDark, confirm);
        PanelKit.Label(yes.Face, confirmLabel, 56);
        var no = PanelKit.Button(card.Transform, "CancelButton", UiBuild.Center, new Vector2(185, -250), PairButton,
            Palette.Go, Palette.GoDark, cancel);
        PanelKit.Label(no.Face, "Cancel", 56);
        // Popup ran before the Cancel button existed, so the button is handed to BackAction here.
        // The back button then runs cancel, never confirm.
        BackAction.On(root, no.Button);
        return root;
    }
}
