using System.Collections;
using System.Text.Json;
using TramTangle.Engine.Timing;
using TramTangle.Game.Core;

namespace TramTangle.Game.Economy;

/// <summary>
/// Fetches the current UTC time from a time service once per run (three tries) and keeps it,
/// advanced by the frame time since, for callers that must not trust the device's clock.
/// </summary>
public sealed class ServerTimeFetcher : RunLongSingleton<ServerTimeFetcher>
{
    public const string DefaultAddress = "https://timeapi.io";
    public const string AddressVariable = "TRAMTANGLE_TIME_SERVICE";
    public const string TimePath = "/api/Time/current/zone?timeZone=UTC";
    public const int Attempts = 3;
    public const float RetryDelay = 0.5f;

    /// <summary>The time service's address; set it before the component starts to ask elsewhere.</summary>
    public string timeAPIUrl = ResolveAddress(Environment.GetEnvironmentVariable);

    public float playTime;

    /// <summary>The last fetched UTC time; the device's UTC time until a fetch succeeds.</summary>
    public DateTime ServerTime { get; private set; }

    public DateTime GetTime() => ServerTime.AddSeconds(playTime);

    /// <summary>The environment's address when it names one, else the default service.</summary>
    public static string ResolveAddress(Func<string, string?> environment)
    {
        var set = environment(AddressVariable);
        return string.IsNullOrWhiteSpace(set) ? DefaultAddress : set.Trim();
    }

    public string RequestUrl => timeAPIUrl.TrimEnd('/') + TimePath;

    protected override void Start()
    {
        if (!IsTheInstance) return;
        ServerTime = Context.Clock.UtcNow;
        StartCoroutine(Fetch());
    }

    protected override void Update() => playTime += Time.DeltaTime;

    private IEnumerator Fetch()
    {
        for (var i = 1; i <= Attempts; i++)
        {
            var request = Context.Web.Get(RequestUrl);
            yield return new WaitUntil(() => request.IsDone);
            if (request.Error == null && TryRead(request.Text, out var time))
            {
                ServerTime = time;
                Context.Log.Info("<color=green>SERVER TIME: " + time + "</color>");
                request.Dispose();
                yield break;
            }
            if (request.Error != null)
                Context.Log.Warning("<color=red>Server time error: " + request.Error + " | Try: " + i + "/" + Attempts + "</color>");
            request.Dispose();
            yield return new WaitForSeconds(RetryDelay);
        }
    }

    private static bool TryRead(string body, out DateTime time)
    {
        time = default;
        try
        {
            var reply = JsonSerializer.Deserialize<TimeApiResponse>(body);
            if (reply == null) return false;
            time = new DateTime(reply.year, reply.month, reply.day, reply.hour, reply.minute, reply.seconds, DateTimeKind.Utc);
            return true;
        }
        catch (Exception e) when (e is JsonException or ArgumentOutOfRangeException or NotSupportedException)
        {
            return false;
        }
    }
}
