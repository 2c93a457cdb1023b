using System.Numerics;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;
using TramTangle.Game.Persistence;
using TramTangle.Game.UI;

namespace TramTangle.Game.Publisher;

/// <summary>
/// The local ad service: a banner strip at the bottom of the window, interstitials and rewarded
/// videos as full-screen overlays. Testers switch ads off with the key-value entries
/// "ads_no_interstitial" and "ads_no_rewarded" (1 = not ready), to see the paths without an ad.
/// </summary>
public sealed class VTAdvertisementManager
{
    public const string NoInterstitialKey = "ads_no_interstitial";
    public const string NoRewardedKey = "ads_no_rewarded";
    public const float InterstitialSeconds = 3f;
    public const float RewardedSeconds = 5f;
    /// <summary>The banner strip's height in canvas units, along the bottom edge.</summary>
    public const float BannerHeight = 150f;
    /// <summary>Over the game's pop-ups, under the loading screen (full-screen ads go over both).</summary>
    public const int BannerSortingOrder = 949;

    private static readonly HostLocal<VTAdvertisementManager> instance = new(() => new VTAdvertisementManager());

    private GameObject? banner;
    private AdOverlay? showing;

    public static VTAdvertisementManager Instance => instance.Value;

    public bool IsInitialized { get; private set; }
    public int InitCount { get; private set; }
    public bool BannerShown => banner.IsAlive() && banner!.ActiveSelf;
    public AdOverlay? Showing => showing.IsAlive() ? showing : null;

    /// <summary>Called once per show; the game sets it anew before every rewarded video.</summary>
    public Action<VTRewardedAdResult>? rewardedAdResultCallback;

    public void init(bool debug)
    {
        if (IsInitialized) return;
        IsInitialized = true;
        InitCount++;
        EngineContext.Current.Log.Info(debug ? "Ads: started (debug)." : "Ads: started.");
    }

    public void loadBanner(bool autoShow)
    {
        if (!IsInitialized) return;
        if (!banner.IsAlive()) banner = BuildBanner();
        banner!.SetActive(autoShow);
    }

    public void hideBanner()
    {
        if (banner.IsAlive()) banner!.SetActive(false);
    }

    public bool isInterstitialReady() => IsInitialized && Showing == null && SaveManager.GetInt(NoInterstitialKey, 0) != 1;

    public bool isRewardedVideoAvailable() => IsInitialized && Showing == null && SaveManager.GetInt(NoRewardedKey, 0) != 1;

    public void showInterstitial(InterstitialAdSource source)
    {
        if (!isInterstitialReady())
        {
            EngineContext.Current.Log.Warning($"Ads: no interstitial ready ({source}).");
            return;
        }
        showing = AdOverlay.Show("Advertisement", InterstitialSeconds, rewarded: false, _ => showing = null);
    }

    public void showRewardedVideo(RewardedAdCategory category, RewardedAdSource source, string itemName)
    {
        var callback = rewardedAdResultCallback;
        if (!isRewardedVideoAvailable())
        {
            EngineContext.Current.Log.Warning($"Ads: no rewarded video available ({category}, {source}, {itemName}).");
            callback?.Invoke(VTRewardedAdResult.Failed);
            return;
        }
        showing = AdOverlay.Show(RewardedPlacementWords.For(itemName), RewardedSeconds, rewarded: true, finished =>
        {
            showing = null;
            callback?.Invoke(finished ? VTRewardedAdResult.Finished : VTRewardedAdResult.Skipped);
        });
    }

    private static GameObject BuildBanner()
    {
        var canvas = UiBuild.Canvas("AdBanner", BannerSortingOrder);
        Objects.DontDestroyOnLoad(canvas.GameObject);
        var strip = UiBuild.Rect(canvas.Transform, "Strip", new Vector2(0.5f, 0f), new Vector2(0, BannerHeight / 2), new Vector2(1080, BannerHeight));
        UiBuild.Image(strip, Palette.Wheel.WithAlpha(0.92f)).RaycastTarget = true;
        UiBuild.Text(UiBuild.Stretch(strip.Transform, "Label"), "Advertisement", 44, Palette.TextSoft, bold: true);
        return canvas.GameObject;
    }
}
