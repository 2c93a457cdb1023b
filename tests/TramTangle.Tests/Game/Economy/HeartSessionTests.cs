/*
 * Checks how a play session takes a heart at the first move and returns it on a win, with the game
 * scene, the hearts component and the HUD working together. Play starts a small board on a clock
 * that stands still until a test moves it, so refill times can be compared exactly. The hearts
 * live in the store and last across boards, whereas the game object and its fullHealtTaken flag
 * belong to one board. A test therefore looks up Hearts and the session's game anew after a
 * reload.
 */
using TramTangle.Game.Progression;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Timing;
using TramTangle.Engine.UI;
using TramTangle.Game.Board;
using TramTangle.Game.Core;
using TramTangle.Game.Levels;
using TramTangle.Game.Economy;
using TramTangle.Game.UI;

namespace TramTangle.Tests.Game.Economy;

/// <summary>Hearts as the play session spends and returns them, in the real game scene.</summary>
public class HeartSessionTests
{
    private static readonly DateTime T0 = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    private static (BoardSession Session, ManualClock Clock) Play(Action<TramTangle.Engine.Storage.KeyValueStore>? preset = null)
    {
        // The clock and the preset go in through the start callback. Tests that need a moving
        // clock use the returned one; the others leave it standing at T0.
        var clock = new ManualClock(T0);
        var b = new LevelSketch(3, 5);
        b.Station("s1", 1, 5, ItemType.Red, ItemType.Red, ItemType.Red, ItemType.Red);
        b.Vehicle("v1", ItemType.Red, 1, 0, AxisLock.Vertical);
        b.Vehicle("v2", ItemType.Red, 0, 0, AxisLock.Vertical);
        var s = BoardSession.Start(b, host =>
        {
            host.Context.Clock = clock;
            preset?.Invoke(host.Context.Prefs);
        });
        return (s, clock);
    }

    /// <summary>
    /// Looked up at each use, because a scene reload may replace the component and a kept reference
    /// would then point at the old one.
    /// </summary>
    private static QVL_HourlyHealtSystem Hearts => QVL_HourlyHealtSystem.Instance!;

    /// <summary>Gives the HUD its heart texts and endless icon, so what the component shows there can be read.</summary>
    private static (Text Count, Text Time, GameObject Endless) HeartHud()
    {
        // The texts are attached to the UIManager current at the call, so read them before the
        // next board takes its place.
        var ui = UIManager.Instance!;
        var count = new GameObject("TopHealthTotalTxt").AddComponent<Text>();
        var time = new GameObject("TopHealthTimeTxt").AddComponent<Text>();
        var endless = new GameObject("TopHealthEndlessIcon");
        ui.TopHealthTotalTxt = count;
        ui.TopHealthTimeTxt = time;
        ui.TopHealthEndlessIcon = endless;
        return (count, time, endless);
    }

    /// <summary>Leaves the win panel through the normal continue button and waits for the next board.</summary>
    private static void WinAndContinue(BoardSession s)
    {
        s.Game.Win();
        // Remembered before the button is clicked, so that the wait ends on a new scene instance
        // and not on the present one.
        var sequencing = SceneManagement.Instance;
        s.Game.NextButtonClicked();
        // The prize's coins fly first; the next level loads after them.
        Assert.True(s.Host.AdvanceUntil(() => !ReferenceEquals(sequencing, SceneManagement.Instance), 5));
        BoardSession.WaitForBoard(s.Host);
    }

    /// <summary>
    /// The spent heart comes from a full stock, so no refill interval was running. The countdown
    /// stays at MAX during the level, and an interval starts if the level is given up, not at the
    /// first move.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_level_begun_with_full_hearts_holds_the_clock_until_won_back_or_given_up(bool win)
    {
        var (s, clock) = Play();
        using var _ = s;
        Assert.Equal(5, Hearts.Healt);
        // Moves time on between the start of the session and the first tap, so LastTime can show
        // that it was stamped by the tap.
        clock.Advance(TimeSpan.FromMinutes(3));
        var start = clock.Now;
        var hud = HeartHud();
        s.Tap("v1");
        Assert.Equal(4, Hearts.Healt);
        Assert.Equal("4", hud.Count.Value);
        Assert.True(s.Game.fullHealtTaken);
        Assert.Equal(start, Hearts.LastTime);

        clock.Advance(TimeSpan.FromMinutes(10));
        // Passes a one-second refill check, which must neither add a heart nor show a countdown.
        s.Host.Advance(1.2);
        Assert.Equal(4, Hearts.Healt);
        Assert.Equal("MAX", hud.Time.Value);

        if (win)
        {
            // Keeps this board's game object, whose flag is read after the click that leads on to
            // the next board.
            var game = s.Game;
            game.Win();
            game.NextButtonClicked();
            Assert.False(game.fullHealtTaken);
            // The heart is back on the HUD as soon as the button is clicked, before the next board
            // has loaded.
            Assert.Equal("5", hud.Count.Value);
            BoardSession.WaitForBoard(s.Host);
            Assert.Equal(5, Hearts.Healt);
            Assert.Equal("MAX", Hearts.PrintRemainingTime());
            return;
        }
        var gaveUp = clock.Now;
        s.Game.GiveUp();
        // The hour counts from giving up: the 10 minutes spent in the level earn nothing, and
        // 60:00 remains.
        Assert.Equal(gaveUp, Hearts.LastTime);
        s.Game.TryAgainButtonClicked();
        BoardSession.WaitForBoard(s.Host);
        Assert.False(s.Game.fullHealtTaken);
        Assert.Equal(4, Hearts.Healt);
        Assert.Equal("60:00", Hearts.PrintRemainingTime());

        // One second more than the interval, since an hour exactly is not enough, plus frame time
        // for the check to run.
        clock.Advance(TimeSpan.FromSeconds(3601));
        s.Host.Advance(1.2);
        Assert.Equal(5, Hearts.Healt);
    }

    [Fact]
    public void A_level_begun_below_capacity_spends_a_heart_and_keeps_the_running_interval()
    {
        using var s = Play(p =>
        {
            // 3 of 5 hearts with 20 minutes gone leaves 40 minutes. Spending one keeps that
            // countdown, and giving up does not restamp LastTime, because the heart did not come
            // from a full stock.
            p.SetInt("currentHealt", 3);
            p.SetString("lastTime", StoredTime.ToText(T0.AddMinutes(-20)));
        }).Session;
        s.Tap("v1");
        Assert.Equal(2, Hearts.Healt);
        Assert.False(s.Game.fullHealtTaken);
        Assert.Equal("40:00", Hearts.PrintRemainingTime());
        s.Game.GiveUp();
        Assert.Equal(T0.AddMinutes(-20), Hearts.LastTime);
    }

    [Fact]
    public void Under_unlimited_lives_no_heart_is_spent_and_each_win_still_gives_one_back()
    {
        using var s = Play(p =>
        {
            p.SetInt("currentHealt", 2);
            p.SetString("lastTime", StoredTime.ToText(T0));
        }).Session;
        var hud = HeartHud();
        // Hidden first, so that finding it active afterwards proves the activation showed it.
        hud.Endless.SetActive(false);
        Hearts.ActivateUnlimitedHealt(1);
        Assert.True(hud.Endless.ActiveSelf);
        // The time text is refreshed by a frame, while the icon changed within the call itself.
        s.Host.Step();
        Assert.Equal("01:00:00", hud.Time.Value);
        s.Tap("v1");
        Assert.Equal(2, Hearts.Healt);
        Assert.False(s.Game.fullHealtTaken);

        // The win adds its heart although the tap took none, so the count climbs from 2 to 3 and
        // then to 4.
        WinAndContinue(s);
        Assert.Equal(3, Hearts.Healt);
        s.Tap("v1");
        WinAndContinue(s);
        Assert.Equal(4, Hearts.Healt);
        Assert.True(Hearts.IsUnlimitedHealtActive);
    }
}
