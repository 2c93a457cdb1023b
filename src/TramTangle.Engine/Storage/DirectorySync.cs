using System.Runtime.InteropServices;

namespace TramTangle.Engine.Storage;

/// <summary>
/// Flushes a directory's entries to disk so a rename survives power loss, not just a process
/// crash. POSIX only: .NET cannot open a directory as a file, so this goes through libc. Windows
/// journals renames itself and has no equivalent call, so there it does nothing.
/// </summary>
internal static class DirectorySync
{
    private const int ReadOnly = 0;

    // Set once if libc cannot be reached (an odd runtime); the answer is the same for the whole process.
    private static volatile bool unavailable = !(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD());

    /// <summary>False where directory flushes are skipped (Windows, or libc not reachable).</summary>
    public static bool IsAvailable => !unavailable;

    public static void Flush(string directory)
    {
        if (unavailable || ThrowawayFolders.Holds(directory)) return;
        try
        {
            var fd = Native.open(directory, ReadOnly);
            if (fd < 0) return; // nothing more we can do; the file data itself is already on disk
            try { Native.fsync(fd); }
            finally { Native.close(fd); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
        }
    }

    private static class Native
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc")]
        public static extern int close(int fd);
    }
}
