using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace TramTangle.Tests.Engine.Net;

/// <summary>
/// A tiny HTTP server on 127.0.0.1 and a free port: answers each request with the next scripted
/// reply (the last one repeats) and records the request targets it saw.
/// </summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    public readonly record struct Reply(int Status, string Reason, string Body);

    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly Reply[] replies;
    private readonly CancellationTokenSource stop = new();
    private int served;

    public LoopbackHttpServer(params Reply[] replies)
    {
        this.replies = replies;
        listener.Start();
        _ = Task.Run(ServeAsync);
    }

    public string Address => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";

    public ConcurrentQueue<string> Targets { get; } = new();

    public static Reply Error500 => new(500, "Internal Server Error", "oops");
    public static Reply Ok(string body) => new(200, "OK", body);

    private async Task ServeAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception)
            {
                return;
            }
            using (client)
            {
                var stream = client.GetStream();
                var head = await ReadHeadAsync(stream);
                var target = head.Split(' ').ElementAtOrDefault(1) ?? "";
                Targets.Enqueue(target);
                var r = replies[Math.Min(Interlocked.Increment(ref served) - 1, replies.Length - 1)];
                var body = Encoding.UTF8.GetBytes(r.Body);
                var text = $"HTTP/1.1 {r.Status} {r.Reason}\r\nContent-Type: application/json\r\n" +
                           $"Content-Length: {body.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(text));
                await stream.WriteAsync(body);
            }
        }
    }

    private static async Task<string> ReadHeadAsync(NetworkStream stream)
    {
        var seen = new StringBuilder();
        var buffer = new byte[1024];
        while (!seen.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            var n = await stream.ReadAsync(buffer);
            if (n == 0) break;
            seen.Append(Encoding.ASCII.GetString(buffer, 0, n));
        }
        return seen.ToString();
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}
