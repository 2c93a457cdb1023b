using System.Reflection;

namespace TramTangle.Game;

/// <summary>Facts about this build of the game.</summary>
public static class GameInfo
{
    public const string Title = "Tram Tangle";

    /// <summary>The app's version string, from the assembly's informational version (no build suffix).</summary>
    public static string Version { get; } = ReadVersion();

    private static string ReadVersion()
    {
        var info = typeof(GameInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(info)) return typeof(GameInfo).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        var plus = info.IndexOf('+');
        return plus >= 0 ? info[..plus] : info;
    }
}
