using System.Globalization;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Storage;
using TramTangle.Engine.Timing;
using TramTangle.Game.Core;
using TramTangle.Game.Persistence;
using TramTangle.Game.Progression;
using TramTangle.Game.Publisher;

namespace TramTangle.Game.Monetisation;

/// <summary>
/// When each kind of ad may show: the remote switches, a bought ad removal, the first level for
/// interstitials, a cooldown of play time between full-screen ads and ad-free hours after the
/// first launch. Holds the one rewarded request that is waiting for its video's result.
/// </summary>
public sealed class AdsController : RunLongSingleton<AdsController>
{
    public const string LoginTimeKey = "ads_loginTime";
    public const string NoAdsKey = "noAds";
    public const string FirstInterShowedKey = "firstInterShowed";
    public const string FreeRewardedGridSeenKey = "freeRewardedGridSeen";

    public int adFreeHours;
    public int adFirstLevel;
    public bool bannerEnabled;
    public bool interEnabled;
    public int interCooldown;

    public Action? onRewardReceived;
    public Action? onRewardFailed;

    /// <summary>Seconds of play since the last full-screen ad (interstitial or rewarded video).</summary>
    public float curInterTime;

    private bool loginTimeWarned;

    // The countdown asks every frame: the answer is kept until the preferences change.
    private StoreReading<bool> noAds;

    public bool NoAds
    {
        get
        {
            var prefs = EngineContext.Current.Prefs;
            return noAds.IsCurrent(prefs) ? noAds.Value : noAds.Keep(prefs, prefs.GetInt(NoAdsKey, 0) == 1);
        }
        private set => SaveManager.SetInt(NoAdsKey, value ? 1 : 0);
    }

    public bool FirstInterShowed
    {
        get => SaveManager.GetInt(FirstInterShowedKey, 0) == 1;
        private set => SaveManager.SetInt(FirstInterShowedKey, value ? 1 : 0);
    }

    /// <summary>
    /// The first launch, local time. A missing entry reads as now; one that no longer reads (a
    /// hand-edited or foreign date text) counts as long past, so it never adds ad-free hours.
    /// </summary>
    public DateTime FirstLoginTime
    {
        get
        {
            if (!SaveManager.HasKey(LoginTimeKey)) return Context.Clock.Now;
            var text = SaveManager.GetString(LoginTimeKey);
            if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out var at)) return at;
            if (!loginTimeWarned)
            {
                loginTimeWarned = true;
                Context.Log.Warning($"Stored first launch time \"{text}\" does not read as a date; the ad-free hours count as over.");
            }
            return DateTime.MinValue;
        }
    }

    private static VTAdvertisementManager Service => VTAdvertisementManager.Instance;

    protected override void Start()
    {
        if (!IsTheInstance) return;
        InitSettings();
        Service.init(false);
        ShowBanner();
    }

    public void InitSettings()
    {
        var settings = RemoteManager.Instance?.CurrentAdsSetting ?? new AdsSettings();
        adFreeHours = settings.AdFreeHours;
        adFirstLevel = settings.AdFirstLevel;
        bannerEnabled = settings.BannerEnabled;
        interEnabled = settings.InterEnabled;
        interCooldown = settings.InterCooldown;
        if (!SaveManager.HasKey(LoginTimeKey))
            SaveManager.SetString(LoginTimeKey, Context.Clock.Now.ToString("G", CultureInfo.InvariantCulture));
    }

    protected override void Update()
    {
        if (interEnabled && !NoAds) curInterTime += Time.DeltaTime;
    }

    public void ShowBanner()
    {
        if (bannerEnabled && !NoAds) Service.loadBanner(true);
    }

    public void HideBanner() => Service.hideBanner();

    public bool BannerCanBeShown() => bannerEnabled && !NoAds;

    public bool InterCanBeShown()
    {
        if (!interEnabled || NoAds) return false;
        if (SceneManagement.LoadLastIndex() < adFirstLevel) return false;
        if (curInterTime < interCooldown) return false;
        var hours = (Context.Clock.Now - FirstLoginTime).TotalHours;
        Context.Log.Info("Ads free hours -> remainig hours:" + (adFreeHours - hours).ToString(CultureInfo.InvariantCulture));
        return hours >= adFreeHours;
    }

    public void ShowInter(InterstitialAdSource source)
    {
        if (!InterCanBeShown() || !Service.isInterstitialReady()) return;
        Service.showInterstitial(source);
        curInterTime = 0f;
        if (!FirstInterShowed) FirstInterShowed = true;
    }

    /// <summary>Shows a rewarded video when one is available (else nothing happens, and no callback runs).</summary>
    public void ShowRewarded(RewardedAdCategory category, RewardedAdSource adSource, string item, Action? onRewardReceived, Action? onRewardedFailed)
    {
        if (!Service.isRewardedVideoAvailable()) return;
        this.onRewardReceived = onRewardReceived;
        onRewardFailed = onRewardedFailed;
        Service.rewardedAdResultCallback = RewardedAdResultCallback;
        Service.showRewardedVideo(category, adSource, item);
        curInterTime = 0f;
    }

    public void RewardedAdResultCallback(VTRewardedAdResult result)
    {
        switch (result)
        {
            case VTRewardedAdResult.Finished: onRewardReceived?.Invoke(); break;
            case VTRewardedAdResult.Failed:
            case VTRewardedAdResult.Skipped: onRewardFailed?.Invoke(); break;
        }
        onRewardReceived = null;
    }

    /// <summary>Ad removal bought: banners stop at once and interstitials for good; rewarded videos stay.</summary>
    public void ActiveNoAds()
    {
        NoAds = true;
        interEnabled = false;
        interCooldown = 0;
        HideBanner();
    }
}
