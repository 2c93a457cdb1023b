/*
 * Tests the hearts component without a board, using two separate times: the wall clock, which a
 * test moves by hand, and frame time, which the host advances. Refills and time away are measured
 * on the wall clock, but the running component looks at it once a second of frame time, so a test
 * usually has to move both. Rig.Start fills the store and sets the clock before the component
 * exists, because the catch-up for time away happens when it starts. One heart comes back per 3600
 * s, up to a capacity of 5 by default.
 */
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Logging;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Timing;
using TramTangle.Game.Economy;

namespace TramTangle.Tests.Game.Economy;

/// <summary>The heart component on its own, its wall clock moved by hand.</summary>
public class HeartClockTests
{
    /// <summary>
    /// Serves as the local time of the tests. It falls on a whole second, so it survives being
    /// stored as text.
    /// </summary>
    private static readonly DateTime T0 = new(2026, 6, 1, 12, 0, 0);

    /// <summary>A host with the hearts component started; current until disposed, which disposes the host.</summary>
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Required members, so a Rig cannot be built half filled; Start is where they are set.
        /// </summary>
        public required HeadlessHost Host;
        public required EngineContext.Scope Entered;
        public required ManualClock Clock;
        public required QVL_HourlyHealtSystem Hearts;
        public DateTime Now => Clock.Now;

        /// <summary>Presets the store, puts the clock away seconds after T0 (local), then starts the component.</summary>
        public static Rig Start(double away, Action<TramTangle.Engine.Storage.KeyValueStore>? preset = null)
        {
            // The order matters: the host is entered, then the clock and the store are set, and
            // the component comes last. The first step then runs its start-up.
            var host = HeadlessHost.CreateTemporary();
            var entered = host.Enter();
            // The clock takes UTC, so T0 goes in two hours early and the offset of two hours
            // brings local time back to T0 plus the seconds away.
            var clock = new ManualClock(T0.AddHours(-2).AddSeconds(away)) { UtcOffset = TimeSpan.FromHours(2) };
            host.Context.Clock = clock;
            preset?.Invoke(host.Context.Prefs);
            var hearts = new GameObject("Hearts").AddComponent<QVL_HourlyHealtSystem>();
            host.Step();
            return new Rig { Host = host, Entered = entered, Clock = clock, Hearts = hearts };
        }

        public void Dispose()
        {
            // Leaves the scope while its host still exists, then disposes the host.
            Entered.Dispose();
            Host.Dispose();
        }
    }

    /// <summary>
    /// Writes the store as an earlier session would have left it. The keys are spelled out, so
    /// renaming one in the component, which would lose players' saved hearts, fails the tests.
    /// </summary>
    private static void Stored(TramTangle.Engine.Storage.KeyValueStore prefs, int hearts, DateTime lastTime)
    {
        prefs.SetInt("currentHealt", hearts);
        prefs.SetString("lastTime", StoredTime.ToText(lastTime));
    }

    [Fact]
    public void A_fresh_player_starts_full_and_times_are_stored_to_the_second_in_local_time()
    {
        using var rig = Rig.Start(0);
        Assert.Equal(5, rig.Hearts.Healt);
        Assert.Equal("MAX", rig.Hearts.PrintRemainingTime());
        Assert.Equal(T0, QVL_HourlyHealtSystem.GetTime());

        // The 750 ms are cut off, not rounded, so reading the value back gives T0 itself. The
        // stored text has the month first.
        rig.Hearts.LastTime = T0.AddMilliseconds(750);
        Assert.Equal("06/01/2026 12:00:00", rig.Host.Context.Prefs.GetString("lastTime"));
        Assert.Equal(T0, rig.Hearts.LastTime);
    }

    /// <summary>
    /// A missing count means a full stock, so deleting the key turns 3 hearts into 5. Lowering the
    /// capacity to 3 changes no count but makes the same 3 hearts full.
    /// </summary>
    [Theory]
    [InlineData("set", 2, false)]
    [InlineData("deleted", 5, false)]
    [InlineData("cleared", 5, false)]
    [InlineData("unlimited", 3, true)]
    [InlineData("capacity", 3, false)]
    public void Hearts_read_what_others_write_to_the_store_between_frames(string change, int expected, bool unlimited)
    {
        using var rig = Rig.Start(0, p => Stored(p, 3, T0));
        var prefs = rig.Host.Context.Prefs;
        Assert.Equal((3, false), (rig.Hearts.Healt, rig.Hearts.IsUnlimitedHealtActive));
        // A frame passes before the change and none after it, so a value remembered from that
        // frame would show up as a stale read.
        rig.Host.Step();
        switch (change)
        {
            case "set": prefs.SetInt(QVL_HourlyHealtSystem.HealtKey, 2); break;
            case "deleted": prefs.DeleteKey(QVL_HourlyHealtSystem.HealtKey); break;
            case "cleared": prefs.DeleteAll(); break;
            case "unlimited": prefs.SetInt(QVL_HourlyHealtSystem.UnlimitedActiveKey, 1); break;
            case "capacity": rig.Hearts.MaxHealt = 3; break;
        }
        Assert.Equal((expected, unlimited), (rig.Hearts.Healt, rig.Hearts.IsUnlimitedHealtActive));
        // A full stock (or unlimited lives) shows "MAX" in the countdown at once.
        Assert.Equal(expected >= rig.Hearts.MaxHealt && !unlimited, rig.Hearts.PrintRemainingTime() == "MAX");
    }

    /// <summary>
    /// The interval must be exceeded: 3600 s away gives nothing and reads 00:00, while 3601 s gives
    /// one heart. After a refill the next interval starts from now, so with 2.5 intervals away 1
    /// heart becomes 3 and the odd half hour is dropped, leaving 60:00. A clock set back 10 minutes
    /// gives nothing and makes the wait 70:00.
    /// </summary>
    [Theory]
    [InlineData(3, 2.5, 5, true, "MAX")]
    [InlineData(1, 2.5, 3, true, "60:00")]
    [InlineData(0, 10, 5, true, "MAX")]
    [InlineData(3, 1, 3, false, "00:00")]
    [InlineData(3, 1 + 1 / 3600.0, 4, true, "60:00")]
    [InlineData(3, -1 / 6.0, 3, false, "70:00")]
    public void On_start_a_heart_comes_back_per_whole_interval_away_and_the_next_interval_starts_then(
        int hearts, double intervalsAway, int expected, bool restarted, string countdown)
    {
        using var rig = Rig.Start(intervalsAway * 3600, p => Stored(p, hearts, T0));
        Assert.Equal(expected, rig.Hearts.Healt);
        Assert.Equal(restarted ? rig.Now : T0, rig.Hearts.LastTime);
        Assert.Equal(countdown, rig.Hearts.PrintRemainingTime());
    }

    [Fact]
    public void While_running_the_refill_check_comes_once_a_second_of_frame_time()
    {
        // One second short of an hour, so the 2 s added to the wall clock make the heart due while
        // no check has yet run.
        using var rig = Rig.Start(0, p => Stored(p, 3, T0.AddSeconds(-3599)));
        Assert.Equal("00:01", rig.Hearts.PrintRemainingTime());
        rig.Clock.Advance(TimeSpan.FromSeconds(2));
        rig.Host.Advance(0.5);
        Assert.Equal(3, rig.Hearts.Healt);
        // Overdue until the next check: the wait reads zero, never a negative time.
        Assert.Equal("00:00", rig.Hearts.PrintRemainingTime());
        // Brings frame time past one second, which triggers the check. The new interval counts
        // from the moment of the check, not from when the heart fell due.
        rig.Host.Advance(0.6);
        Assert.Equal(4, rig.Hearts.Healt);
        Assert.Equal(rig.Now, rig.Hearts.LastTime);
        Assert.Equal("60:00", rig.Hearts.PrintRemainingTime());
    }

    /// <summary>
    /// Fractions of a second are cut off: 7199.9 shows 59 seconds and 59.5 shows 00:59. The hours
    /// part appears at exactly 3600 s.
    /// </summary>
    [Theory]
    [InlineData(7200f, "02:00:00")]
    [InlineData(7199.9f, "01:59:59")]
    [InlineData(36000f, "10:00:00")]
    [InlineData(3600f, "01:00:00")]
    [InlineData(3599f, "59:59")]
    [InlineData(59.5f, "00:59")]
    public void Unlimited_lives_show_the_time_left_with_hours_only_from_one_hour(float remaining, string text)
    {
        using var rig = Rig.Start(0, p => Stored(p, 2, T0));
        // Switches unlimited lives on first, since the countdown shows their remaining time while
        // they are active; the next line then replaces the hour just granted.
        rig.Hearts.ActivateUnlimitedHealt(1);
        rig.Hearts.UnlimitedHealtRemainingTime = remaining;
        Assert.Equal(text, rig.Hearts.PrintRemainingTime());
    }

    [Fact]
    public void Unlimited_lives_bought_twice_add_up_and_count_down_a_second_at_a_time_until_they_end()
    {
        using var rig = Rig.Start(0);
        rig.Hearts.ActivateUnlimitedHealt(1);
        rig.Hearts.ActivateUnlimitedHealt(1);
        Assert.True(rig.Hearts.IsUnlimitedHealtStillActive());
        Assert.Equal(7200f, rig.Hearts.GetRemainingUnlimitedHealtTime());
        Assert.Equal(rig.Now, rig.Hearts.LastUnlimitedTime);
        // The small excess over one second makes sure that a single one-second tick falls inside.
        // Two such waits take 7200 down to 7198.
        rig.Host.Advance(1.05);
        Assert.Equal("01:59:59", rig.Hearts.PrintRemainingTime());
        rig.Host.Advance(1.05);
        Assert.Equal(7198f, rig.Hearts.UnlimitedHealtRemainingTime);

        // The tick that reaches zero ends the state and clears the stored flag. The fresh player
        // has 5 hearts, so the display goes back to MAX.
        rig.Hearts.UnlimitedHealtRemainingTime = 1;
        rig.Host.Advance(1.05);
        Assert.False(rig.Hearts.IsUnlimitedHealtActive);
        Assert.Equal("MAX", rig.Hearts.PrintRemainingTime());
        Assert.Equal(0, rig.Host.Context.Prefs.GetInt("isUnlimitedHealtActive"));
    }

    /// <summary>
    /// 1800 s away leaves 5400 of 7200. Being away longer than the remainder stops at zero instead
    /// of going to -1800, and a clock set back takes nothing off.
    /// </summary>
    [Theory]
    [InlineData(1800, 5400f, true)]
    [InlineData(9000, 0f, false)]
    [InlineData(-60, 7200f, true)]
    public void On_start_the_time_away_comes_off_the_unlimited_lives(double away, float left, bool active)
    {
        using var rig = Rig.Start(away, p =>
        {
            p.SetInt("isUnlimitedHealtActive", 1);
            p.SetFloat("unlimitedHealtRemainingTime", 7200);
            p.SetString("lastUnlimitedTime", StoredTime.ToText(T0));
        });
        Assert.Equal(left, rig.Hearts.UnlimitedHealtRemainingTime);
        // The time stamp moves to now while lives remain, or the same absence would be taken off
        // again. When they have run out it keeps its old value.
        Assert.Equal(active ? rig.Now : T0, rig.Hearts.LastUnlimitedTime);
        rig.Host.Step();
        Assert.Equal(active, rig.Hearts.IsUnlimitedHealtActive);
    }

    [Fact]
    public void Refill_and_the_ad_reward_change_the_count_and_the_reward_may_pass_capacity()
    {
        using var rig = Rig.Start(0, p => Stored(p, 1, T0));
        Assert.True(rig.Hearts.HealtAvaible());
        rig.Hearts.RefillHealth();
        Assert.Equal(5, rig.Hearts.Healt);
        // The reward adds one on top of a full stock, giving 6, and a count above capacity still
        // displays as MAX.
        rig.Hearts.AddHealtRw();
        Assert.Equal(6, rig.Host.Context.Prefs.GetInt("currentHealt"));
        Assert.Equal("MAX", rig.Hearts.PrintRemainingTime());

        rig.Hearts.Healt = 0;
        Assert.False(rig.Hearts.HealtAvaible());
        // Taking a heart from an empty stock leaves 0, so the count does not go negative.
        rig.Hearts.TakeHealt();
        Assert.Equal(0, rig.Hearts.Healt);
    }

    /// <summary>
    /// Covers a different date format, plain words and empty text. The stored time is replaced at
    /// the first failed read, which keeps later reads from logging the same warning again.
    /// </summary>
    [Theory]
    [InlineData("lastTime", "2026-06-01 11:00:00")]
    [InlineData("lastTime", "yesterday")]
    [InlineData("lastUnlimitedTime", "2026-06-01 11:00:00")]
    [InlineData("lastUnlimitedTime", "")]
    public void A_stored_time_that_no_longer_reads_is_replaced_with_one_log_line(string key, string text)
    {
        using var rig = Rig.Start(0, p =>
        {
            p.SetInt("currentHealt", 3);
            p.SetString(key, text);
        });
        // Long enough for two of the one-second checks, each a chance to repeat the warning.
        rig.Host.Advance(2.1);
        if (key == "lastTime")
        {
            Assert.Equal(5, rig.Hearts.Healt); // absent means a year ago: every heart is back
            Assert.Equal(rig.Now, rig.Hearts.LastTime);
        }
        else
        {
            // Read as now, not as absent: a year ago would wipe bought unlimited lives at the next start.
            Assert.Equal(rig.Now, rig.Hearts.LastUnlimitedTime);
            Assert.Equal(rig.Now, rig.Hearts.LastUnlimitedTime);
        }
        var lines = rig.Host.Context.Log.Lines.Where(l => l.Text.Contains($"'{key}'")).ToList();
        Assert.Single(lines);
        Assert.Equal(LogLevel.Warning, lines[0].Level);
    }
}
