/*
 * Checks three services: settings read from a remote config file, a bag of typed parameters, and
 * an analytics log kept as JSON lines. HostWithRemote puts the config text on disk before the host
 * is entered and the config is first asked for. The analytics test sets its own clock, makes its
 * calls and reads the lines back from the host's log file; the parameter test needs no host.
 */
using System.Text.Json;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Logging;
using TramTangle.Engine.Storage;
using TramTangle.Engine.Timing;
using TramTangle.Game.Persistence;
using TramTangle.Game.Publisher;

namespace TramTangle.Tests.Game.Publisher;

public class PublisherServicesTests
{
    /// <summary>
    /// Null leaves the file out altogether, which is a different case from a file with broken text
    /// in it.
    /// </summary>
    private static HeadlessHost HostWithRemote(string? text)
    {
        var host = HeadlessHost.CreateTemporary();
        if (text != null) File.WriteAllText(Path.Combine(host.Context.Data.Root, RemoteConfig.FileName), text);
        return host;
    }

    [Fact]
    public void Remote_values_come_from_the_file_as_text_and_typed_reads_fall_back_on_bad_text()
    {
        using var host = HostWithRemote("{\"A\":\"hello\",\"N\":\"42\",\"Bad\":\"4x\",\"T\":\"true\",\"Raw\":7}");
        using var _ = host.Enter();
        var rc = RemoteConfig.GetInstance();
        Assert.Equal("hello", rc.Get("A", "d"));
        Assert.Equal("d", rc.Get("missing", "d"));
        Assert.Equal(42, rc.GetInt("N", 1));
        // "4x" is not read as 4: text that is not wholly a number gives the caller's default, 1.
        Assert.Equal(1, rc.GetInt("Bad", 1));
        Assert.True(rc.GetBool("T", false));
        // Raw is a bare JSON number, not a string, and still reads as 7.
        Assert.Equal(7, rc.GetInt("Raw", 0));
        Assert.DoesNotContain(host.Context.Log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// The rows are no file, an object cut off before its closing brace, and valid JSON whose root
    /// is an array. Only the last two count as broken.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("{\"A\":\"x\"", true)]
    [InlineData("[1,2]", true)]
    public void A_missing_or_broken_file_means_no_remote_values_and_a_broken_one_is_logged_once(string? text, bool logged)
    {
        using var host = HostWithRemote(text);
        using var _ = host.Enter();
        if (logged) host.ExpectError(RemoteConfig.FileName);
        Assert.Equal("d", RemoteConfig.GetInstance().Get("A", "d"));
        // Asked twice because the broken file must be logged once, not at each read.
        Assert.Equal("d", RemoteConfig.GetInstance().Get("A", "d"));
        Assert.Equal(logged ? 1 : 0, host.Context.Log.Lines.Count(l => l.Level == LogLevel.Error && l.Text.Contains(RemoteConfig.FileName)));
    }

    [Fact]
    public void Params_chain_and_a_later_value_of_the_same_kind_replaces_the_earlier()
    {
        var p = Params.New().Set("a", "x").Set("a", 1).Set("a", 2.5).Set("a", "y").Set("n", 3).Set("n", 4);
        // Each kind has its own map, so "a" holds a text, an int and a double side by side: "y"
        // replaces "x", while 1 and 2.5 stay.
        Assert.Equal("y", p.stringParams["a"]);
        Assert.Equal(1, p.intParams["a"]);
        Assert.Equal(2.5, p.doubleParams["a"]);
        Assert.Equal(4, p.intParams["n"]);
    }

    [Fact]
    public void Every_analytics_call_is_one_json_line_on_disk_at_once()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        // A fixed clock lets the time text be compared in full below.
        host.Context.Clock = new ManualClock(new DateTime(2026, 5, 1, 12, 0, 0));
        var path = Plover.PathIn(host.Context);

        Plover.LevelStarted(3, "7", Params.New().Set("coins", 10));
        // Read straight after the first call, with no close or flush, so the line must already be
        // on disk.
        Assert.Single(AtomicFile.ReadCompleteLines(path));
        Plover.LevelCompleted(3, "7", Params.New().Set("time", 12.5));
        Plover.LevelFailed(3, "7", Params.New().Set("reason", "time"));
        Plover.Event("booster_used", 3, Params.New().Set("type", "Hammer"), "7");
        Plover.Transaction("coin", 3, -100, 350, "keep_playing");

        var lines = AtomicFile.ReadCompleteLines(path).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(["LevelStarted", "LevelCompleted", "LevelFailed", "Event", "Transaction"], lines.Select(l => l.GetProperty("operation").GetString()));
        Assert.Equal("2026-05-01T12:00:00.0000000Z", lines[0].GetProperty("time").GetString());
        Assert.Equal(10, lines[0].GetProperty("ints").GetProperty("coins").GetInt32());
        Assert.Equal("7", lines[1].GetProperty("levelId").GetString());
        Assert.Equal(12.5, lines[1].GetProperty("doubles").GetProperty("time").GetDouble());
        Assert.Equal("booster_used", lines[3].GetProperty("eventType").GetString());
        Assert.Equal("Hammer", lines[3].GetProperty("strings").GetProperty("type").GetString());
        Assert.Equal((-100L, 350L, "keep_playing"), (lines[4].GetProperty("amount").GetInt64(),
            lines[4].GetProperty("finalAmount").GetInt64(), lines[4].GetProperty("source").GetString()));
        Assert.All(lines, l => Assert.Equal(3, l.GetProperty("level").GetInt32()));
    }
}
