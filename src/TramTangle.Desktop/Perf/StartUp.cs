using System.Diagnostics;
using System.Globalization;

namespace TramTangle.Desktop.Perf;

/// <summary>How long the program has been running, for the start-up figure.</summary>
public static class StartUp
{
    /// <summary>A launcher that wants an exact start sets this to its <see cref="Stopwatch.GetTimestamp"/>
    /// just before it starts the program (the clock is the system's monotonic one, shared by processes).</summary>
    public const string LaunchTimestampVariable = "TRAMTANGLE_LAUNCH_TIMESTAMP";

    public static double MillisecondsSinceProcessStart()
    {
        var now = Stopwatch.GetTimestamp();
        if (long.TryParse(Environment.GetEnvironmentVariable(LaunchTimestampVariable), NumberStyles.None,
                CultureInfo.InvariantCulture, out var launched) && launched > 0 && launched <= now)
            return (now - launched) * 1000.0 / Stopwatch.Frequency;
        // The system keeps the start time to a hundredth of a second.
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }
}
