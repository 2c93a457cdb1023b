namespace TramTangle.Engine.Net;

/// <summary>
/// One request. It becomes done on the main loop (at the start of a frame, or at once when the
/// transport answered within the call), so game code may poll it from a routine.
/// </summary>
public class WebRequest : IDisposable
{
    private readonly CancellationTokenSource cancellation = new();

    internal WebRequest(string url) => Url = url;

    public string Url { get; }
    public bool IsDone { get; private set; }

    /// <summary>Null on success; otherwise what went wrong.</summary>
    public string? Error { get; private set; }

    /// <summary>The reply's body (also of an error reply); empty before the end.</summary>
    public string Text { get; private set; } = "";

    public long ResponseCode { get; private set; }
    public bool IsDisposed { get; private set; }

    internal CancellationToken Token => cancellation.Token;

    /// <summary>Whether this reply still has work to do off the main thread before it completes.</summary>
    internal virtual bool ParsesOffFrame(WebReply reply) => false;

    /// <summary>Runs off the main thread; gives what completes the request on the main loop.</summary>
    internal virtual Action Prepare(WebReply reply) => () => Complete(reply);

    internal void Complete(WebReply reply)
    {
        if (IsDone) return;
        Error = reply.Error;
        Text = reply.Text;
        ResponseCode = reply.ResponseCode;
        IsDone = true;
    }

    /// <summary>Releases the request; one still in flight is aborted.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        if (!IsDone) cancellation.Cancel();
        cancellation.Dispose();
        GC.SuppressFinalize(this);
    }
}
