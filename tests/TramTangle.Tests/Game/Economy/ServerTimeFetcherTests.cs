/*
 * Runs ServerTimeFetcher against a loopback HTTP server that plays back scripted replies, and
 * checks the tries, the log lines and the resulting time. Create fixes the device clock, the
 * address and the accepted window, then advancing the host lets the fetcher send its requests.
 * Compact strings drive the theories: one letter per reply for the server, and one word per
 * expected log line. A test reaches the server only after it has put an HttpWebTransport on the
 * entered host; without one the tries end as offline. When no reply is accepted, the device time
 * must remain.
 */
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Net;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Timing;
using TramTangle.Game;
using TramTangle.Game.Economy;
using TramTangle.Tests.Engine.Net;
using Reply = TramTangle.Tests.Engine.Net.LoopbackHttpServer.Reply;

namespace TramTangle.Tests.Game.Economy;

[Collection(LoopbackCollection.Name)]
public class ServerTimeFetcherTests
{
    /// <summary>
    /// The device and service times lie months apart, so ServerTime shows which of the two was
    /// used.
    /// </summary>
    private static readonly DateTime DeviceUtc = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);
    private static readonly DateTime ServiceUtc = new(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc);

    private static readonly DateTime Earliest = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The variants in Of replace pieces of this exact text. If its spacing or values change, a
    /// replacement finds nothing and the supposedly bad reply silently becomes a good one. The 120
    /// milliseconds are expected to be dropped, since ServiceUtc has whole seconds only.
    /// </summary>
    private const string Good = "{\"year\":2026,\"month\":3,\"day\":4,\"hour\":5,\"minute\":6,\"seconds\":7," +
                                "\"milliSeconds\":120,\"dateTime\":\"2026-03-04T05:06:07.12\",\"timeZone\":\"UTC\"}";

    /// <summary>
    /// Month 13 gives a body that parses as JSON but names no real date, while the default arm,
    /// used for 'b', is not JSON at all. The large reply is 1,048,576 bytes with no declared
    /// length, so its size shows only as it is read.
    /// </summary>
    private static Reply Of(char code) => code switch
    {
        'e' => LoopbackHttpServer.Error500,
        'g' => LoopbackHttpServer.Ok(Good),
        'm' => LoopbackHttpServer.Ok(Good.Replace("\"month\":3", "\"month\":13", StringComparison.Ordinal)),
        'o' => LoopbackHttpServer.Ok(Good.Replace("\"year\":2026", "\"year\":2025", StringComparison.Ordinal)),
        'f' => LoopbackHttpServer.Ok(Good.Replace("\"year\":2026", "\"year\":2037", StringComparison.Ordinal)),
        'h' => LoopbackHttpServer.Reply.Large(1 << 20, declareLength: false),
        _ => LoopbackHttpServer.Ok("<html>busy</html>"),
    };

    private static string Red(int attempt, string error = "HTTP/1.1 500 Internal Server Error") =>
        $"<color=red>Server time error: {error} | Try: {attempt}/3</color>";

    /// <summary>
    /// Keeps only the fetcher's own lines, in order, so other engine output can't upset the
    /// comparison. The match is case-sensitive, hence one test for the success line and one for
    /// errors and rejections.
    /// </summary>
    private static List<string> TimeLines(HeadlessHost host) =>
        host.Context.Log.Lines.Select(l => l.Text).Where(t => t.Contains("SERVER TIME", StringComparison.Ordinal)
            || t.Contains("Server time", StringComparison.Ordinal)).ToList();

    private static ServerTimeFetcher Create(HeadlessHost host, string address)
    {
        host.Context.Clock = new ManualClock(DeviceUtc);
        var fetcher = new GameObject("ServerTimeFetcher").AddComponent<ServerTimeFetcher>();
        // These fields are set before the caller advances the host, so the first request already
        // goes to the loopback address.
        fetcher.timeAPIUrl = address;
        // A fixed window, so the cases do not depend on the day the game was built.
        fetcher.earliestTime = Earliest;
        // The window ends on 2036-01-01, so a reply from 2037 falls after it and one from 2025
        // falls before its start.
        fetcher.latestTime = Earliest.AddYears(ServerTimeFetcher.MaxYearsAhead);
        return fetcher;
    }

    [Theory]
    [InlineData("eee", "r1 r2 r3", 3)]
    [InlineData("g", "ok", 1)]
    [InlineData("eg", "r1 ok", 2)]
    [InlineData("bmb", "", 3)]
    [InlineData("beg", "r2 ok", 3)]
    public void Up_to_three_tries_each_failure_logged_and_a_good_reply_sets_the_time(string replies, string lines, int requests)
    {
        using var server = new LoopbackHttpServer(replies.Select(Of).ToArray());
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        using var transport = new HttpWebTransport();
        host.Context.Web.Transport = transport;
        var fetcher = Create(host, server.Address);
        // Long enough for three tries and the two half-second waits between them.
        host.Advance(2.5);

        // "r2" becomes the error line for try 2, as '2' - '0' is 2. An unusable body uses up a try
        // without adding a line here: "beg" makes three requests but expects only "r2 ok", and
        // "bmb" expects none.
        var expected = lines.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l == "ok" ? "<color=green>SERVER TIME: 03/04/2026 05:06:07</color>" : Red(l[1] - '0'));
        Assert.Equal(expected, TimeLines(host));
        Assert.Equal(requests, server.Targets.Count);
        Assert.All(server.Targets, t => Assert.Equal("/api/Time/current/zone?timeZone=UTC", t));
        Assert.Equal(lines.EndsWith("ok", StringComparison.Ordinal) ? ServiceUtc : DeviceUtc, fetcher.ServerTime);
    }

    [Fact]
    public void A_failed_try_waits_half_a_second_before_the_next_and_play_time_advances_the_time()
    {
        using var server = new LoopbackHttpServer(LoopbackHttpServer.Error500, LoopbackHttpServer.Ok(Good));
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        using var transport = new HttpWebTransport();
        host.Context.Web.Transport = transport;
        var fetcher = Create(host, server.Address + "/");
        Assert.True(host.AdvanceUntil(() => TimeLines(host).Count == 1, 1));
        // 0.45 s is just short of the half-second wait and the further 0.1 s takes it to 0.55 s,
        // so the second request has to start between these two checks.
        host.Advance(0.45);
        Assert.Single(server.Targets);
        host.Advance(0.1);
        Assert.Equal(2, server.Targets.Count);
        host.Step(2);
        Assert.Equal(ServiceUtc, fetcher.ServerTime);

        var before = fetcher.playTime;
        host.Advance(2);
        Assert.Equal(before + 2, fetcher.playTime, 3);
        // ServerTime stays at the moment the service gave, and GetTime adds the play time to it.
        Assert.Equal(ServiceUtc.AddSeconds(fetcher.playTime), fetcher.GetTime());
        // Only 2 s were advanced since before was read, so passing 2.5 s shows that play time had
        // been counting during the failed try and its wait as well.
        Assert.True(fetcher.GetTime() > ServiceUtc.AddSeconds(2.5));
    }

    [Fact]
    public void The_headless_host_never_reaches_the_service_and_keeps_the_device_time()
    {
        using var server = new LoopbackHttpServer(LoopbackHttpServer.Ok(Good));
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        // No transport is assigned here, so the fetcher tries three times as usual but nothing
        // arrives at the server.
        var fetcher = Create(host, server.Address);
        host.Advance(2.5);
        Assert.Empty(server.Targets);
        Assert.Equal(new[] { Red(1, "offline"), Red(2, "offline"), Red(3, "offline") }, TimeLines(host));
        Assert.Equal(DeviceUtc, fetcher.ServerTime);
    }

    [Theory]
    [InlineData("oog", "o1 o2 ok", 3)]
    [InlineData("fg", "f1 ok", 2)]
    [InlineData("hhh", "h1 h2 h3", 3)]
    public void A_time_before_the_build_or_years_after_it_and_an_oversized_reply_are_refused_with_one_line_each(string replies, string lines, int requests)
    {
        using var server = new LoopbackHttpServer(replies.Select(Of).ToArray());
        using var host = HeadlessHost.CreateTemporary();
        using var entered = host.Enter();
        using var transport = new HttpWebTransport();
        host.Context.Web.Transport = transport;
        var fetcher = Create(host, server.Address);
        host.Advance(2.5);

        // The list patterns split "o1" into the kind and the try number, which goes into the
        // message as a character. The last arm takes "h1" to "h3", where the reply is cut off at
        // 4096 bytes and reported as an error, not as a rejected time.
        var expected = lines.Split(' ').Select(l => l switch
        {
            "ok" => "<color=green>SERVER TIME: 03/04/2026 05:06:07</color>",
            ['o', var i] => $"<color=red>Server time rejected: 03/04/2025 05:06:07 is before this build (2026-01-01) | Try: {i}/3</color>",
            ['f', var i] => $"<color=red>Server time rejected: 03/04/2037 05:06:07 is more than 10 years after this build (2026-01-01) | Try: {i}/3</color>",
            _ => Red(l[1] - '0', "Reply body larger than 4096 bytes"),
        });
        Assert.Equal(expected, TimeLines(host));
        Assert.Equal(requests, server.Targets.Count);
        Assert.Equal(lines.EndsWith("ok", StringComparison.Ordinal) ? ServiceUtc : DeviceUtc, fetcher.ServerTime);
    }

    [Fact]
    public void By_default_a_plausible_time_lies_between_the_build_date_and_ten_years_after_it()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var entered = host.Enter();
        var fetcher = new GameObject("ServerTimeFetcher").AddComponent<ServerTimeFetcher>();
        Assert.True(GameInfo.BuildDate.Year >= 2026);
        Assert.Equal(DateTimeKind.Utc, GameInfo.BuildDate.Kind);
        Assert.Equal((GameInfo.BuildDate, GameInfo.BuildDate.AddYears(10)), (fetcher.earliestTime, fetcher.latestTime));
    }

    /// <summary>
    /// A missing or blank variable falls back to the public service. The lookup returns "wrong" for
    /// any other name, so reading a different variable would fail each case.
    /// </summary>
    [Theory]
    [InlineData(null, "https://timeapi.io")]
    [InlineData("  ", "https://timeapi.io")]
    [InlineData("http://127.0.0.1:8080", "http://127.0.0.1:8080")]
    public void The_service_address_comes_from_the_environment_when_it_names_one(string? set, string address) =>
        Assert.Equal(address, ServerTimeFetcher.ResolveAddress(name => name == "TRAMTANGLE_TIME_SERVICE" ? set : "wrong"));
}
