namespace TramTangle.Engine.Net;

/// <summary>Requests over <see cref="HttpClient"/>. A reply outside 2xx is an error named by its status line.</summary>
public sealed class HttpWebTransport : IWebTransport, IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    private readonly HttpClient client;

    public HttpWebTransport(TimeSpan? timeout = null)
    {
        client = new HttpClient { Timeout = timeout ?? DefaultTimeout };
    }

    public TimeSpan Timeout => client.Timeout;

    public async Task<WebReply> GetAsync(string url, CancellationToken cancellation)
    {
        try
        {
            using var response = await client.GetAsync(url, cancellation).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync(cancellation).ConfigureAwait(false);
            var code = (long)response.StatusCode;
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
        catch (Exception e) when (e is HttpRequestException or InvalidOperationException or UriFormatException)
        {
            return WebReply.Failed(e.Message);
        }
    }

    public void Dispose() => client.Dispose();
}
