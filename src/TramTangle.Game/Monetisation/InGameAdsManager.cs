using TramTangle.Game.Core;
using TramTangle.Game.Economy;
using TramTangle.Game.Progression;
using TramTangle.Game.Publisher;
using TramTangle.Game.UI;

namespace TramTangle.Game.Monetisation;

/// <summary>
/// The rewarded videos the panels offer, through the ads rules: the double prize on the win panel,
/// one heart on the out-of-lives panel and an extra board area.
/// </summary>
public sealed class InGameAdsManager : Manager<InGameAdsManager>
{
    public const string DoublePrizeItem = "x2_coin";
    public const string OneMoreHeartItem = "one_more_heart";
    public const string ExtraGridItem = "rewarded_grid";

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
        if (!VTAdvertisementManager.Instance.isRewardedVideoAvailable() || AdsController.Instance is not { } ads)
        {
            ui?.SetWinPanelButtons(true);
            return;
        }
        ads.ShowRewarded(RewardedAdCategory.Income, RewardedAdSource.NormalLevel, DoublePrizeItem,
            () =>
            {
                Report("completed", DoublePrizeItem);
                session?.DoublePrizeNextButtonClicked();
            },
            () =>
            {
                Report("failed", DoublePrizeItem);
                ui?.SetWinPanelButtons(true);
            });
    }

    public void OneMoreLifeRewarded()
    {
        Report("tapped", OneMoreHeartItem);
        AdsController.Instance?.ShowRewarded(RewardedAdCategory.Other, RewardedAdSource.NormalLevel, OneMoreHeartItem,
            () =>
            {
                Report("completed", OneMoreHeartItem);
                hearts?.AddHealtRw();
                ui?.SetOutOfLives(false);
            },
            () => Report("failed", OneMoreHeartItem));
    }

    /// <summary>The extra-area pop-up's watch button. With the developer panel on, the area opens at once.</summary>
    public void ExtraGridRewarded()
    {
        if (DeveloperShortcut())
        {
            RewardedGridPopUp.Instance?.RewardedSucces();
            return;
        }
        Report("tapped", ExtraGridItem);
        AdsController.Instance?.ShowRewarded(RewardedAdCategory.Other, RewardedAdSource.NormalLevel, ExtraGridItem,
            () =>
            {
                Report("completed", ExtraGridItem);
                RewardedGridPopUp.Instance?.RewardedSucces();
            },
            () => Report("failed", ExtraGridItem));
    }

    private static bool DeveloperShortcut() => DevTools.AdminController.Instance is { AdminControllerEnabled: true };

    private static void Report(string eventName, string placement) =>
        EventManager.Instance?.RewardedEvent(eventName, placement, SceneManagement.LoadLastIndex());
}
