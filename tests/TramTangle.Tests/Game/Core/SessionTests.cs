/*
 * Checks the life of a play session: the first launch, how levels start, win and failure, paying
 * to go on, leaving, board settings and being closed in the background. Board starts the same
 * small level for each test, and its callback can change the host before loading. Most of the
 * state under test lives in Prefs, which outlasts a scene reload, while the managers are replaced
 * by it. Tests that reload must therefore read the managers again through Instance.
 */
using TramTangle.Game.Board;
using TramTangle.Game.Core;
using TramTangle.Game.Levels;
using TramTangle.Game.Economy;
using TramTangle.Game.Progression;
using TramTangle.Game.UI;

namespace TramTangle.Tests.Game.Core;

public class SessionTests
{
    private const ItemType R = ItemType.Red;

    /// <summary>
    /// The callback runs before the level loads, which is the only time to set preferences that the
    /// load itself reads, such as SceneSaved.
    /// </summary>
    private static BoardSession Board(Action<TramTangle.Engine.Hosting.HeadlessHost>? beforeLoad = null)
    {
        var b = new LevelSketch(3, 5);
        b.Station("s1", 1, 5, R, R, R, R);
        b.Vehicle("v1", R, 1, 0, AxisLock.Vertical);
        b.Vehicle("v2", R, 0, 0, AxisLock.Vertical);
        return BoardSession.Start(b, beforeLoad);
    }

    [Fact]
    public void The_first_launch_grants_the_starting_coins_and_three_of_each_booster_once()
    {
        using var s = Board();
        var data = DataManager.Instance!;
        Assert.Equal(450, data.Coin);
        foreach (var booster in Enum.GetValues<BoosterType>()) Assert.Equal(3, data.GetBoosterValue(booster));
        Assert.Equal(1, s.Host.Context.Prefs.GetInt("first"));

        // Trying again reloads the scene, and the check after the wait confirms that a new
        // DataManager has taken over.
        s.Game.TryAgainButtonClicked();
        s.Host.Advance(0.4);
        Assert.NotSame(data, DataManager.Instance);
        // The purse is in the store: the next load reads it and grants nothing again.
        Assert.Equal(450, DataManager.Instance!.Coin);
        Assert.Equal(3, DataManager.Instance.GetBoosterValue(BoosterType.Hammer));
    }

    public enum Outcome { Win, TimeOut, Bomb, Stuck }

    /// <summary>
    /// Ends the session in the given way; any outcome other than Win, TimeOut and Bomb, here only
    /// Stuck, fails it as LevelStuck.
    /// </summary>
    private static void Apply(GameManager game, Outcome o)
    {
        if (o == Outcome.Win) game.Win();
        else game.Fail(o switch { Outcome.TimeOut => FailReason.TimeOut, Outcome.Bomb => FailReason.BombExplode, _ => FailReason.LevelStuck });
    }

    [Theory]
    [InlineData(Outcome.Win, Outcome.TimeOut, GameStatus.Win)]
    [InlineData(Outcome.Win, Outcome.Bomb, GameStatus.Win)]
    [InlineData(Outcome.Win, Outcome.Win, GameStatus.Win)]
    [InlineData(Outcome.TimeOut, Outcome.Win, GameStatus.GameOver)]
    [InlineData(Outcome.Stuck, Outcome.Bomb, GameStatus.GameOver)]
    public void After_the_session_has_ended_a_second_win_or_failure_is_ignored(Outcome first, Outcome late, GameStatus expected)
    {
        using var s = Board();
        var prefs = s.Host.Context.Prefs;
        // From 4 a win gives 5 and a failure gives 0, so both the first result and a wrongly
        // accepted late one would show.
        prefs.SetInt("win_streak", 4);
        Apply(s.Game, first);
        // Level and reason are noted after the first result and must be the same after the late
        // one.
        var level = SceneManagement.LoadLastIndex();
        var reason = s.Game.lastFailReason;
        Apply(s.Game, late);
        Assert.Equal(expected, s.Game.GameStatus);
        Assert.Equal(reason, s.Game.lastFailReason);
        Assert.Equal(level, SceneManagement.LoadLastIndex());
        Assert.Equal(first == Outcome.Win ? 0 : 1, s.Game.failCountInLevel);
        Assert.Equal(first == Outcome.Win ? 5 : 0, prefs.GetInt("win_streak"));
        // A win moves the saved level from 1 to 2 once; a second win that was let through would
        // move it again.
        Assert.Equal(first == Outcome.Win ? 2 : 1, level);
    }

    [Fact]
    public void The_win_panel_opens_a_quarter_second_after_the_win()
    {
        using var s = Board();
        s.Game.Win();
        var ui = UIManager.Instance!;
        Assert.False(ui.WinPanel!.ActiveSelf);
        // Closed at 0.2 s and open at 0.3 s brackets the quarter second.
        s.Host.Advance(0.2);
        Assert.False(ui.WinPanel!.ActiveSelf);
        s.Host.Advance(0.1);
        Assert.True(ui.WinPanel!.ActiveSelf);
        Assert.Equal(s.Level.LevelPrize.ToString(System.Globalization.CultureInfo.InvariantCulture), ui.LevelPrizeTextInWinPanel!.Value);
    }

    /// <summary>
    /// The price is 100 for each failure, with the count held between 1 and 5: -1 and 0 cost as
    /// much as 1, and 6 as much as 5.
    /// </summary>
    [Theory]
    [InlineData(-1, 100)]
    [InlineData(0, 100)]
    [InlineData(1, 100)]
    [InlineData(2, 200)]
    [InlineData(3, 300)]
    [InlineData(4, 400)]
    [InlineData(5, 500)]
    [InlineData(6, 500)]
    public void Keep_playing_is_priced_by_the_failures_of_the_session(int failCount, int price)
    {
        using var s = Board();
        Assert.Equal(price, s.Game.GetKeepPlayingPriceByFailCount(failCount));
    }

    [Fact]
    public void Without_the_coins_keep_playing_opens_the_pay_wall_and_the_session_stays_over()
    {
        using var s = Board();
        // Leaves 450 - 400 = 50 coins, less than the 100 that the first failure costs.
        DataManager.Instance!.CheckAndSpendMoney(400, MoneyType.Coin);
        s.Game.Fail(FailReason.TimeOut);
        s.Game.KeepPlaying();
        Assert.Equal(GameStatus.GameOver, s.Game.GameStatus);
        Assert.True(TramTangle.Game.Monetisation.PayWallManager.Instance!.GoldShown);
        Assert.Equal(50, DataManager.Instance.Coin);
        s.Host.Advance(0.7);
        var message = ScreenTextManager.instance!.myText!;
        Assert.Equal("Not enough coins!", message.Value);
        Assert.True(message.Color.A > 0.9f);
    }

    /// <summary>
    /// Up to level 14 InstantStartActive decides: 1 starts the level and 0 leaves it idle. At level
    /// 15 that flag no longer helps, and only StartGame set to 1 starts it.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0, GameStatus.Playing)]
    [InlineData(14, 1, 0, GameStatus.Playing)]
    [InlineData(14, 0, 0, GameStatus.Null)]
    [InlineData(15, 1, 0, GameStatus.Null)]
    [InlineData(15, 1, 1, GameStatus.Playing)]
    public void Early_levels_start_at_once_unless_the_player_left_and_a_refresh_starts_any_level(
        int level, int instant, int startGame, GameStatus expected)
    {
        using var s = Board(host =>
        {
            host.Context.Prefs.SetInt("SceneSaved", level);
            host.Context.Prefs.SetInt("InstantStartActive", instant);
            host.Context.Prefs.SetInt("StartGame", startGame);
        });
        Assert.Equal(expected, s.Game.GameStatus);
        // The load uses up StartGame, so a refresh starts one session and not the ones after it.
        Assert.Equal(0, s.Host.Context.Prefs.GetInt("StartGame"));
    }

    [Fact]
    public void Play_without_hearts_shows_the_out_of_lives_panel_and_stays_idle()
    {
        // Level 20 does not start by itself, so the session is still idle when Play is called
        // without hearts.
        using var s = Board(host => host.Context.Prefs.SetInt("SceneSaved", 20));
        QVL_HourlyHealtSystem.Instance!.Healt = 0;
        s.Game.Play();
        Assert.Equal(GameStatus.Null, s.Game.GameStatus);
        Assert.True(UIManager.Instance!.outOfLivesPanel!.ActiveSelf);
    }

    [Fact]
    public void The_first_pick_up_starts_the_level_and_spends_one_heart_and_later_picks_do_not()
    {
        using var s = Board();
        var started = 0;
        s.Game.OnLevelStarted += () => started++;
        Assert.False(s.Game.LevelStarted);
        // Three pick-ups, with a change of bus and a return to the first, must count as one start.
        s.Tap("v1");
        s.Tap("v2");
        s.Tap("v1");
        Assert.True(s.Game.LevelStarted);
        Assert.Equal(1, started);
        // One heart of five is gone; a heart for each tap would have left 2.
        Assert.Equal(4, s.Host.Context.Prefs.GetInt(QVL_HourlyHealtSystem.HealtKey));
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void Leaving_before_the_first_move_goes_back_without_asking_and_after_it_asks_first(bool moved, int panelShown)
    {
        using var s = Board();
        // The panel is made here and handed to the UI, hidden at first, so that showing it can be
        // seen.
        var panel = new TramTangle.Engine.Scene.GameObject("LeavePanel");
        panel.SetActive(false);
        UIManager.Instance!.leavePanel = panel;
        if (moved) s.Tap("v1");
        s.Game.LeavePanel();
        Assert.Equal(panelShown == 1, panel.ActiveSelf);
        // Going straight back writes 0, which keeps an early level from starting by itself after
        // the reload. Being asked first leaves the flag at 1.
        Assert.Equal(moved ? 1 : 0, s.Host.Context.Prefs.GetInt("InstantStartActive"));
        // Leaving reloads the game scene through the loader, which answers on the next frame.
        var before = SceneManagement.Instance;
        s.Host.Step(3);
        Assert.Equal(!moved, !ReferenceEquals(before, SceneManagement.Instance));
    }

    /// <summary>
    /// In the first two rows the setting's Id matches level 1, so its time of 45 applies;
    /// difficulty 2 gives a prize of 20, and 7 gives 10. In the third the Id is 2, so nothing
    /// matches and the board falls back to 120 and 10.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 45, 20)]
    [InlineData(1, 7, 45, 10)]
    [InlineData(2, 2, 120, 10)]
    public void The_board_reads_its_time_difficulty_and_prize_from_the_settings_of_its_level_id(int settingId, int difficulty, float time, int prize)
    {
        using var s = Board(host => BoardSession.KeepBoardSettings(host,
            $"{{\"levelSettings\":[{{\"Id\":{settingId},\"Time\":45,\"LvDif\":{difficulty}}}]}}"));
        Assert.Equal(1, s.Level.LevelID);
        Assert.Equal(time, s.Level.LevelTime);
        Assert.Equal(prize, s.Level.LevelPrize);
        Assert.Equal(MathF.Truncate(time), s.Loop.currentTime);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_session_killed_in_the_background_is_reported_on_the_next_load_and_resets_the_win_streak(bool playing)
    {
        // Level 1 starts by itself and level 20 stays idle, which gives one session in play and
        // one that is not.
        using var s = Board(host => host.Context.Prefs.SetInt("SceneSaved", playing ? 1 : 20));
        var prefs = s.Host.Context.Prefs;
        prefs.SetInt("win_streak", 3);
        s.Host.Context.App.ReportBackground(true); // the window is minimised
        Assert.Equal(playing ? 1 : 0, prefs.GetInt("was_closed"));

        s.Game.TryAgainButtonClicked(); // the next start, as if the app had been killed
        s.Host.Advance(0.4);
        Assert.Equal(0, prefs.GetInt("was_closed"));
        // Only the session that was in play loses its streak of 3; an idle one keeps it.
        Assert.Equal(playing ? 0 : 3, prefs.GetInt("win_streak"));

        // Set by hand because the reload has just cleared it, so that the return to the front has
        // a flag to clear.
        prefs.SetInt("was_closed", 1);
        s.Host.Context.App.ReportBackground(false); // back in front: only the session of this load hears it
        Assert.Equal(0, prefs.GetInt("was_closed"));
    }
}
