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
    /// <summary>A scripted reply; Filler bytes of 'x' follow the body, with or without a Content-Length.</summary>
    public readonly record struct Reply(int Status, string Reason, string Body, long Filler = 0, bool DeclareLength = true)
    {
        public static Reply Large(long bytes, bool declareLength) => new(200, "OK", "", bytes, declareLength);
    }

    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly Reply[] replies;
    private readonly CancellationTokenSource stop = new();
    private int served;
    private long bodyBytesSent;
    private readonly SemaphoreSlim replied = new(0);

    public LoopbackHttpServer(params Reply[] replies)
    {
        this.replies = replies;
        listener.Start();
        _ = Task.Run(ServeAsync);
    }

    public string Address => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";

    public ConcurrentQueue<string> Targets { get; } = new();

    /// <summary>Body bytes the server got out before each reply ended (or the client hung up).</summary>
    public long BodyBytesSent => Interlocked.Read(ref bodyBytesSent);

    /// <summary>Waits until the server has finished one more reply (sent it whole, or the client hung up).</summary>
    public bool WaitForReply(TimeSpan limit) => replied.Wait(limit);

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
                var length = r.DeclareLength ? $"Content-Length: {body.Length + r.Filler}\r\n" : "";
                var text = $"HTTP/1.1 {r.Status} {r.Reason}\r\nContent-Type: application/json\r\n" +
                           $"{length}Connection: close\r\n\r\n";
                try
                {
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(text));
                    await stream.WriteAsync(body);
                    Interlocked.Add(ref bodyBytesSent, body.Length);
                    var filler = new byte[64 * 1024];
                    Array.Fill(filler, (byte)'x');
                    for (var left = r.Filler; left > 0; left -= filler.Length)
                    {
                        var n = (int)Math.Min(left, filler.Length);
                        await stream.WriteAsync(filler.AsMemory(0, n));
                        Interlocked.Add(ref bodyBytesSent, n);
                    }
                }
                catch (IOException)
                {
                    // The client stopped reading and hung up.
                }
                replied.Release();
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
        replied.Dispose();
    }
}
