namespace TramTangle.Desktop;

/// <summary>
/// Opening a window without a display kills the process inside the native library, beyond any
/// exception handler, so the program looks before it opens one.
/// </summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage = "No display found: set DISPLAY or run under xvfb-run -a";

    public static bool HasDisplay(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrWhiteSpace(environment("DISPLAY")) || !string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"));
    }

    /// <summary>xvfb-run keeps its authority file in its own temporary folder; there is no window
    /// manager there to place the window, so the host puts it at the origin.</summary>
    public static bool IsVirtualFramebuffer(Func<string, string?> environment) =>
        environment("XAUTHORITY")?.Contains("xvfb-run", StringComparison.Ordinal) == true;
}
