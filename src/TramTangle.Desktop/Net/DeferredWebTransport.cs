using TramTangle.Engine.Net;

namespace TramTangle.Desktop.Net;

/// <summary>
/// HTTP made when the first request is sent, on a worker thread: the HTTP and TLS code is loaded
/// and compiled there, not on the window's thread while the first frame is being made.
/// </summary>
public sealed class DeferredWebTransport : IWebTransport, IDisposable
{
    private readonly Lazy<HttpWebTransport> inner = new(() => new HttpWebTransport(), LazyThreadSafetyMode.ExecutionAndPublication);

    public Task<WebReply> GetAsync(string url, int maxBodyBytes, CancellationToken cancellation) =>
        Task.Run(() => inner.Value.GetAsync(url, maxBodyBytes, cancellation), CancellationToken.None);

    public void Dispose()
    {
        if (inner.IsValueCreated) inner.Value.Dispose();
    }
}
