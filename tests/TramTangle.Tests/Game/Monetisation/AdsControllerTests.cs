/*
 * Tests when interstitials, rewarded videos and banners may show, and what they do to the
 * cooldown, the callbacks and the layout of the board. Most of the tests start a board through
 * Play, which fixes the clock, the saved level and the first launch time and then sets the
 * controller's limits. They move the cooldown by writing curInterTime or by advancing the host,
 * and read the outcome from the controller and from VTAdvertisementManager, where a showing ad or
 * banner can be seen. The last test goes through the real menu start instead.
 */
using TramTangle.Game.Levels;
using TramTangle.Engine.Timing;
using TramTangle.Game.Core;
using TramTangle.Game.Monetisation;
using TramTangle.Game.Publisher;

namespace TramTangle.Tests.Game.Monetisation;

public class AdsControllerTests
{
    /// <summary>
    /// A fixed time makes the hours since the first launch exact, whatever the machine's clock
    /// says.
    /// </summary>
    private static readonly DateTime T0 = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    // A board that does not end by itself, at a level number, with the first launch hoursAgo back.
    private static (BoardSession Session, AdsController Ads) Play(int level = 10, double? hoursAgo = 100, string? loginText = null)
    {
        var b = new LevelSketch(3, 5) { LevelTime = 600 };
        b.Station("s1", 1, 5, ItemType.Red, ItemType.Red, ItemType.Red, ItemType.Red);
        b.Vehicle("v1", ItemType.Red, 1, 0, AxisLock.Vertical);
        b.Vehicle("v2", ItemType.Red, 0, 0, AxisLock.Vertical);
        var s = BoardSession.Start(b, host =>
        {
            host.Context.Clock = new ManualClock(T0);
            host.Context.Prefs.SetInt("SceneSaved", level);
            // A given loginText wins over hoursAgo, which lets a test store text that is no date;
            // with both null the key is not written.
            var login = loginText ?? (hoursAgo is { } h
                ? T0.AddHours(-h).ToString("G", System.Globalization.CultureInfo.InvariantCulture) : null);
            if (login != null) host.Context.Prefs.SetString(AdsController.LoginTimeKey, login);
        });
        var ads = AdsController.Instance!;
        // Known limits for the tests: no ad-free hours, ads from level 5 on and a cooldown of 30
        // s. A test that needs another value sets it after this call.
        ads.adFreeHours = 0;
        ads.adFirstLevel = 5;
        ads.interEnabled = true;
        ads.interCooldown = 30;
        return (s, ads);
    }

    /// <summary>
    /// The cooldown limit is inclusive: 29.9 s is too early and exactly 30 s is enough. The rows
    /// for levels 5 and 4 have waited 31 s, so the level alone decides them.
    /// </summary>
    [Theory]
    [InlineData(10, 29.9f, false)]
    [InlineData(10, 30f, true)]
    [InlineData(5, 31f, true)]     // the first level that may show one
    [InlineData(4, 31f, false)]
    public void An_interstitial_waits_for_the_cooldown_and_the_first_level(int level, float sinceLast, bool shows)
    {
        var (s, ads) = Play(level);
        using var _ = s;
        ads.curInterTime = sinceLast;

        Assert.Equal(shows, ads.InterCanBeShown());
        // Called even when the check above said no, which proves that ShowInter applies the same
        // conditions itself.
        ads.ShowInter(InterstitialAdSource.LevelComplete);

        Assert.Equal(shows, VTAdvertisementManager.Instance.Showing != null);
        Assert.Equal(shows, ads.FirstInterShowed);
        // A shown ad starts the cooldown again.
        Assert.Equal(shows ? 0f : sinceLast, ads.curInterTime, 3);
    }

    [Fact]
    public void Within_the_ad_free_hours_no_interstitial_shows_and_the_log_says_how_long_is_left()
    {
        // The launch was 1.5 h ago: with 2 free hours 0.5 h are left and the ad is held back,
        // while with 1 free hour the time is over.
        var (s, ads) = Play(hoursAgo: 1.5);
        using var _ = s;
        ads.adFreeHours = 2;
        ads.curInterTime = 1000;

        Assert.False(ads.InterCanBeShown());
        // The text is compared whole, so its spelling must match the logged line exactly.
        Assert.Contains(s.Host.Context.Log.Lines, l => l.Text == "Ads free hours -> remainig hours:0.5");
        ads.adFreeHours = 1;
        Assert.True(ads.InterCanBeShown());
    }

    [Fact]
    public void A_first_launch_time_that_no_longer_reads_counts_as_long_past_and_is_warned_about_once()
    {
        var (s, ads) = Play(loginText: "31.12.2025 25:61");
        using var _ = s;
        // Had the unreadable time been taken as now, these 48 hours would block the ad; that it
        // may show proves the launch counts as long past.
        ads.adFreeHours = 48;
        ads.curInterTime = 1000;
        s.Host.ExpectError("does not read as a date");

        Assert.True(ads.InterCanBeShown());
        // Asked a second time on purpose, so that the single log line below shows the warning is
        // not repeated.
        Assert.True(ads.InterCanBeShown());
        Assert.Single(s.Host.Context.Log.Lines, l => l.Text.Contains("does not read as a date"));
    }

    [Fact]
    public void Ad_removal_hides_the_banner_and_stops_interstitials_but_rewarded_videos_still_pay()
    {
        var (s, ads) = Play();
        using var _ = s;
        var service = VTAdvertisementManager.Instance;
        ads.ShowBanner();
        Assert.True(service.BannerShown);

        ads.ActiveNoAds();
        // Far beyond the 30 s cooldown, so the refusal below can come only from the ad removal.
        ads.curInterTime = 1000;

        Assert.False(service.BannerShown);
        Assert.True(ads.NoAds);
        Assert.False(ads.InterCanBeShown());
        ads.ShowBanner();
        Assert.False(service.BannerShown);
        var paid = 0;
        ads.ShowRewarded(RewardedAdCategory.Other, RewardedAdSource.NormalLevel, "one_more_heart", () => paid++, null);
        s.Host.Advance(VTAdvertisementManager.RewardedSeconds + 0.5);
        Assert.Equal(1, paid);
        // The cooldown no longer counts once ads are gone.
        s.Host.Advance(1);
        // The video set the counter to 0 and more than a second has passed since, so a counter
        // still running would be above 0 by now.
        Assert.Equal(0f, ads.curInterTime);
    }

    [Theory]
    [InlineData(true, 1, 0)]
    [InlineData(false, 0, 1)]
    public void A_rewarded_video_restarts_the_cooldown_and_answers_once_with_its_result(bool watched, int paid, int failed)
    {
        var (s, ads) = Play();
        using var _ = s;
        ads.curInterTime = 1000;
        int gotPaid = 0, gotFailed = 0;

        ads.ShowRewarded(RewardedAdCategory.Income, RewardedAdSource.NormalLevel, "x2_coin", () => gotPaid++, () => gotFailed++);
        // Read before any time passes: the cooldown restarts when the video begins, not when it
        // ends.
        Assert.Equal(0f, ads.curInterTime);
        if (watched) s.Host.Advance(VTAdvertisementManager.RewardedSeconds + 0.5);
        else VTAdvertisementManager.Instance.Showing!.Close();
        // The extra second gives a second answer the chance to arrive, which the exact counts
        // below would catch.
        s.Host.Advance(1);

        Assert.Equal((paid, failed), (gotPaid, gotFailed));
        Assert.Null(ads.onRewardReceived);
        // Only the time since the video started counts: the next level shows no interstitial.
        Assert.InRange(ads.curInterTime, 0.5f, VTAdvertisementManager.RewardedSeconds + 2f);
        // At most RewardedSeconds + 1.5 s have been counted since the restart, still short of the
        // 30 s needed.
        Assert.False(ads.InterCanBeShown());
    }

    [Fact]
    public void Without_a_rewarded_video_nothing_shows_and_no_callback_runs()
    {
        var (s, ads) = Play();
        using var _ = s;
        s.Host.Context.Prefs.SetInt(VTAdvertisementManager.NoRewardedKey, 1);
        var called = 0;

        // Both callbacks raise the same counter, so the 0 below also proves that the failure
        // callback stays silent when no video is available.
        ads.ShowRewarded(RewardedAdCategory.Other, RewardedAdSource.NormalLevel, "one_more_heart", () => called++, () => called++);
        s.Host.Advance(1);

        Assert.Null(VTAdvertisementManager.Instance.Showing);
        Assert.Equal(0, called);
    }

    [Fact]
    public void The_booster_bar_stands_clear_of_the_banner_while_it_shows()
    {
        var (s, ads) = Play();
        using var _ = s;
        var bar = TramTangle.Engine.UI.RectTransform.Of(TramTangle.Tests.Game.UI.Panels.Find(TramTangle.Game.UI.UIManager.Instance!.GamePanel!, "BoosterBar"));
        // The resting height has to be measured without a banner, and the step after each change
        // lets the bar move before it is read.
        ads.HideBanner();
        s.Host.Step();
        var rest = bar.AnchoredPosition.Y;

        ads.ShowBanner();
        s.Host.Step();
        Assert.Equal(rest + VTAdvertisementManager.BannerHeight, bar.AnchoredPosition.Y, 2);
        ads.ActiveNoAds();
        s.Host.Step();
        Assert.Equal(rest, bar.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void With_banners_on_the_board_is_framed_higher_to_keep_clear_of_the_raised_bar()
    {
        var (s, ads) = Play();
        using var _ = s;
        ads.bannerEnabled = true;
        // The upper edge stays at -4 + 8 = 4. The size grows to 8 / (1 - BannerShare), and z drops
        // to 4 minus that size.
        var (z, size) = GameLoop.Framing(-4f, 8f);
        // The view reaches as high as before and its bottom part behind the banner is extra.
        Assert.Equal(-4f + 8f, z + size, 4);
        Assert.Equal(8f, size * (1 - GameLoop.BannerShare), 4);
        ads.ActiveNoAds();
        Assert.Equal((-4f, 8f), GameLoop.Framing(-4f, 8f));
    }

    [Theory]
    [InlineData(12, true)]   // starts at once: the banner shows with the board
    [InlineData(20, false)]  // the menu shows first and hides it until play starts
    public void A_level_that_starts_at_once_keeps_its_banner_and_the_menu_hides_it(int level, bool shown)
    {
        using var s = TramTangle.Tests.Game.UI.Panels.Start(TramTangle.Tests.Game.UI.Panels.AtLevel(level));
        s.Host.Step(2);
        Assert.Equal(shown, VTAdvertisementManager.Instance.BannerShown);
        // On level 12 play is already running, so this also checks that calling Play again leaves
        // the banner up.
        TramTangle.Tests.Game.UI.Panels.Ui.Play();
        Assert.True(VTAdvertisementManager.Instance.BannerShown);
    }
}
