using System.Text;

namespace TramTangle.Engine.Net;

/// <summary>
/// Requests over <see cref="HttpClient"/>. A reply outside 2xx is an error named by its status line.
/// The body is streamed and never read past the caller's cap, so a huge or endless reply costs
/// no more than the cap; the timeout covers the body as well as the headers.
/// </summary>
public sealed class HttpWebTransport : IWebTransport, IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    private readonly HttpClient client;

    public HttpWebTransport(TimeSpan? timeout = null)
    {
        client = new HttpClient { Timeout = timeout ?? DefaultTimeout };
    }

    public TimeSpan Timeout => client.Timeout;

    public static string TooLarge(int maxBodyBytes) => $"Reply body larger than {maxBodyBytes} bytes";

    public async Task<WebReply> GetAsync(string url, int maxBodyBytes, CancellationToken cancellation)
    {
        // The client's own timeout ends at the headers once the body is streamed: this one runs on.
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        timeout.CancelAfter(client.Timeout);
        try
        {
            using var response = await client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            var code = (long)response.StatusCode;
            if (response.Content.Headers.ContentLength > maxBodyBytes) return new WebReply(TooLarge(maxBodyBytes), "", code);
            var body = await ReadAtMost(response.Content, maxBodyBytes, timeout.Token).ConfigureAwait(false);
            if (body == null) return new WebReply(TooLarge(maxBodyBytes), "", code);
            var text = Decode(body, response.Content.Headers.ContentType?.CharSet);
            if (response.IsSuccessStatusCode) return new WebReply(null, text, code);
            return new WebReply($"HTTP/{response.Version} {code} {response.ReasonPhrase}", text, code);
        }
        catch (OperationCanceledException) when (!cancellation.IsCancellationRequested)
        {
            return WebReply.Failed("Request timeout");
        }
        catch (OperationCanceledException)
        {
            return WebReply.Failed("Request aborted");
        }
        catch (Exception e) when (e is HttpRequestException or InvalidOperationException or UriFormatException or IOException)
        {
            return WebReply.Failed(e.Message);
        }
    }

    /// <summary>The body's bytes, or null as soon as it turns out longer than the cap.</summary>
    private static async Task<byte[]?> ReadAtMost(HttpContent content, int maxBodyBytes, CancellationToken cancellation)
    {
        await using var stream = await content.ReadAsStreamAsync(cancellation).ConfigureAwait(false);
        var kept = new MemoryStream();
        var buffer = new byte[Math.Min(maxBodyBytes + 1, 16 * 1024)];
        while (true)
        {
            var n = await stream.ReadAsync(buffer, cancellation).ConfigureAwait(false);
            if (n == 0) return kept.ToArray();
            if (kept.Length + n > maxBodyBytes) return null;
            kept.Write(buffer, 0, n);
        }
    }

    private static string Decode(byte[] body, string? charset)
    {
        var encoding = Encoding.UTF8;
        if (!string.IsNullOrWhiteSpace(charset))
        {
            try
            {
                encoding = Encoding.GetEncoding(charset.Trim('"'));
            }
            catch (ArgumentException)
            {
                // An unknown charset: read it as UTF-8, as most services mean.
            }
        }
        using var reader = new StreamReader(new MemoryStream(body), encoding, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    public void Dispose() => client.Dispose();
}
