/*
 * Starts the game on data folders prepared with odd or broken saves and checks that a board opens,
 * progress holds and the log says the right thing. Each entry in Cases pairs a preset, which
 * writes the folder, with the expected log line and a check of the running game. The theory runs
 * the preset first, then creates the host on that folder, sets the clock, boots, waits for a board
 * and only then checks. A separate test covers a win at the largest level number an int can hold.
 */
using System.Text;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Logging;
using TramTangle.Engine.Storage;
using TramTangle.Engine.Timing;
using TramTangle.Game;
using TramTangle.Game.Core;
using TramTangle.Game.Economy;
using TramTangle.Game.Persistence;
using TramTangle.Game.Progression;
using TramTangle.Tests.Engine.Storage;

namespace TramTangle.Tests.Game.Persistence;

/// <summary>
/// Saves that read but hold wrong values: the game still opens a board, keeps the player's
/// progress and says once what it did about the value.
/// </summary>
public class StoredValueTests
{
    /// <summary>
    /// The fixed present of these tests. Stored times are judged against it, so the years 3000 and
    /// 9999 lie in the future whatever the real date is.
    /// </summary>
    private static readonly DateTime T0 = new(2026, 6, 1, 12, 0, 0);

    private static string Time(DateTime t) => StoredTime.ToText(t);

    private const string Counts = "data_levelDataPrefs.json";

    /// <summary>What the folder holds before the start, the line the game writes about it (none: no line) and its level.</summary>
    private sealed record Case(Action<string> Preset, string? Line, LogLevel Level, Action<HeadlessHost> Check);

    /// <summary>
    /// Writes through a separate store with a log book of its own, so nothing it logs can be
    /// counted among the host's lines.
    /// </summary>
    private static void Prefs(string folder, Action<KeyValueStore> set) => set(new KeyValueStore(folder, new LogBook()));

    /// <summary>
    /// Keyed by the name the test runner shows. The lambdas do nothing until the theory calls them,
    /// the preset before the host exists and the check once the board is open.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["a null play count entry"] = new(
            f =>
            {
                Prefs(f, p => { p.SetInt("SceneSaved", 2); p.SetInt("lastPlayedUniq", 1); });
                // Two nulls around one real entry: the expected line counts 2 dropped, and the
                // entry for id 1 has to survive the clean-up.
                File.WriteAllText(Path.Combine(f, Counts), "{\"mLevelDatas\":[null,{\"Id\":1,\"PCount\":1},null]}");
            },
            "dropped 2 empty entries", LogLevel.Warning,
            h =>
            {
                Assert.Equal(2, SceneManagement.Instance!.CurrentUniq);
                Assert.DoesNotContain(null, SaveManager.GetJSON<LevelDatas>("levelDataPrefs")!.mLevelDatas);
            }),
        ["lastTime in the year 9999"] = new(
            f => Prefs(f, p => { p.SetInt("currentHealt", 3); p.SetString("lastTime", Time(new DateTime(9999, 12, 31, 23, 59, 59))); }),
            "'lastTime'", LogLevel.Warning,
            h => Assert.Equal("60:00", QVL_HourlyHealtSystem.Instance!.PrintRemainingTime())),
        ["lastTime in the year 3000"] = new(
            f => Prefs(f, p => { p.SetInt("currentHealt", 3); p.SetString("lastTime", Time(new DateTime(3000, 1, 1))); }),
            "'lastTime'", LogLevel.Warning,
            h =>
            {
                // A full 60:00, although seconds of frames have run by now, relies on the manual
                // clock staying at T0. The future time has been replaced by T0, so the wait starts
                // afresh instead of lasting centuries.
                Assert.Equal("60:00", QVL_HourlyHealtSystem.Instance!.PrintRemainingTime());
                Assert.Equal(T0, QVL_HourlyHealtSystem.Instance!.LastTime);
            }),
        ["unlimited time NaN"] = new(
            f => Prefs(f, p => { p.SetInt("isUnlimitedHealtActive", 1); p.SetFloat("unlimitedHealtRemainingTime", float.NaN); p.SetString("lastUnlimitedTime", Time(T0)); }),
            "unlimitedHealtRemainingTime", LogLevel.Warning,
            h => Assert.False(QVL_HourlyHealtSystem.Instance!.IsUnlimitedHealtActive)),
        ["unlimited time Infinity"] = new(
            f => Prefs(f, p => { p.SetInt("isUnlimitedHealtActive", 1); p.SetFloat("unlimitedHealtRemainingTime", float.PositiveInfinity); p.SetString("lastUnlimitedTime", Time(T0)); }),
            "unlimitedHealtRemainingTime", LogLevel.Warning,
            h => Assert.False(QVL_HourlyHealtSystem.Instance!.IsUnlimitedHealtActive)),
        ["SceneSaved stored as the text 12"] = new(
            f => Prefs(f, p => { p.SetString("SceneSaved", "12"); p.SetInt("lastPlayedUniq", 11); }),
            "\"SceneSaved\"", LogLevel.Warning,
            h =>
            {
                Assert.Equal(12, SceneManagement.LoadLastIndex());
                // The pattern matches a boxed int only, so the entry must have been rewritten as a
                // number; the text "12" left in place would fail here.
                Assert.True(h.Context.Prefs.TryGet("SceneSaved", out var e) && e.Value is 12);
            }),
        ["SceneSaved that reads as no number"] = new(
            f =>
            {
                // The text gives no number to recover, unlike "12", so the level must come from
                // the play counts written next. This is the case logged as an error instead of a
                // warning.
                Prefs(f, p => { p.SetString("SceneSaved", "twelve"); p.SetInt("lastPlayedUniq", 3); });
                File.WriteAllText(Path.Combine(f, Counts), "{\"mLevelDatas\":[{\"Id\":1,\"PCount\":1},{\"Id\":2,\"PCount\":1},{\"Id\":3,\"PCount\":1}]}");
            },
            "\"SceneSaved\"", LogLevel.Error,
            h =>
            {
                // Three levels won in the play counts: the player goes on at level 4.
                Assert.Equal(4, SceneManagement.LoadLastIndex());
                Assert.Equal(4, SceneManagement.Instance!.CurrentUniq);
            }),
        ["prefs.json with a byte-order mark"] = new(
            f => File.WriteAllBytes(Path.Combine(f, "prefs.json"),
                [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"SceneSaved\":{\"t\":\"int\",\"v\":5},\"lastPlayedUniq\":{\"t\":\"int\",\"v\":4}}")]),
            null, LogLevel.Warning,
            h => Assert.Equal(5, SceneManagement.LoadLastIndex())),
        ["a play count file with a byte-order mark"] = new(
            f =>
            {
                Prefs(f, p => { p.SetInt("SceneSaved", 2); p.SetInt("lastPlayedUniq", 1); });
                // Written as raw bytes so that the three mark bytes stand exactly before the JSON.
                // A count of 7 can't come from a fresh save, so reading it back proves the file
                // was parsed.
                File.WriteAllBytes(Path.Combine(f, Counts), [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"mLevelDatas\":[{\"Id\":1,\"PCount\":7}]}")]);
            },
            null, LogLevel.Warning,
            h => Assert.Equal(7, SceneManagement.Instance!.GetPlayCountTheLevel(1))),
    };

    /// <summary>
    /// Hands the runner plain names and leaves the lookup to the test, since a Case holds
    /// delegates, which don't serialise as theory data.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_wrong_stored_value_is_read_as_the_nearest_sound_one_with_one_line(string name)
    {
        var c = Cases[name];
        // Declared before the host, so it is disposed after it and the folder outlives the game
        // that uses it.
        using var folder = new TempFolder();
        c.Preset(folder.Root);
        using var host = new HeadlessHost(new EngineOptions { DataDirectory = folder.Root });
        host.Context.Clock = new ManualClock(T0);
        // Has to be announced before the start, because the error is logged while the game boots.
        // Warnings need no announcement.
        if (c.Line != null && c.Level == LogLevel.Error) host.ExpectError(c.Line);

        GameBootstrap.Start(host);
        Assert.True(host.AdvanceUntil(() => SceneManagement.Instance?.CurrentBoard != null, 5), "no board opened");
        // Runs on past the opening of the board, so a line repeated in later frames would break
        // the exactly-one check below.
        host.Advance(2.5);

        using (host.Enter()) c.Check(host);
        Assert.Empty(host.UnexpectedErrors);
        var log = host.Context.Log.Lines;
        // A wrong value must not cause the whole save file to be reported as damaged.
        Assert.DoesNotContain(log, l => l.Text.Contains("is damaged", StringComparison.Ordinal));
        if (c.Line is { } line)
        {
            var said = Assert.Single(log, l => l.Text.Contains(line, StringComparison.Ordinal));
            Assert.Equal(c.Level, said.Level);
        }
    }

    [Fact]
    public void A_win_at_the_highest_level_number_keeps_it_there_instead_of_wrapping()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        host.Context.Clock = new ManualClock(T0);
        // Set before the start so the game boots at level 2147483647. Adding 1 to that in
        // unchecked int arithmetic gives -2147483648, which the win below must not store.
        host.Context.Prefs.SetInt("SceneSaved", int.MaxValue);
        GameBootstrap.Start(host);
        Assert.True(host.AdvanceUntil(() => SceneManagement.Instance?.CurrentBoard != null, 5));

        using (host.Enter())
        {
            GameManager.Instance!.Win();
            Assert.Equal(int.MaxValue, SceneManagement.LoadLastIndex());
        }
        Assert.Single(host.Context.Log.Lines, l => l.Text.Contains("highest level number", StringComparison.Ordinal));
        Assert.Empty(host.UnexpectedErrors);
    }
}
