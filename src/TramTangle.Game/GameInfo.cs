using System.Reflection;

namespace TramTangle.Game;

/// <summary>Facts about this build of the game.</summary>
public static class GameInfo
{
    public const string Title = "Tram Tangle";

    /// <summary>The app's version string, from the assembly's informational version (no build suffix).</summary>
    public static string Version { get; } = ReadVersion();

    /// <summary>The day this build was made (UTC midnight), stamped by the build.</summary>
    public static DateTime BuildDate { get; } = ReadBuildDate();

    // A build without the stamp (none of ours) falls back to the first day of this code.
    private static readonly DateTime Unstamped = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private static DateTime ReadBuildDate()
    {
        var stamp = typeof(GameInfo).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "BuildDate")?.Value;
        return DateTime.TryParseExact(stamp, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture,
            System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal, out var date)
            ? DateTime.SpecifyKind(date, DateTimeKind.Utc) : Unstamped;
    }

    private static string ReadVersion()
    {
        var info = typeof(GameInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(info)) return typeof(GameInfo).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        var plus = info.IndexOf('+');
        return plus >= 0 ? info[..plus] : info;
    }
}
