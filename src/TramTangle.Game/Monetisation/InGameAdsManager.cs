using TramTangle.Game.Core;
using TramTangle.Game.Economy;
using TramTangle.Game.Publisher;
using TramTangle.Game.UI;

namespace TramTangle.Game.Monetisation;

/// <summary>
/// Stand-in until the advertising rules exist: the two rewarded videos the panels offer, the
/// double prize on the win panel and one heart on the out-of-lives panel.
/// </summary>
public sealed class InGameAdsManager : Manager<InGameAdsManager>
{
    public const string DoublePrizeItem = "x2_coin";
    public const string OneMoreHeartItem = "one_more_heart";

    /// <summary>The win buttons stay locked while the video runs; a video that does not pay out unlocks them.</summary>
    public void DoublePrizeRewarded()
    {
        var ui = UIManager.Instance;
        ui?.SetWinPanelButtons(false);
        var ads = VTAdvertisementManager.Instance;
        if (!ads.isRewardedVideoAvailable())
        {
            ui?.SetWinPanelButtons(true);
            return;
        }
        ads.rewardedAdResultCallback = result =>
        {
            if (result == VTRewardedAdResult.Finished) GameManager.Instance?.DoublePrizeNextButtonClicked();
            else UIManager.Instance?.SetWinPanelButtons(true);
        };
        ads.showRewardedVideo(RewardedAdCategory.Income, RewardedAdSource.NormalLevel, DoublePrizeItem);
    }

    public void OneMoreLifeRewarded()
    {
        var ads = VTAdvertisementManager.Instance;
        if (!ads.isRewardedVideoAvailable()) return;
        ads.rewardedAdResultCallback = result =>
        {
            if (result != VTRewardedAdResult.Finished) return;
            QVL_HourlyHealtSystem.Instance?.AddHealtRw();
            UIManager.Instance?.SetOutOfLives(false);
        };
        ads.showRewardedVideo(RewardedAdCategory.Other, RewardedAdSource.NormalLevel, OneMoreHeartItem);
    }
}
