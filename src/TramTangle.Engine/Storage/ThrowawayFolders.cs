namespace TramTangle.Engine.Storage;

/// <summary>
/// Data folders whose owner deletes them when done (a headless host's temporary folder). Writes
/// under them keep their order and their all-or-nothing renames, but skip the flushes to disk that
/// only matter for surviving power loss: nobody reads such a folder after the process ends. Every
/// other folder, the game's own data included, keeps every flush.
/// </summary>
public static class ThrowawayFolders
{
    private static readonly object Gate = new();
    private static string[] folders = [];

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
