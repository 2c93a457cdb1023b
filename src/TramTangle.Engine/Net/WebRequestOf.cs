namespace TramTangle.Engine.Net;

/// <summary>
/// A request whose successful body is turned into a value off the main thread, so a slow parse
/// never holds up a frame. A parser that throws makes the request an error.
/// </summary>
public sealed class WebRequest<T> : WebRequest
{
    private readonly Func<string, T> parse;

    internal WebRequest(string url, Func<string, T> parse) : base(url) => this.parse = parse;

    /// <summary>The parsed body; the default until the request is done, and after an error.</summary>
    public T? Value { get; private set; }

    internal override bool ParsesOffFrame(WebReply reply) => reply.Error == null;

    internal override Action Prepare(WebReply reply)
    {
        if (reply.Error != null) return () => Complete(reply);
        try
        {
            var value = parse(reply.Text);
            return () =>
            {
                Value = value;
                Complete(reply);
            };
        }
        catch (Exception e)
        {
            var failed = reply with { Error = "Reply could not be read: " + e.Message };
            return () => Complete(failed);
        }
    }
}
