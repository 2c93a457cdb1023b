namespace TramTangle.Engine.Net;

/// <summary>No network: every request fails at once. The default of the headless host.</summary>
public sealed class OfflineWebTransport : IWebTransport
{
    public const string ErrorText = "offline";

    public static readonly OfflineWebTransport Instance = new();

    public Task<WebReply> GetAsync(string url, int maxBodyBytes, CancellationToken cancellation) =>
        Task.FromResult(WebReply.Failed(ErrorText));
}
