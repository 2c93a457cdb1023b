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

    public WebRequest Get(string url)
    {
        Prune();
        var request = new WebRequest(url);
        Task<WebReply> task;
        try
        {
            task = Transport.GetAsync(url, request.Token);
        }
        catch (Exception e)
        {
            request.Complete(WebReply.Failed(e.Message));
            return request;
        }
        if (task.IsCompleted)
        {
            request.Complete(ReplyOf(task));
            return request;
        }
        inFlight.Add(task.ContinueWith(t => context.Post(() => request.Complete(ReplyOf(t))),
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
