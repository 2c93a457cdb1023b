namespace TramTangle.Engine.Storage;

/// <summary>
/// Data folders whose owner deletes them when done (a headless host's temporary folder). Writes
/// under them keep their order and their all-or-nothing renames, but skip the flushes to disk that
/// only matter for surviving power loss: nobody reads such a folder after the process ends. Every
/// other folder, the game's own data included, keeps every flush.
/// </summary>
public static class ThrowawayFolders
{
    /// <summary>A memory-backed folder needs this much room to hold throwaway folders.</summary>
    public const long MinimumMemoryRoom = 256L * 1024 * 1024;

    private const string LinuxMemoryFolder = "/dev/shm";

    private static readonly object Gate = new();
    private static string[] folders = [];
    private static readonly Lazy<string> root = new(() => ChooseRoot(MemoryFolderRoom(), Path.GetTempPath()));

    /// <summary>
    /// Where throwaway folders are made: a memory-backed folder when the system has one with room
    /// (Linux's /dev/shm), else the temporary folder. Nothing in a throwaway folder outlives its
    /// owner, so it need not reach a disk, and replacing a file there costs a fraction of what a
    /// disk file system spends writing the new file's blocks out at each rename.
    /// </summary>
    public static string Root => root.Value;

    /// <summary>The memory-backed folder when it exists with at least <see cref="MinimumMemoryRoom"/> free, else the temporary folder.</summary>
    internal static string ChooseRoot((string Folder, long Available)? memory, string temporary) =>
        memory is { } m && m.Available >= MinimumMemoryRoom ? m.Folder : temporary;

    // The memory folder and its free bytes, when it exists and this process may create folders in it.
    private static (string, long)? MemoryFolderRoom()
    {
        if (!OperatingSystem.IsLinux() || !Directory.Exists(LinuxMemoryFolder)) return null;
        try
        {
            var probe = Path.Combine(LinuxMemoryFolder, "tramtangle-probe-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(probe);
            Directory.Delete(probe);
            return (LinuxMemoryFolder, new DriveInfo(LinuxMemoryFolder).AvailableFreeSpace);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>Marks the folder (and everything under it) as throwaway until the returned handle is disposed.</summary>
    public static IDisposable Mark(string folder)
    {
        var full = WithSeparator(Path.GetFullPath(folder));
        lock (Gate) folders = [.. folders, full];
        return new Handle(full);
    }

    /// <summary>True when the path lies in a folder marked throwaway.</summary>
    public static bool Holds(string path)
    {
        var marked = folders;
        if (marked.Length == 0) return false;
        var full = WithSeparator(Path.GetFullPath(path));
        foreach (var folder in marked)
            if (full.StartsWith(folder, StringComparison.Ordinal)) return true;
        return false;
    }

    private static string WithSeparator(string path) =>
        Path.EndsInDirectorySeparator(path) ? path : path + Path.DirectorySeparatorChar;

    private sealed class Handle(string folder) : IDisposable
    {
        private bool disposed;

        public void Dispose()
        {
            lock (Gate)
            {
                if (disposed) return;
                disposed = true;
                // Remove one mark only: the same folder may be marked twice.
                var i = Array.IndexOf(folders, folder);
                if (i >= 0) folders = [.. folders[..i], .. folders[(i + 1)..]];
            }
        }
    }
}
