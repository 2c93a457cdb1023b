/*
 * Checks the life of a web request: Get starts it, a transport produces the reply on other
 * threads, and the host's next step makes the result visible to game code. The first two tests use
 * no network, relying on the offline default and on a transport completed by hand. The rest send
 * real HTTP to a loopback server and cover statuses, the body cap and parsing. Their single Step
 * call is enough because a headless frame waits for pending replies up to a limit.
 */
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Net;

namespace TramTangle.Tests.Engine.Net;

[Collection(LoopbackCollection.Name)]
public class WebServiceTests
{
    /// <summary>
    /// Returns one task that the test completes itself, ignoring the address, the cap and the
    /// cancellation token.
    /// </summary>
    private sealed class PendingTransport : IWebTransport
    {
        /// <summary>
        /// With this option SetResult queues the continuations instead of running them inside the
        /// call on the worker thread.
        /// </summary>
        public readonly TaskCompletionSource<WebReply> Reply = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public Task<WebReply> GetAsync(string url, int maxBodyBytes, CancellationToken cancellation) => Reply.Task;
    }

    [Fact]
    public void The_headless_host_is_offline_by_default_and_a_request_fails_at_once()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var request = host.Context.Web.Get("http://127.0.0.1:1/never");
        // The failure is complete when Get returns: no step is needed and nothing counts as in
        // flight.
        Assert.True(request.IsDone);
        Assert.Equal("offline", request.Error);
        Assert.Equal(0, host.Context.Web.InFlightCount);
    }

    [Fact]
    public void A_reply_finished_on_another_thread_is_seen_only_at_the_start_of_the_next_frame()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var transport = new PendingTransport();
        host.Context.Web.Transport = transport;
        var request = host.Context.Web.Get("http://example.invalid/x");
        Assert.Equal(1, host.Context.Web.InFlightCount);
        var limit = host.WebReplyWaitLimit;
        host.WebReplyWaitLimit = TimeSpan.Zero; // this reply does not come by itself: don't wait for it
        host.Step();
        Assert.False(request.IsDone);
        // Restored before the reply is set, so the second Step may wait for continuations that are
        // still queued when the worker has ended.
        host.WebReplyWaitLimit = limit;

        var worker = new Thread(() => transport.Reply.SetResult(new WebReply(null, "body", 200)));
        worker.Start();
        worker.Join();
        // The reply exists by now, but a request must not change state in the middle of a frame.
        Assert.False(request.IsDone);
        host.Step();
        Assert.True(request.IsDone);
        Assert.Null(request.Error);
        Assert.Equal("body", request.Text);
        Assert.Equal(0, host.Context.Web.InFlightCount);
    }

    [Theory]
    [InlineData(200, "OK", null)]
    [InlineData(500, "Internal Server Error", "HTTP/1.1 500 Internal Server Error")]
    [InlineData(404, "Not Found", "HTTP/1.1 404 Not Found")]
    public void Over_http_a_headless_frame_waits_for_the_reply_and_a_status_outside_2xx_is_an_error(int status, string reason, string? error)
    {
        // The using variables are disposed in reverse order: the transport goes before the host,
        // and the server last.
        using var server = new LoopbackHttpServer(new LoopbackHttpServer.Reply(status, reason, "{\"a\":1}"));
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        using var transport = new HttpWebTransport();
        host.Context.Web.Transport = transport;
        var request = host.Context.Web.Get(server.Address + "/path?q=1");
        Assert.False(request.IsDone);
        host.Step();
        Assert.True(request.IsDone);
        Assert.Equal(error, request.Error);
        Assert.Equal(status, request.ResponseCode);
        // The body stays readable when the status is an error, so callers can still look at what
        // the server sent.
        Assert.Equal("{\"a\":1}", request.Text);
        Assert.Equal(new[] { "/path?q=1" }, server.Targets);
        request.Dispose();
    }

    /// <summary>
    /// With a declared length the size is known from the headers; without one the excess shows only
    /// while the body is being read. Both must end in the same error.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Over_http_a_body_past_the_cap_is_an_error_and_the_transport_stops_reading_it(bool declaredLength)
    {
        // 64 MiB, far above the 4096-byte cap, so a transport that read on to the end would be
        // clearly visible in the server's count.
        const long size = 64L << 20;
        using var server = new LoopbackHttpServer(LoopbackHttpServer.Reply.Large(size, declaredLength));
        using var host = HeadlessHost.CreateTemporary();
        using var transport = new HttpWebTransport();
        host.Context.Web.Transport = transport;
        var request = host.Context.Web.Get(server.Address + "/big", maxBodyBytes: 4096);
        host.Step();
        Assert.True(request.IsDone);
        Assert.Equal("Reply body larger than 4096 bytes", request.Error);
        Assert.Equal("", request.Text);
        Assert.Equal(200, request.ResponseCode);
        // The server gives up once the client hangs up: far less than the whole body went out.
        Assert.True(server.WaitForReply(TimeSpan.FromSeconds(10)));
        // The limit is 16 MiB rather than 4096 bytes because the server counts what it hands to
        // the socket, and buffers on both sides take in data the client never reads. The wait
        // above comes first so that the count is final.
        Assert.InRange(server.BodyBytesSent, 0, size / 4);
        request.Dispose();
    }

    [Fact]
    public void A_reply_within_the_cap_is_parsed_off_the_main_thread_and_its_value_seen_on_the_next_frame()
    {
        using var server = new LoopbackHttpServer(LoopbackHttpServer.Ok("{\"a\":1}"));
        using var host = HeadlessHost.CreateTemporary();
        using var transport = new HttpWebTransport();
        host.Context.Web.Transport = transport;
        var main = Environment.CurrentManagedThreadId;
        // Starts as the main thread's id, so the NotEqual check below also fails if the parser
        // never runs.
        var parsedOn = main;
        // The body is exactly 7 bytes long, so a cap of 7 also shows that a body just at the limit
        // is accepted.
        var request = host.Context.Web.Get(server.Address + "/x", 7, body =>
        {
            parsedOn = Environment.CurrentManagedThreadId;
            return body.Length;
        });
        Assert.False(request.IsDone);
        host.Step();
        Assert.True(request.IsDone);
        Assert.Null(request.Error);
        Assert.Equal(7, request.Value);
        Assert.NotEqual(main, parsedOn);
        request.Dispose();
    }

    [Fact]
    public void A_parser_that_throws_makes_the_request_an_error_and_an_offline_failure_is_not_parsed()
    {
        using var server = new LoopbackHttpServer(LoopbackHttpServer.Ok("not json"));
        using var host = HeadlessHost.CreateTemporary();
        // If this parser did run, its exception would replace the "offline" error checked below.
        var offline = host.Context.Web.Get<int>("http://127.0.0.1:1/never", 64, _ => throw new InvalidOperationException("never called"));
        Assert.True(offline.IsDone);
        Assert.Equal("offline", offline.Error);

        using var transport = new HttpWebTransport();
        host.Context.Web.Transport = transport;
        var request = host.Context.Web.Get<int>(server.Address + "/x", 64, _ => throw new FormatException("no number"));
        host.Step();
        Assert.Equal("Reply could not be read: no number", request.Error);
        // A failed parse leaves the value at its default, 0 for int, so callers must check Error
        // before using it.
        Assert.Equal(0, request.Value);
    }
}
