/*
 * Starts the whole game on a headless host with an hour of unlimited lives already stored, and
 * checks how that hour is used up. Start writes the prefs and boots the game, PlayOn moves the
 * wall clock and the game time together, Reload restarts the scene, and Left reads the remaining
 * seconds. The host is not left entered between these steps, so code that touches a singleton
 * enters it first.
 */
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Timing;
using TramTangle.Game;
using TramTangle.Game.Economy;
using TramTangle.Game.Progression;

namespace TramTangle.Tests.Game.Economy;

/// <summary>Bought unlimited lives in the real game scene, the wall clock moved with the frames.</summary>
public class UnlimitedLivesTests
{
    private static readonly DateTime T0 = new(2026, 6, 1, 12, 0, 0);

    private static (HeadlessHost Host, ManualClock Clock) Start(string lastUnlimitedTime, int hearts)
    {
        var host = HeadlessHost.CreateTemporary();
        var clock = new ManualClock(T0);
        host.Context.Clock = clock;
        var prefs = host.Context.Prefs;
        // The prefs have to be in place before the game boots, because the lives system picks up
        // its state from them. With lastTime at T0, no time has passed for the hearts either.
        prefs.SetInt("currentHealt", hearts);
        prefs.SetString("lastTime", StoredTime.ToText(T0));
        prefs.SetInt("isUnlimitedHealtActive", 1);
        prefs.SetFloat("unlimitedHealtRemainingTime", 3600);
        prefs.SetString("lastUnlimitedTime", lastUnlimitedTime);
        GameBootstrap.Start(host);
        Assert.True(host.AdvanceUntil(() => SceneManagement.Instance?.CurrentBoard != null, 5));
        return (host, clock);
    }

    private static float Left(HeadlessHost host)
    {
        using (host.Enter()) return QVL_HourlyHealtSystem.Instance!.UnlimitedHealtRemainingTime;
    }

    /// <summary>Plays on for the given seconds, the wall clock keeping pace with game time.</summary>
    private static void PlayOn(HeadlessHost host, ManualClock clock, int seconds)
    {
        // Both clocks move in steps of one second. A single jump of the wall clock would look like
        // time spent away from the game instead of time played.
        for (var s = 0; s < seconds; s++)
        {
            clock.Advance(TimeSpan.FromSeconds(1));
            host.Advance(1);
        }
    }

    private static void Reload(HeadlessHost host)
    {
        SceneManagement before;
        using (host.Enter())
        {
            // The old instance is kept so that the wait ends only when a different one is current
            // and has its board; the old scene still has a board right after the call.
            before = SceneManagement.Instance!;
            before.RestartScene();
        }
        Assert.True(host.AdvanceUntil(() => SceneManagement.Instance != before && SceneManagement.Instance?.CurrentBoard != null, 5));
    }

    [Theory]
    [InlineData(5)] // full hearts: no refill check runs
    [InlineData(3)]
    public void Time_played_comes_off_the_unlimited_lives_once_however_often_the_scene_reloads(int hearts)
    {
        var (host, clock) = Start(StoredTime.ToText(T0), hearts);
        using var _ = host;
        PlayOn(host, clock, 100);
        var played = 3600 - Left(host);
        Assert.InRange(played, 97, 100); // one a second, a little under because a tick needs more than a second

        Reload(host);
        Assert.InRange(Left(host), 3600 - played - 1, 3600 - played);
        PlayOn(host, clock, 100);
        Reload(host);
        // With 98 s counted per round this allows 3401 to 3405. Taking the played time off again
        // at a reload would leave roughly a hundred seconds less and fall outside.
        Assert.InRange(Left(host), 3600 - 2 * played - 3, 3600 - 2 * played + 1);
    }

    [Theory]
    [InlineData("yesterday")]
    [InlineData("")]
    public void An_unreadable_time_of_the_last_count_reads_as_now_and_keeps_the_unlimited_lives(string text)
    {
        var (host, _) = Start(text, 5);
        using var __ = host;
        // Had the text been read as some early date, the whole hour would have run out at once.
        Assert.InRange(Left(host), 3598, 3600);
        using (host.Enter())
        {
            Assert.True(QVL_HourlyHealtSystem.Instance!.IsUnlimitedHealtActive);
            Assert.Equal(T0, QVL_HourlyHealtSystem.Instance!.LastUnlimitedTime);
        }
        Assert.Single(host.Context.Log.Lines, l => l.Text.Contains("'lastUnlimitedTime'", StringComparison.Ordinal));
    }
}
