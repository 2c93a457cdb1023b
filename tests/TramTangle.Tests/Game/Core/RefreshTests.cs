/*
 * Checks that loading the game, and each of two refreshes after it, reports LevelStarted once and
 * not twice. The count comes from the analytics file on disk, and SceneManagement.Instance tells
 * when a refresh has brought in a new scene.
 */
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Storage;
using TramTangle.Game;
using TramTangle.Game.Core;
using TramTangle.Game.Progression;
using TramTangle.Game.Publisher;

namespace TramTangle.Tests.Game.Core;

public class RefreshTests
{
    private static int Reported(HeadlessHost host, string operation) =>
        AtomicFile.ReadCompleteLines(Plover.PathIn(host.Context))
            .Count(l => l.Contains($"\"operation\":\"{operation}\"", StringComparison.Ordinal));

    /// <summary>
    /// Level 14 is the last that starts by itself and 15 the first that waits on the menu, so both
    /// ways into a session are covered.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(14)]
    [InlineData(15)]
    public void Each_refresh_starts_the_session_once(int level)
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        host.Context.Prefs.SetInt("SceneSaved", level);
        GameBootstrap.Start(host);
        Assert.True(host.AdvanceUntil(() => SceneManagement.Instance?.CurrentBoard != null, 5));
        host.Advance(1);
        using (host.Enter())
        {
            if (!GameManager.Instance!.IsPlaying()) GameManager.Instance.Play(); // level 15 waits on the menu
            Assert.True(GameManager.Instance.IsPlaying());
        }
        Assert.Equal(1, Reported(host, "LevelStarted"));

        for (var refresh = 1; refresh <= 2; refresh++)
        {
            // The old scene still has a board right after the refresh is asked for, so the wait
            // must also see a different instance or it would end at once.
            var before = SceneManagement.Instance;
            using (host.Enter()) GameManager.Instance!.RefreshPanel(); // before the first move: no question asked
            Assert.True(host.AdvanceUntil(() => SceneManagement.Instance != before && SceneManagement.Instance?.CurrentBoard != null, 5));
            host.Advance(1);
            using (host.Enter()) Assert.True(GameManager.Instance!.IsPlaying());
            Assert.Equal(1 + refresh, Reported(host, "LevelStarted"));
        }
    }
}
