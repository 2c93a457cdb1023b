using TramTangle.Game.Core;
using TramTangle.Game.Economy;
using TramTangle.Game.Progression;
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

    private UIManager? ui;
    private GameManager? session;
    private QVL_HourlyHealtSystem? hearts;

    protected override void Start()
    {
        ui = Required.Of(this, UIManager.Instance);
        session = Required.Of(this, GameManager.Instance);
        hearts = Required.Of(this, QVL_HourlyHealtSystem.Instance);
    }

    /// <summary>The win buttons stay locked while the video runs; a video that does not pay out unlocks them.</summary>
    public void DoublePrizeRewarded()
    {
        Report("tapped", DoublePrizeItem);
        ui?.SetWinPanelButtons(false);
        var ads = VTAdvertisementManager.Instance;
        if (!ads.isRewardedVideoAvailable())
        {
            ui?.SetWinPanelButtons(true);
            return;
        }
        ads.rewardedAdResultCallback = result =>
        {
            Report(result, DoublePrizeItem);
            if (result == VTRewardedAdResult.Finished) session?.DoublePrizeNextButtonClicked();
            else ui?.SetWinPanelButtons(true);
        };
        ads.showRewardedVideo(RewardedAdCategory.Income, RewardedAdSource.NormalLevel, DoublePrizeItem);
    }

    public void OneMoreLifeRewarded()
    {
        Report("tapped", OneMoreHeartItem);
        var ads = VTAdvertisementManager.Instance;
        if (!ads.isRewardedVideoAvailable()) return;
        ads.rewardedAdResultCallback = result =>
        {
            Report(result, OneMoreHeartItem);
            if (result != VTRewardedAdResult.Finished) return;
            hearts?.AddHealtRw();
            ui?.SetOutOfLives(false);
        };
        ads.showRewardedVideo(RewardedAdCategory.Other, RewardedAdSource.NormalLevel, OneMoreHeartItem);
    }

    private static void Report(VTRewardedAdResult result, string placement) =>
        Report(result == VTRewardedAdResult.Finished ? "completed" : "failed", placement);

    private static void Report(string eventName, string placement) =>
        EventManager.Instance?.RewardedEvent(eventName, placement, SceneManagement.LoadLastIndex());
}
