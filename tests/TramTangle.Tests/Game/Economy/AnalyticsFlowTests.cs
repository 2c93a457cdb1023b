/*
 * Plays short game sessions in a headless host and checks the analytics lines they leave on disk,
 * both wording and order. A test drives the session through the game's methods and panel buttons,
 * then Named reads the log back through Analytics.Lines and keeps the lines holding a fragment.
 * Reload takes a session from one board to the next. Levels, coins and the win streak carry over
 * between boards, so the order of steps in a test decides which lines it must expect.
 */
using TramTangle.Game.Core;
using TramTangle.Game.Economy;
using TramTangle.Game.Progression;
using TramTangle.Game.Publisher;
using TramTangle.Tests.Game.UI;

namespace TramTangle.Tests.Game.Economy;

/// <summary>What a played session sends: the reports of the game's own flows, read back from disk.</summary>
public class AnalyticsFlowTests
{
    /// <summary>
    /// The log is read from disk again at every call, so the result covers the whole session so
    /// far, in the order written. The match is on the rendered line and takes in parameters as well
    /// as the operation name.
    /// </summary>
    private static string[] Named(BoardSession s, string fragment) =>
        Analytics.Lines(s.Host).Where(l => l.Contains(fragment, StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// Compares scene instances because the old board is still there right after restart returns;
    /// waiting for a board alone would succeed at once on the old one. Gives up after 5 s of host
    /// time, which fails the assertion.
    /// </summary>
    private static void Reload(BoardSession s, Action restart)
    {
        var before = SceneManagement.Instance;
        restart();
        Assert.True(s.Host.AdvanceUntil(() => SceneManagement.Instance != before && SceneManagement.Instance?.CurrentBoard != null, 5));
        // Lets the new scene run a little before play is checked, so the steps that follow act on
        // a level that accepts input.
        s.Host.Advance(0.4);
        Assert.True(s.Game.IsPlaying());
    }

    /// <summary>
    /// A failure does not move the level number on, so level 3 appears once as failed and once as
    /// won. The lost session breaks the streak in the same way: without that, the last win would
    /// report 2.
    /// </summary>
    [Fact]
    public void The_streak_counts_wins_in_a_row_and_a_failure_or_a_lost_session_starts_it_again()
    {
        using var s = Panels.Start();
        s.Game.Win();                                  // level 1: streak 1
        Reload(s, s.Game.TryAgainButtonClicked);
        s.Game.Win();                                  // level 2: streak 2
        Reload(s, s.Game.TryAgainButtonClicked);
        s.Game.Fail(FailReason.TimeOut);               // level 3 failed: no streak report
        Reload(s, s.Game.TryAgainButtonClicked);
        s.Game.Win();                                  // level 3 again: streak 1
        Reload(s, s.Game.TryAgainButtonClicked);
        Panels.TryGrab(s, "v1");
        s.Host.Context.App.ReportBackground(true);     // killed in the background during play
        Reload(s, s.Game.TryAgainButtonClicked);       // the next start reports the lost session
        s.Game.Win();                                  // level 4: streak 1

        Assert.Equal(["Event consecutive_level_completed lv=1 id= s{} i{win_streak=1} d{}",
                      "Event consecutive_level_completed lv=2 id= s{} i{win_streak=2} d{}",
                      "Event consecutive_level_completed lv=3 id= s{} i{win_streak=1} d{}",
                      "Event consecutive_level_completed lv=4 id= s{} i{win_streak=1} d{}"],
            Named(s, "consecutive"));
        // Takes the text between "reason=" and the next brace, so s{reason=TimeOut} gives TimeOut.
        // AppQuit comes from the background report, with no call to Fail.
        Assert.Equal(["TimeOut", "AppQuit"], Named(s, "LevelFailed").Select(l => l.Split("reason=")[1].Split('}')[0]));
        Assert.Equal(1, s.Host.Context.Prefs.GetInt(GameManager.WinStreakKey));
    }

    /// <summary>
    /// The drag and the grab count as two moves, and the one spent heart leaves 4 of 5.
    /// </summary>
    [Fact]
    public void A_win_reports_the_won_level_its_moves_time_and_hearts_and_the_prize_goes_to_the_next_level_number()
    {
        using var s = Panels.Start();
        var coins = DataManager.Instance!.Coin;
        s.Drag("v2", 0, 2);
        s.Host.Advance(0.5);
        Panels.TryGrab(s, "v1");
        s.Host.Advance(1);
        var id = s.Level.LevelID;
        s.Game.Win();
        var won = Named(s, "LevelCompleted").Single();
        Assert.StartsWith($"LevelCompleted lv=1 id={id} s{{}} i{{used_move_count=2,heart=4}} d{{time=", won);
        var time = double.Parse(won.Split("time=")[1].TrimEnd('}'), System.Globalization.CultureInfo.InvariantCulture);
        // The two waits add up to 1.5 s, and 1.4 leaves slack for when the level's timer starts.
        // The session's whole age is the upper limit.
        Assert.InRange(time, 1.4, s.Host.Time - s.BornAt);

        s.Host.Advance(0.3);
        s.Game.NextButtonClicked();
        var prize = s.Level.LevelPrize;
        // The transaction carries level 2 while the win carried level 1, since the number has
        // moved on by the time the prize is paid.
        Assert.Equal([$"Transaction Coin lv=2 amount={prize} finalAmount={coins + prize} source=lv_win"], Named(s, "Transaction"));
        Assert.Equal($"LevelStarted lv=1 id={id} s{{}} i{{money={coins}}} d{{}}", Named(s, "LevelStarted")[0]);
    }

    public enum Video { Watched, Closed, Unavailable }

    [Theory]
    [InlineData(Video.Watched, "rw_ad_tapped", "rw_ad_completed")]
    [InlineData(Video.Closed, "rw_ad_tapped", "rw_ad_failed")]
    [InlineData(Video.Unavailable, "rw_ad_tapped")]
    public void A_rewarded_video_is_reported_when_asked_for_and_when_it_pays_or_not(Video video, params string[] expected)
    {
        // The level and the missing-video flag go into the host before the scene starts, so the
        // game sees them from its first frame.
        using var s = Panels.Start(host =>
        {
            Panels.AtLevel(20)(host);
            if (video == Video.Unavailable) host.Context.Prefs.SetInt(VTAdvertisementManager.NoRewardedKey, 1);
        });
        var hearts = QVL_HourlyHealtSystem.Instance!;
        // With no hearts left, Play leads to the out-of-lives panel, whose ad button is pressed
        // next.
        hearts.Healt = 0;
        Panels.Ui.Play();
        Panels.Press(s.Host, Panels.Ui.outOfLivesPanel!, "OneLifeAdButton");
        if (video == Video.Closed) VTAdvertisementManager.Instance.Showing!.Close();
        // Runs one second past the full length of a video. The closed one was ended before this,
        // so the extra time must not pay it out.
        s.Host.Advance(VTAdvertisementManager.RewardedSeconds + 1);

        var sent = Named(s, "rw_ad_");
        // An unavailable video leaves the tap report alone, with neither a completed nor a failed
        // one after it.
        Assert.Equal(expected.Select(e => $"Event {e} lv=20 id= s{{rwName=one_more_heart}} i{{}} d{{}}"), sent);
        Assert.Equal(video == Video.Watched ? 1 : 0, hearts.Healt);
    }

    [Fact]
    public void A_watched_double_prize_video_is_reported_before_the_doubled_prize_it_pays()
    {
        using var s = Panels.Start(Panels.AtLevel(15));
        s.Game.Play();
        s.Game.Win();
        s.Host.Advance(0.3);
        // Read after the win but before the button, so the balance is the one the doubled prize is
        // added to.
        var coins = DataManager.Instance!.Coin;
        var prize = 2 * s.Level.LevelPrize;
        Panels.Press(s.Host, Panels.Ui.WinPanel!, "DoublePrizeButton");
        s.Host.Advance(VTAdvertisementManager.RewardedSeconds + 1);

        // The filter lets through all transactions, so this also proves that the single prize was
        // not paid as well as the double one.
        Assert.Equal(["Event rw_ad_tapped lv=16 id= s{rwName=x2_coin} i{} d{}",
                      "Event rw_ad_completed lv=16 id= s{rwName=x2_coin} i{} d{}",
                      $"Transaction Coin lv=16 amount={prize} finalAmount={coins + prize} source=lv_win_x2claim"],
            Analytics.Lines(s.Host).Where(l => l.Contains("rw_ad_", StringComparison.Ordinal) || l.StartsWith("Transaction", StringComparison.Ordinal)));
    }
}
