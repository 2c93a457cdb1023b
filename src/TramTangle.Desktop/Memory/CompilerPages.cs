using System.Globalization;
using System.Runtime.InteropServices;

namespace TramTangle.Desktop.Memory;

/// <summary>
/// The machine code of the software renderer's shader compiler (libLLVM, loaded with the OpenGL
/// driver). It runs only when the renderer meets a drawing state it has not compiled yet, mostly
/// in a scene's first frames, and leaves about 50 MB of its code pages mapped in the process.
/// <see cref="Release"/> unmaps them: they are clean pages of a read-only, executable mapping of
/// the library's file, so nothing is lost; the system keeps them in its file cache, and the next
/// compile maps back the pages it runs.
/// </summary>
public sealed partial class CompilerPages
{
    /// <summary>How often the pages are let go (on a worker: about 0.02 ms when none came back, 1–2 ms
    /// after a compile).</summary>
    public const int ReleaseEveryFrames = 60;

    private const int MadviseDontNeed = 4;

    private readonly (nint Start, nint Length)[] ranges;

    private CompilerPages((nint, nint)[] ranges) => this.ranges = ranges;

    public IReadOnlyList<(nint Start, nint Length)> Ranges => ranges;

    /// <summary>The compiler's executable mappings in this process, or null when none is loaded
    /// (another renderer, another system).</summary>
    public static CompilerPages? Find(string library = "libLLVM") =>
        OperatingSystem.IsLinux() && File.Exists("/proc/self/maps") ? Parse(File.ReadLines("/proc/self/maps"), library) : null;

    /// <summary>The executable, private file mappings of the library (by the start of its file name)
    /// among the lines of a maps file.</summary>
    public static CompilerPages? Parse(IEnumerable<string> mapsLines, string library = "libLLVM")
    {
        var found = new List<(nint, nint)>();
        foreach (var line in mapsLines)
        {
            // start-end perms offset device inode path
            var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length < 6 || fields[1] != "r-xp") continue;
            if (!Path.GetFileName(fields[5].Trim()).StartsWith(library, StringComparison.Ordinal)) continue;
            var dash = fields[0].IndexOf('-');
            if (dash <= 0) continue;
            if (!long.TryParse(fields[0].AsSpan(0, dash), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var start) ||
                !long.TryParse(fields[0].AsSpan(dash + 1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var end) ||
                end <= start)
                continue;
            found.Add(((nint)start, (nint)(end - start)));
        }
        return found.Count == 0 ? null : new CompilerPages(found.ToArray());
    }

    /// <summary>Unmaps the compiler's resident code pages; false if the system refused.</summary>
    public bool Release()
    {
        var ok = true;
        foreach (var (start, length) in ranges)
            ok &= Madvise(start, length, MadviseDontNeed) == 0;
        return ok;
    }

    [LibraryImport("libc", EntryPoint = "madvise", SetLastError = true)]
    private static partial int Madvise(nint address, nint length, int advice);
}
