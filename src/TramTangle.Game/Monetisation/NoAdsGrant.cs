using TramTangle.Game.Persistence;

namespace TramTangle.Game.Monetisation;

/// <summary>Ad removal as a purchase grants it: through the ads rules, which store the flag and stop
/// banners and interstitials at once. Rewarded videos stay available.</summary>
public static class NoAdsGrant
{
    public static bool IsActive => SaveManager.GetInt(AdsController.NoAdsKey, 0) == 1;

    public static void Activate()
    {
        if (AdsController.Instance is { } ads) ads.ActiveNoAds();
        // Without the ads rules running the flag is still kept, for when they start.
        else SaveManager.SetInt(AdsController.NoAdsKey, 1);
    }
}
