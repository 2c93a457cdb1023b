/*
 * Runs the ad command in-process on a temporary data folder and checks its exit code, its JSON
 * line and its error text. NoHearts first writes the stored state that the heart video needs,
 * through the prefs command. Ad then starts on a clock fixed at the same instant, so the outcome
 * doesn't depend on when the tests run.
 */
using System.Text.Json;
using TramTangle.Cli;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Timing;
using TramTangle.Game.Economy;
using TramTangle.Tests.Engine.Storage;

namespace TramTangle.Tests.Cli;

public class AdCommandTests
{
    /// <summary>
    /// Line is null when the command prints nothing to standard output, as a refusal may; the text
    /// must otherwise be a single JSON value, or parsing throws.
    /// </summary>
    private static (int Code, JsonElement? Line, string Err) Ad(string dir, params string[] more)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = CliApp.Run(["ad", "--data-dir", dir, .. more], stdout, stderr, new ManualClock(HeadlessHost.DefaultClockStart));
        var text = stdout.ToString().Trim();
        return (code, text.Length > 0 ? JsonDocument.Parse(text).RootElement : null, stderr.ToString());
    }

    // A player with no hearts left, as the out-of-lives panel finds them (the last one lost just now).
    private static void NoHearts(string dir)
    {
        // The same instant that Ad's clock starts from, so no time has passed towards a refill.
        var lost = StoredTime.ToText(new ManualClock(HeadlessHost.DefaultClockStart).Now);
        Assert.Equal(0, CliApp.Run(["prefs", "--data-dir", dir, "set", QVL_HourlyHealtSystem.HealtKey, "int", "0"], TextWriter.Null, TextWriter.Null));
        Assert.Equal(0, CliApp.Run(["prefs", "--data-dir", dir, "set", QVL_HourlyHealtSystem.LastTimeKey, "string", lost], TextWriter.Null, TextWriter.Null));
    }

    /// <summary>
    /// From zero hearts, only "watch" ends with one. The other answers still exit with 0, because
    /// an unpaid video is a normal outcome.
    /// </summary>
    [Theory]
    [InlineData("watch", "rewarded", 1)]
    [InlineData("close", "not_rewarded", 0)]
    [InlineData("none", "unavailable", 0)]
    public void The_heart_video_pays_only_when_watched_to_its_end(string answer, string outcome, int hearts)
    {
        using var folder = new TempFolder();
        NoHearts(folder.Root);
        var (code, line, _) = Ad(folder.Root, "heart", "--answer", answer);

        Assert.Equal(0, code);
        Assert.Equal((outcome, hearts), (line!.Value.GetProperty("outcome").GetString(), line.Value.GetProperty("hearts").GetInt32()));
    }

    [Fact]
    public void The_heart_video_is_refused_with_hearts_left_and_an_interstitial_follows_the_ads_rules()
    {
        using var folder = new TempFolder();
        // Nothing was stored in this folder, so the player still has the starting hearts and the
        // command exits with 1.
        var full = Ad(folder.Root, "heart");
        Assert.Equal(1, full.Code);
        Assert.Contains("offered with no hearts left", full.Err);

        // Level 1 is below the first level with interstitials.
        var early = Ad(folder.Root, "interstitial");
        Assert.Equal("not_allowed", early.Line!.Value.GetProperty("outcome").GetString());
    }
}
