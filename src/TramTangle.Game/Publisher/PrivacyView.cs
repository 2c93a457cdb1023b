using System.Numerics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;
using TramTangle.Game.Persistence;
using TramTangle.Game.UI;

namespace TramTangle.Game.Publisher;

/// <summary>
/// The publisher's privacy and settings screen, drawn over the game: the consent choice for
/// personalised ads (kept in the key-value store) and a close button. The game does not wait for it.
/// </summary>
public sealed class PrivacyView : Component
{
    public const string ConsentKey = "privacy_personalised_ads";
    public const int SortingOrder = 900;

    public Text? consentText;

    /// <summary>Whether the player allows personalised ads (on until they say otherwise).</summary>
    public static bool PersonalisedAds => SaveManager.GetInt(ConsentKey, 1) == 1;

    public void ToggleConsent()
    {
        SaveManager.SetInt(ConsentKey, PersonalisedAds ? 0 : 1);
        ShowConsent();
    }

    public void Close() => Objects.Destroy(GameObject);

    protected override void Start() => ShowConsent();

    private void ShowConsent()
    {
        if (consentText != null) consentText.Value = "Personalised ads: " + (PersonalisedAds ? "On" : "Off");
    }

    /// <summary>Opens the screen, or leaves the one already open.</summary>
    public static PrivacyView Open()
    {
        if (Objects.FindObjectOfType<PrivacyView>() is { } open && open.IsAlive()) return open;
        var canvas = UiBuild.Canvas("PrivacyView", SortingOrder);
        var view = canvas.GameObject.AddComponent<PrivacyView>();
        var shade = UiBuild.Stretch(canvas.Transform, "Shade");
        UiBuild.Image(shade, Palette.Night.WithAlpha(0.8f));
        var panel = UiBuild.Rect(canvas.Transform, "Panel", UiBuild.Center, Vector2.Zero, new Vector2(860, 760));
        UiBuild.Image(panel, Color.White, ImageShape.RoundedRectangle, 48);
        UiBuild.Text(UiBuild.Rect(panel.Transform, "Title", new Vector2(0.5f, 1f), new Vector2(0, -90), new Vector2(760, 90)),
            "Privacy & settings", 60, Palette.Wheel, bold: true);
        UiBuild.Text(UiBuild.Rect(panel.Transform, "About", new Vector2(0.5f, 1f), new Vector2(0, -230), new Vector2(760, 140)),
            "We use your play data to improve the game and to choose ads.", 36, Palette.Wheel);
        var consent = UiBuild.TextButton(panel.Transform, "ConsentButton", new Vector2(0, -40), new Vector2(640, 120), Palette.Sky, "", view.ToggleConsent);
        view.consentText = consent;
        var close = UiBuild.TextButton(panel.Transform, "CloseButton", new Vector2(0, -220), new Vector2(640, 120), Palette.TramYellow, "Close", view.Close);
        BackAction.On(canvas.GameObject, close.Transform.Parent!.GameObject.GetComponent<Button>());
        return view;
    }
}
