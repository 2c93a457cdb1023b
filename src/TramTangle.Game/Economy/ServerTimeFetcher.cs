using System.Collections;
using System.Globalization;
using System.Text.Json;
using TramTangle.Engine.Timing;
using TramTangle.Game.Core;

namespace TramTangle.Game.Economy;

/// <summary>
/// Fetches the current UTC time from a time service once per run (three tries) and keeps it,
/// advanced by the frame time since, for callers that must not trust the device's clock. The
/// reply is capped and parsed off the frame; a time that cannot be true is refused.
/// </summary>
public sealed class ServerTimeFetcher : RunLongSingleton<ServerTimeFetcher>
{
    public const string DefaultAddress = "https://timeapi.io";
    public const string AddressVariable = "TRAMTANGLE_TIME_SERVICE";
    public const string TimePath = "/api/Time/current/zone?timeZone=UTC";
    public const int Attempts = 3;
    public const float RetryDelay = 0.5f;

    /// <summary>Replies past this many bytes are refused unread; a real one is a few hundred.</summary>
    public const int MaxReplyBytes = 4096;

    /// <summary>How far after the build a replied time may lie.</summary>
    public const int MaxYearsAhead = 10;

    /// <summary>The time service's address; set it before the component starts to ask elsewhere.</summary>
    public string timeAPIUrl = ResolveAddress(Environment.GetEnvironmentVariable);

    /// <summary>Times outside this window are refused: no true clock reads before the game was built.</summary>
    public DateTime earliestTime = GameInfo.BuildDate;
    public DateTime latestTime = GameInfo.BuildDate.AddYears(MaxYearsAhead);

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
            // The reply is read and parsed off the frame; only its date comes back here.
            var request = Context.Web.Get(RequestUrl, MaxReplyBytes, TryRead);
            yield return new WaitUntil(() => request.IsDone);
            if (request.Error == null && request.Value is { } time)
            {
                if (Implausible(time) is not { } why)
                {
                    ServerTime = time;
                    Context.Log.Info("<color=green>SERVER TIME: " + time + "</color>");
                    request.Dispose();
                    yield break;
                }
                Context.Log.Warning("<color=red>Server time rejected: " + time + " " + why + " | Try: " + i + "/" + Attempts + "</color>");
            }
            if (request.Error != null)
                Context.Log.Warning("<color=red>Server time error: " + request.Error + " | Try: " + i + "/" + Attempts + "</color>");
            request.Dispose();
            yield return new WaitForSeconds(RetryDelay);
        }
    }

    /// <summary>Why a replied time cannot be true, or null when it can.</summary>
    private string? Implausible(DateTime time)
    {
        var built = earliestTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        if (time < earliestTime) return $"is before this build ({built})";
        if (time > latestTime) return $"is more than {MaxYearsAhead} years after this build ({built})";
        return null;
    }

    private static DateTime? TryRead(string body)
    {
        try
        {
            var reply = JsonSerializer.Deserialize<TimeApiResponse>(body);
            if (reply == null) return null;
            return new DateTime(reply.year, reply.month, reply.day, reply.hour, reply.minute, reply.seconds, DateTimeKind.Utc);
        }
        catch (Exception e) when (e is JsonException or ArgumentOutOfRangeException or NotSupportedException)
        {
            return null;
        }
    }
}
