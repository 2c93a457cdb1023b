/*
 * Builds the two end-of-level panels in code and hands their changing parts to the UIManager.
 * Build makes the win panel, then the lose panel, each a PanelKit popup whose out card holds the
 * texts and buttons. Prize, price, heart and time labels are created empty and stored in fields of
 * ui, so the builder fixes only their place and style. Button actions look up the manager's
 * Instance when clicked, not while building, and do nothing if there is none at that moment.
 */
using System.Numerics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;
using TramTangle.Game.Core;
using TramTangle.Game.Effects;
using TramTangle.Game.Monetisation;

namespace TramTangle.Game.UI;

/// <summary>The win and lose panels with their prize, price and heart texts and their buttons.</summary>
public static class ResultPanelsBuilder
{
    public static readonly Vector2 WideButton = new(700, 160);

    /// <summary>
    /// Meant to run once for each ui: the panel fields are overwritten, but BuildLose adds its
    /// label to the extraTimeTexts list, so a second call would leave the earlier label in there
    /// too.
    /// </summary>
    public static void Build(Transform canvas, UIManager ui)
    {
        ui.WinPanel = BuildWin(canvas, ui);
        ui.LosePanel = BuildLose(canvas, ui);
    }

    /// <summary>
    /// Stores the prize texts and both buttons in ui along the way and returns the popup root,
    /// which Build keeps as WinPanel.
    /// </summary>
    private static GameObject BuildWin(Transform canvas, UIManager ui)
    {
        var root = PanelKit.Popup(canvas, "WinPanel", "Level Complete!", new Vector2(880, 960), Palette.Go, Palette.GoDark, out var card);
        var stars = new List<RectTransform>();
        for (var i = -1; i <= 1; i++)
        {
            // With i at -1, 0 and 1 this gives Star1, Star2 and Star3 at x -170, 0 and 170. The
            // middle one sits 30 higher (280 against 250) and is larger (170 against 140).
            var star = UiBuild.Rect(card.Transform, "Star" + (i + 2), UiBuild.Center, new Vector2(i * 170, 250 + (i == 0 ? 30 : 0)),
                new Vector2(i == 0 ? 170 : 140, i == 0 ? 170 : 140));
            UiBuild.Image(star, Palette.CoinGold, ImageShape.Star).RaycastTarget = false;
            stars.Add(star);
        }
        // The list runs from left to right, in the order the loop made the stars.
        WinHighlights.Decorate(card.Transform, stars);

        PanelKit.Line(card, "RewardLabel", "Reward", 44, new Vector2(0, 110), new Vector2(400, 60), Palette.InkSoft);
        var prize = UiBuild.Rect(card.Transform, "Prize", UiBuild.Center, new Vector2(0, 20), new Vector2(500, 120));
        Icons.Coin(prize.Transform, UiBuild.Center, new Vector2(-80, 0), 104);
        ui.LevelPrizeTextInWinPanel = PanelKit.Line(prize, "LevelPrizeText", "", 96, new Vector2(95, 0), new Vector2(220, 110));
        // Left alignment keeps the number starting beside the coin however many digits it has.
        ui.LevelPrizeTextInWinPanel.Alignment = TextAlignment.MiddleLeft;

        var doubled = PanelKit.Button(card.Transform, "DoublePrizeButton", UiBuild.Center, new Vector2(0, -165), WideButton,
            Palette.Grape, Palette.GrapeDark, () => InGameAdsManager.Instance?.DoublePrizeRewarded());
        Icons.AdMark(doubled.Face.Transform, UiBuild.Center, new Vector2(-240, 0));
        PanelKit.Label(doubled.Face, "Claim", 52, new Vector2(-60, 0), new Vector2(180, 80));
        Icons.Coin(doubled.Face.Transform, UiBuild.Center, new Vector2(80, 0), 76);
        ui.LevelDoublePrizeTextInWinPanel = PanelKit.Label(doubled.Face, "", 64, new Vector2(210, 0), new Vector2(160, 90),
            alignment: TextAlignment.MiddleLeft);
        ui.doublePrizeButton = doubled.Button;

        var next = PanelKit.Button(card.Transform, "ContinueButton", UiBuild.Center, new Vector2(0, -355), WideButton,
            Palette.Go, Palette.GoDark, () =>
            {
                // The coins take a moment to land before the next level loads; a second tap in that
                // time must not pay the prize (and return the heart) twice.
                ui.SetWinPanelButtons(false);
                GameManager.Instance?.NextButtonClicked();
            });
        PanelKit.Label(next.Face, "Continue", 64);
        ui.normalWinButton = next.Button;
        var shift = next.Button.GameObject.AddComponent<MovesUpWhenHidden>();
        // The shown position repeats the one given to the button above, so change both together.
        // The hidden position is 95 units higher and cuts into the space of the double-prize
        // button, so it only fits while that button is gone.
        shift.watched = doubled.Button.GameObject;
        shift.shownPosition = new Vector2(0, -355);
        shift.hiddenPosition = new Vector2(0, -260);
        return root;
    }

    private static GameObject BuildLose(Transform canvas, UIManager ui)
    {
        var root = PanelKit.Popup(canvas, "LosePanel", "Level Failed", new Vector2(880, 980), Palette.Stop, Palette.StopDark, out var card);
        ui.FailReasonText = PanelKit.Line(card, "FailReasonText", "", 60, new Vector2(0, 300), new Vector2(760, 90), Palette.StopDark);

        var heart = Icons.Heart(card.Transform, UiBuild.Center, new Vector2(-130, 160), 150);
        ui.failScreenHealthTotalTxt = PanelKit.Label(heart, "", 64, new Vector2(0, 4));
        ui.failScreenHealthTimeTxt = PanelKit.Line(card, "HealthTimeText", "", 52, new Vector2(100, 160), new Vector2(260, 80), Palette.Ink);

        var keep = PanelKit.Button(card.Transform, "KeepPlayingButton", UiBuild.Center, new Vector2(0, -50), new Vector2(720, 190),
            Palette.Go, Palette.GoDark, () => GameManager.Instance?.KeepPlaying());
        var clock = UiBuild.Rect(keep.Face.Transform, "ExtraTime", UiBuild.Center, new Vector2(-262, 0), new Vector2(136, 136));
        UiBuild.Image(clock, Palette.GoDark, ImageShape.Ellipse).RaycastTarget = false;
        // This label goes into a list instead of a single field, unlike the price below.
        ui.extraTimeTexts.Add(PanelKit.Label(clock, "", 38));
        PanelKit.Label(keep.Face, "Keep\nPlaying", 54, new Vector2(-40, 0), new Vector2(250, 150));
        var price = UiBuild.Rect(keep.Face.Transform, "Price", UiBuild.Center, new Vector2(215, 0), new Vector2(240, 110));
        UiBuild.Image(price, Palette.GoDark.WithAlpha(0.55f), ImageShape.RoundedRectangle, 40).RaycastTarget = false;
        Icons.Coin(price.Transform, UiBuild.Center, new Vector2(-70, 0), 72);
        ui.keepPlayingPriceText = PanelKit.Label(price, "", 60, new Vector2(36, 0), new Vector2(140, 90));

        // Both give-up buttons take the same spot on the card, so only one may be active at a
        // time. The normal one is the starting choice, and the endless one is switched off here
        // until other code swaps them.
        ui.normalGiveUpButton = GiveUpButton(card, "NormalGiveUpButton", endless: false);
        ui.unlimitedGiveUpButton = GiveUpButton(card, "UnlimitedGiveUpButton", endless: true);
        ui.unlimitedGiveUpButton.SetActive(false);
        return root;
    }

    // With endless hearts giving up costs nothing, and the button says so.
    private static GameObject GiveUpButton(RectTransform card, string name, bool endless)
    {
        // Both variants call the same GiveUp, so the endless flag changes only the look; what a
        // heart costs is not decided here.
        var button = PanelKit.Button(card.Transform, name, UiBuild.Center, new Vector2(0, -295), new Vector2(560, 130),
            Palette.Stop, Palette.StopDark, () => GameManager.Instance?.GiveUp());
        // The endless variant moves its label and heart further left (-110 and 90 instead of -70
        // and 150) to make room for the word "Free" at 200.
        PanelKit.Label(button.Face, "Give Up", 54, new Vector2(endless ? -110 : -70, 0), new Vector2(260, 90));
        var heart = Icons.Heart(button.Face.Transform, UiBuild.Center, new Vector2(endless ? 90 : 150, 0), 96);
        if (endless)
        {
            Icons.Infinity(heart.Transform, "Endless", new Vector2(0, 6), 56, Palette.TextLight, Palette.Heart);
            PanelKit.Label(button.Face, "Free", 42, new Vector2(200, 0), new Vector2(120, 60));
        }
        else
        {
            PanelKit.Label(heart, "-1", 38, new Vector2(0, 4));
        }
        return button.Button.GameObject;
    }
}
