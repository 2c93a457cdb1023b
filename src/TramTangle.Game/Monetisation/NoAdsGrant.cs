using TramTangle.Game.Persistence;
using TramTangle.Game.Publisher;

namespace TramTangle.Game.Monetisation;

/// <summary>
/// Ad removal as a purchase grants it: the stored "noAds" flag, which the ads rules read before
/// any banner or interstitial, and the banner gone at once. Rewarded videos stay available.
/// </summary>
public static class NoAdsGrant
{
    public const string NoAdsKey = "noAds";

    public static bool IsActive => SaveManager.GetInt(NoAdsKey, 0) == 1;

    public static void Activate()
    {
        SaveManager.SetInt(NoAdsKey, 1);
        VTAdvertisementManager.Instance.hideBanner();
    }
}
