using System.Globalization;
using System.Numerics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Timing;
using TramTangle.Engine.UI;
using TramTangle.Game.UI;

namespace TramTangle.Game.Publisher;

/// <summary>
/// A full-screen ad drawn over the game, counting down in real time (a paused game does not stop
/// it). It reports once: finished when the countdown ran out, closed early otherwise. Interstitials
/// close themselves at zero; the close button ends either kind at any time.
/// </summary>
public sealed class AdOverlay : Component
{
    // Above everything the game draws, the loading screen between levels too: an ad is the platform's own window.
    public const int SortingOrder = 1050;

    private Action<bool>? onEnd;

    public float Remaining { get; private set; }
    public bool Rewarded { get; private set; }
    public Text? titleText;
    public Text? countdownText;
    public Button? closeButton;

    public static AdOverlay Show(string title, float seconds, bool rewarded, Action<bool> onEnd)
    {
        var canvas = UiBuild.Canvas(rewarded ? "RewardedAd" : "InterstitialAd", SortingOrder);
        Objects.DontDestroyOnLoad(canvas.GameObject);
        var ad = canvas.GameObject.AddComponent<AdOverlay>();
        ad.Remaining = seconds;
        ad.Rewarded = rewarded;
        ad.onEnd = onEnd;

        UiBuild.Image(UiBuild.Stretch(canvas.Transform, "Backdrop"), Palette.Night);
        ad.titleText = UiBuild.Text(UiBuild.Rect(canvas.Transform, "Title", UiBuild.Center, new Vector2(0, 210), new Vector2(960, 200)),
            title, 64, Palette.TextLight, bold: true);
        ad.countdownText = UiBuild.Text(UiBuild.Rect(canvas.Transform, "Countdown", UiBuild.Center, new Vector2(0, 0), new Vector2(600, 200)),
            "", 120, Palette.TramYellow, bold: true);
        var close = UiBuild.Rect(canvas.Transform, "CloseButton", new Vector2(1f, 1f), new Vector2(-90, -90), new Vector2(110, 110));
        var image = UiBuild.Image(close, Color.White, ImageShape.Cross);
        ad.closeButton = close.GameObject.AddComponent<Button>();
        ad.closeButton.TargetGraphic = image;
        ad.closeButton.OnClick.AddListener(ad.Close);
        BackAction.On(canvas.GameObject, ad.closeButton);
        ad.ShowCountdown();
        return ad;
    }

    /// <summary>Ends the ad now: before the countdown ran out this counts as closed early.</summary>
    public void Close() => End(Remaining <= 0f);

    protected override void Update()
    {
        if (onEnd == null) return;
        Remaining = Math.Max(0f, Remaining - Time.UnscaledDeltaTime);
        ShowCountdown();
        if (Remaining <= 0f) End(true);
    }

    // Whatever removes the overlay, the caller hears exactly once.
    protected override void OnDestroy() => End(false);

    private void End(bool finished)
    {
        var end = onEnd;
        if (end == null) return;
        onEnd = null;
        if (!GameObject.IsDestroyed) Objects.Destroy(GameObject);
        end(finished);
    }

    private void ShowCountdown()
    {
        if (countdownText != null) countdownText.Value = Math.Ceiling(Remaining).ToString(CultureInfo.InvariantCulture);
    }
}
