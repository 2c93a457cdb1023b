using System.Globalization;

namespace TramTangle.Game.Effects;

/// <summary>The processor frequency (MHz) and system memory (MB) of a device; null where unknown.</summary>
public readonly record struct DeviceFigures(int? FrequencyMHz, int? MemoryMB)
{
    /// <summary>This machine's figures: the processor's top frequency and the memory the system
    /// has. On Linux they come from /sys and /proc; elsewhere (or where those cannot be read) the
    /// memory comes from the runtime and the frequency stays unknown.</summary>
    public static DeviceFigures OfThisMachine() => new(ReadFrequency(), ReadMemory());

    private static int? ReadFrequency()
    {
        // The rated top frequency where the kernel offers it (in kHz), else the fastest core now.
        if (TryRead("/sys/devices/system/cpu/cpu0/cpufreq/cpuinfo_max_freq") is { } khz
            && long.TryParse(khz.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var k) && k > 0)
            return (int)(k / 1000);
        return TryRead("/proc/cpuinfo") is { } cpuinfo ? ParseCpuInfo(cpuinfo) : null;
    }

    private static int? ReadMemory()
    {
        if (TryRead("/proc/meminfo") is { } meminfo && ParseMemInfo(meminfo) is { } mb) return mb;
        var bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return bytes > 0 ? (int)(bytes / (1024 * 1024)) : null;
    }

    /// <summary>The highest "cpu MHz" line of a /proc/cpuinfo text, rounded; null when there is none.</summary>
    public static int? ParseCpuInfo(string text)
    {
        double best = 0;
        foreach (var line in text.Split('\n'))
        {
            if (!line.StartsWith("cpu MHz", StringComparison.Ordinal)) continue;
            var colon = line.IndexOf(':');
            if (colon > 0 && double.TryParse(line.AsSpan(colon + 1).Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var mhz))
                best = Math.Max(best, mhz);
        }
        return best > 0 ? (int)Math.Round(best) : null;
    }

    /// <summary>The "MemTotal" of a /proc/meminfo text in MB; null when there is none.</summary>
    public static int? ParseMemInfo(string text)
    {
        foreach (var line in text.Split('\n'))
        {
            if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
            var parts = line.Split(' ', '\t').Where(p => p.Length > 0).ToArray();
            if (parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var kb) && kb > 0)
                return (int)(kb / 1024);
        }
        return null;
    }

    private static string? TryRead(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
