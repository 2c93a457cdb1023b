/*
 * Checks the level countdown from its first display to the time-out, with the warning pulses, the
 * paid extra time and the time freeze. Each board test starts a board with a chosen level time,
 * taps the vehicle to set the clock going and advances the host by hand. Results are read from the
 * loop's currentTime, the HUD text and the game status. The failure comes one second after the
 * count reaches zero, and the expected times below include that grace second.
 */
using TramTangle.Engine.Rendering;
using TramTangle.Game.Board;
using TramTangle.Game.Core;
using TramTangle.Game.Levels;
using TramTangle.Game.Economy;
using TramTangle.Game.UI;

namespace TramTangle.Tests.Game.Core;

public class TimerTests
{
    private const ItemType R = ItemType.Red;

    /// <summary>A board that never ends by itself: the red vehicle waits away from the red queue.</summary>
    private static BoardSession Board(float levelTime)
    {
        // The vehicle is five rows from its queue, so no boarding can complete the level while the
        // clock is being measured.
        var b = new LevelSketch(3, 5) { LevelTime = levelTime };
        b.Station("s1", 1, 5, R, R, R, R);
        b.Vehicle("v1", R, 1, 0, AxisLock.Vertical);
        return BoardSession.Start(b);
    }

    /// <summary>
    /// Goes through the UIManager singleton, so a board must have been started first.
    /// </summary>
    private static string HudTime() => UIManager.Instance!.TimeText!.Value;

    /// <summary>
    /// Fractions are cut, not rounded: 59.99 gives 00:59. Minutes do not roll over into hours, so
    /// 6000 s is 6000 / 60 = 100 minutes and the text grows to three digits.
    /// </summary>
    [Theory]
    [InlineData(125.7f, "02:05")]
    [InlineData(59.99f, "00:59")]
    [InlineData(0f, "00:00")]
    [InlineData(3600f, "60:00")]
    [InlineData(6000f, "100:00")]
    public void Remaining_time_shows_whole_minutes_and_seconds(float seconds, string text) =>
        Assert.Equal(text, GameLoop.FormatTime(seconds));

    [Fact]
    public void The_board_frames_the_camera_and_the_countdown_waits_for_the_first_move()
    {
        using var s = Board(125.7f);
        var camera = Camera.Main!;
        // Banners are on by default: the board fits above the banner's strip, clear of the raised bar.
        var (z, size) = GameLoop.Framing(s.Level.CamPosZ, s.Level.CamSize);
        Assert.True(size > s.Level.CamSize);
        Assert.Equal(z, camera.Transform.Position.Z, 4);
        Assert.Equal(size, camera.OrthographicSize, 4);
        // The fraction of 125.7 is dropped when the level starts, not just in the display.
        Assert.Equal(125f, s.Loop.currentTime);
        Assert.Equal("02:05", HudTime());
        s.Host.Advance(3);
        Assert.Equal("02:05", HudTime());
        Assert.False(s.Game.LevelStarted);

        // The tap starts the level and with it the count. After about two seconds the remainder is
        // slightly under 123, which is cut to 122 and shown as 02:02.
        s.Tap("v1");
        Assert.True(s.Game.LevelStarted);
        s.Host.Advance(2);
        Assert.Equal("02:02", HudTime());
        Assert.InRange(s.Game.playTime, 1.95f, 2.05f);
    }

    [Fact]
    public void The_level_times_out_one_second_after_the_display_reaches_zero_and_later_reports_are_ignored()
    {
        using var s = Board(3);
        s.Tap("v1");
        var start = s.Host.Time;
        Assert.True(s.Host.AdvanceUntil(() => s.Loop.currentTime <= 0, 4));
        Assert.InRange(s.Host.Time - start, 2.9, 3.05);
        Assert.Equal("00:00", HudTime());
        // Up to 0.9 s into the grace second the game is still on; at 1.05 s it is over.
        s.Host.Advance(0.9);
        Assert.Equal(GameStatus.Playing, s.Game.GameStatus);
        s.Host.Advance(0.15);
        Assert.Equal(GameStatus.GameOver, s.Game.GameStatus);
        Assert.Equal(FailReason.TimeOut, s.Game.lastFailReason);
        Assert.True(UIManager.Instance!.LosePanel!.ActiveSelf);

        s.Host.Advance(2.5); // the countdown keeps reporting; the session has ended
        // A second report would have raised the count to 2, and the price of keeping playing
        // depends on that count.
        Assert.Equal(1, s.Game.failCountInLevel);
    }

    [Fact]
    public void The_last_seconds_warning_starts_at_31_seconds_and_pulses_once_a_second()
    {
        using var s = Board(33);
        s.Tap("v1");
        var text = UIManager.Instance!.TimeText!;
        // 33 - 2.9 leaves 30.1 s: the warning flag is already set, but the text is still at rest
        // in its normal colour and size.
        s.Host.Advance(2.9);
        Assert.True(s.Loop.lastSecondTimer);
        Assert.Equal(1f, text.Color.G);
        Assert.Equal(1f, text.Transform.LocalScale.X);
        // Each pulse turns the text red and a little larger by its middle, half a second in.
        foreach (var wait in new[] { 0.6, 1.0, 1.0 })
        {
            // The waits land at about 3.5, 4.5 and 5.5 s after the tap, each in the middle of a
            // pulse.
            s.Host.Advance(wait);
            Assert.True(text.Color.G < 0.3f, $"green {text.Color.G}");
            Assert.InRange(text.Transform.LocalScale.X, 1.07f, 1.1f);
        }
        // Half a second after a middle the text lies between two pulses and has nearly regained
        // its colour.
        s.Host.Advance(0.5);
        Assert.True(text.Color.G > 0.7f, $"green {text.Color.G}");
    }

    [Fact]
    public void Keeping_playing_after_a_time_out_buys_the_extra_time_once_the_coins_are_paid()
    {
        using var s = Board(2);
        s.Tap("v1");
        // Two seconds of level time and the grace second make three, inside the limit of four.
        Assert.True(s.Host.AdvanceUntil(() => s.Game.GameStatus == GameStatus.GameOver, 4));
        var coins = DataManager.Instance!.Coin;
        Assert.Equal(450, coins);

        s.Game.KeepPlaying();
        // The first failure costs 100. The clock then restarts at 20 s, not at the level's own
        // two.
        Assert.Equal(coins - 100, DataManager.Instance.Coin);
        Assert.Equal(GameStatus.Playing, s.Game.GameStatus);
        Assert.False(UIManager.Instance!.LosePanel!.ActiveSelf);
        Assert.InRange(s.Loop.currentTime, 19.95f, 20f);
        // 20.5 s is half way through the new grace second; 0.7 s more makes 21.2, past the end at
        // 21.
        s.Host.Advance(20.5);
        Assert.Equal(GameStatus.Playing, s.Game.GameStatus);
        s.Host.Advance(0.7);
        Assert.Equal(GameStatus.GameOver, s.Game.GameStatus);
        Assert.Equal(2, s.Game.failCountInLevel);
        Assert.Equal(200, s.Game.GetKeepPlayingPriceByFailCount(s.Game.failCountInLevel));
    }

    [Fact]
    public void The_time_freeze_stops_the_count_and_the_grace_second()
    {
        using var s = Board(2);
        var boosters = TramTangle.Game.Boosters.BoosterManager.Instance!;
        s.Tap("v1");
        s.Host.Advance(1);
        boosters.onTimeFreezeMode = true;
        boosters.timeFreezeCounter = 100;
        // One second is left when the freeze begins, and exactly the same value must be there
        // three seconds later.
        var frozenAt = s.Loop.currentTime;
        s.Host.Advance(3);
        Assert.Equal(frozenAt, s.Loop.currentTime);
        boosters.onTimeFreezeMode = false;
        Assert.True(s.Host.AdvanceUntil(() => s.Loop.currentTime <= 0, 2));
        // Half of the grace second passes before the freeze. Afterwards 0.6 s is enough to fail,
        // as 0.5 + 0.6 exceeds 1, so the grace second resumes where it stopped instead of starting
        // again.
        s.Host.Advance(0.5);
        boosters.onTimeFreezeMode = true;
        boosters.timeFreezeCounter = 100;
        s.Host.Advance(3);
        Assert.Equal(GameStatus.Playing, s.Game.GameStatus);
        boosters.onTimeFreezeMode = false;
        s.Host.Advance(0.6);
        Assert.Equal(GameStatus.GameOver, s.Game.GameStatus);
    }
}
