namespace TramTangle.Engine.Net;

/// <summary>What a finished request brought back: Error is null on success.</summary>
public readonly record struct WebReply(string? Error, string Text, long ResponseCode)
{
    public static WebReply Failed(string error) => new(error, "", 0);
}

/// <summary>The platform's way of sending HTTP requests. Replies may finish on any thread.</summary>
public interface IWebTransport
{
    /// <summary>A body longer than maxBodyBytes is not read past the cap: the reply is then an error.</summary>
    Task<WebReply> GetAsync(string url, int maxBodyBytes, CancellationToken cancellation);
}
