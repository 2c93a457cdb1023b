/*
 * Builds the two pop-ups for a rewarded area, one confirmed by a video and one free, and stores
 * them in the RewardedGridPopUp. Both come from Offer, so they share one layout and differ in
 * texts, ribbon colours and confirm action.
 */
using System.Numerics;
using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;
using TramTangle.Game.Monetisation;

namespace TramTangle.Game.UI;

/// <summary>The two offers of a tapped rewarded area: open it for a video, or (the first time) for free.</summary>
public static class RewardedGridPopupsBuilder
{
    public const string VideoText = "Watch a short video to open these cells for this level.";
    public const string FreeText = "Your first extra space is free: open these cells now.";

    public static void Build(Transform canvas, RewardedGridPopUp m, InGameAdsManager ads)
    {
        // The confirm actions are bound to the ads and m objects passed in here, not looked up at
        // each click, so both must exist before this runs.
        m.rewardedGridPopUp = Offer(canvas, m, "RewardedGridPopUp", "Extra Space", VideoText, "\u25B6 Watch", Palette.Sky, Palette.SkyDark,
            ads.ExtraGridRewarded);
        m.freeRewardedGridPopUp = Offer(canvas, m, "FreeRewardedGridPopUp", "Free Space", FreeText, "Open", Palette.Go, Palette.GoDark,
            m.RewardedSucces);
    }

    /// <summary>
    /// The confirm action is all the OK button is given, while the close button gets m.ClosePopUp;
    /// the action colours stay green whatever the ribbon.
    /// </summary>
    private static GameObject Offer(Transform canvas, RewardedGridPopUp m, string name, string title, string text, string action,
        Engine.Rendering.Color ribbon, Engine.Rendering.Color ribbonEdge, Action confirm)
    {
        var root = PanelKit.Popup(canvas, name, title, new Vector2(860, 760), ribbon, ribbonEdge, out var card);
        PanelKit.CloseButton(card, m.ClosePopUp, root);
        PanelKit.Line(card, "Description", text, 48, new Vector2(0, 60), new Vector2(720, 200), Palette.InkSoft);
        var ok = PanelKit.Button(card.Transform, "ConfirmButton", UiBuild.Center, new Vector2(0, -200), ResultPanelsBuilder.WideButton,
            Palette.Go, Palette.GoDark, confirm);
        PanelKit.Label(ok.Face, action, 64);
        return root;
    }
}
