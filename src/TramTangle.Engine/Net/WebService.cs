using TramTangle.Engine.Hosting;

namespace TramTangle.Engine.Net;

/// <summary>
/// The host's web requests. Replies that finish on other threads are handed to the main loop, so a
/// request is only ever seen to finish between frames.
/// </summary>
public sealed class WebService
{
    private readonly EngineContext context;
    private readonly List<Task> inFlight = new();

    internal WebService(EngineContext context, IWebTransport transport)
    {
        this.context = context;
        Transport = transport;
    }

    /// <summary>How requests are sent; a host may swap it (tests give the headless host a real one).</summary>
    public IWebTransport Transport { get; set; }

    /// <summary>Requests whose reply has not reached the main loop yet.</summary>
    public int InFlightCount
    {
        get
        {
            Prune();
            return inFlight.Count;
        }
    }

    /// <summary>Bodies larger than this are refused unless a caller names its own cap.</summary>
    public const int DefaultMaxBodyBytes = 1 << 20;

    public WebRequest Get(string url, int maxBodyBytes = DefaultMaxBodyBytes) => Send(new WebRequest(url), maxBodyBytes);

    /// <summary>A request whose body is parsed off the main thread; see <see cref="WebRequest{T}.Value"/>.</summary>
    public WebRequest<T> Get<T>(string url, int maxBodyBytes, Func<string, T> parse) => Send(new WebRequest<T>(url, parse), maxBodyBytes);

    private TRequest Send<TRequest>(TRequest request, int maxBodyBytes) where TRequest : WebRequest
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBodyBytes);
        Prune();
        var url = request.Url;
        Task<WebReply> task;
        try
        {
            task = Transport.GetAsync(url, maxBodyBytes, request.Token);
        }
        catch (Exception e)
        {
            request.Complete(WebReply.Failed(e.Message));
            return request;
        }
        if (task.IsCompleted)
        {
            var reply = ReplyOf(task);
            if (!request.ParsesOffFrame(reply))
            {
                request.Complete(reply);
                return request;
            }
            task = Task.FromResult(reply);
        }
        inFlight.Add(task.ContinueWith(t =>
            {
                var complete = request.Prepare(ReplyOf(t));
                context.Post(complete);
            },
            CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default));
        return request;
    }

    /// <summary>Blocks until every reply in flight has been handed to the main loop, or the limit passes.</summary>
    internal void WaitForReplies(TimeSpan limit)
    {
        Prune();
        if (inFlight.Count == 0) return;
        Task.WaitAll(inFlight.ToArray(), limit);
        Prune();
    }

    private void Prune() => inFlight.RemoveAll(t => t.IsCompleted);

    private static WebReply ReplyOf(Task<WebReply> task) =>
        task.Status == TaskStatus.RanToCompletion ? task.Result
        : task.IsCanceled ? WebReply.Failed("Request aborted")
        : WebReply.Failed(task.Exception?.GetBaseException().Message ?? "Request failed");
}
