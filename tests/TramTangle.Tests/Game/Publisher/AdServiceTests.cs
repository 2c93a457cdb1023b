/*
 * Shows rewarded videos, interstitials and the banner on a headless host and checks what the
 * player sees and what is reported back. Each test enters a host first; Start then creates the
 * anchor object, initialises the ad service and attaches a callback that collects the rewarded
 * results. The open ad is reached through Showing, which is null again once the ad has closed.
 */
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Scene;
using TramTangle.Game.Persistence;
using TramTangle.Game.Publisher;

namespace TramTangle.Tests.Game.Publisher;

public class AdServiceTests
{
    private static (VTAdvertisementManager ads, List<VTRewardedAdResult> results) Start()
    {
        new GameObject("Anchor"); // a scene to draw into
        var ads = VTAdvertisementManager.Instance;
        ads.init(false);
        var results = new List<VTRewardedAdResult>();
        // A list rather than a single value, so a second report of the same video would be seen.
        ads.rewardedAdResultCallback = results.Add;
        return (ads, results);
    }

    /// <summary>
    /// 5.2 s is long enough to finish the video and 4.9 s is not, so the boundary lies between
    /// them.
    /// </summary>
    [Theory]
    [InlineData(5.2, false, VTRewardedAdResult.Finished)]
    [InlineData(2.0, true, VTRewardedAdResult.Skipped)]
    [InlineData(4.9, true, VTRewardedAdResult.Skipped)]
    public void A_rewarded_video_reports_exactly_once_finished_when_watched_skipped_when_closed(double watch, bool close, VTRewardedAdResult expected)
    {
        using var host = HeadlessHost.CreateTemporary();
        using var entered = host.Enter();
        var (ads, results) = Start();
        Assert.True(ads.isRewardedVideoAvailable());
        ads.showRewardedVideo(RewardedAdCategory.Level, RewardedAdSource.NormalLevel, "heart");
        Assert.False(ads.isRewardedVideoAvailable()); // one at a time
        host.Advance(watch);
        if (close) ads.Showing!.Close();
        else Assert.Null(ads.Showing); // a watched video closes itself
        // Waits longer than a whole video, so that a late second report would land in the list
        // before it is compared.
        host.Advance(6);
        Assert.Equal([expected], results);
        Assert.Null(ads.Showing);
        Assert.True(ads.isRewardedVideoAvailable());
    }

    [Fact]
    public void A_removed_overlay_still_reports_once_and_the_not_ready_switches_fail_at_once()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var entered = host.Enter();
        var (ads, results) = Start();
        ads.showRewardedVideo(RewardedAdCategory.Booster, RewardedAdSource.Shop, "hammer");
        // Destroying the object goes round Close, yet the waiting caller must still get its one
        // result.
        Objects.Destroy(ads.Showing!.GameObject);
        host.Advance(6);
        Assert.Equal([VTRewardedAdResult.Skipped], results);

        SaveManager.SetInt(VTAdvertisementManager.NoRewardedKey, 1);
        SaveManager.SetInt(VTAdvertisementManager.NoInterstitialKey, 1);
        Assert.False(ads.isRewardedVideoAvailable());
        Assert.False(ads.isInterstitialReady());
        ads.showRewardedVideo(RewardedAdCategory.Booster, RewardedAdSource.Shop, "hammer");
        ads.showInterstitial(InterstitialAdSource.LevelComplete);
        // No frame runs after showRewardedVideo, so Failed is reported inside the call. Skipped is
        // left from the first video, and the interstitial adds nothing to the rewarded results.
        Assert.Equal([VTRewardedAdResult.Skipped, VTRewardedAdResult.Failed], results);
        Assert.Null(ads.Showing);
    }

    [Fact]
    public void An_interstitial_counts_down_and_closes_itself_and_the_banner_shows_and_hides()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var entered = host.Enter();
        var (ads, _) = Start();
        Assert.False(VTAdvertisementManager.Instance.BannerShown);
        ads.loadBanner(true);
        Assert.True(ads.BannerShown);
        // The banner stays under the loading screen (it would cover its version line).
        Assert.True(VTAdvertisementManager.BannerSortingOrder < TramTangle.Game.Scenes.FirstSceneBuilder.LoadingSortingOrder);
        ads.hideBanner();
        Assert.False(ads.BannerShown);

        ads.showInterstitial(InterstitialAdSource.LevelComplete);
        host.Step();
        Assert.Equal("3", ads.Showing!.countdownText!.Value);
        // Shown as the next level loads: it must draw above the loading screen, not under it.
        Assert.True(ads.Showing.GameObject.GetComponent<TramTangle.Engine.UI.Canvas>()!.SortingOrder
            > TramTangle.Game.Scenes.FirstSceneBuilder.LoadingSortingOrder);
        host.Advance(1.5);
        // About 1.5 of the 3 seconds are left and the text reads 2: a part of a second counts as a
        // whole one.
        Assert.Equal("2", ads.Showing!.countdownText!.Value);
        host.Advance(1.6);
        Assert.Null(ads.Showing);
        // Start has already initialised the service, so this second call must leave the count at
        // 1.
        ads.init(false);
        Assert.Equal(1, ads.InitCount);
    }

    [Fact]
    public void Nothing_shows_before_init()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        // Start is not used here, because it would call init; without init even loadBanner(true)
        // leaves the banner hidden.
        var ads = VTAdvertisementManager.Instance;
        Assert.False(ads.isInterstitialReady());
        ads.loadBanner(true);
        Assert.False(ads.BannerShown);
    }

    /// <summary>
    /// The last row is a placement with no wording of its own, which falls back to the general
    /// sentence.
    /// </summary>
    [Theory]
    [InlineData(TramTangle.Game.Monetisation.InGameAdsManager.OneMoreHeartItem, "Watch a video to get one more heart")]
    [InlineData(TramTangle.Game.Monetisation.InGameAdsManager.DoublePrizeItem, "Watch a video to double your prize")]
    [InlineData("some_new_place", "Watch a video to earn a reward")]
    public void A_rewarded_video_tells_the_player_what_it_earns_in_words(string placement, string title)
    {
        using var host = HeadlessHost.CreateTemporary();
        using var entered = host.Enter();
        var (ads, _) = Start();
        ads.showRewardedVideo(RewardedAdCategory.Other, RewardedAdSource.NormalLevel, placement);
        host.Step();
        Assert.Equal(title, ads.Showing!.titleText!.Value);
        ads.Showing.Close();
    }
}
