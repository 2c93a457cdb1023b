using System.Globalization;
using System.Text;

namespace TramTangle.Engine.Storage;

/// <summary>
/// File writes that are on disk when the call returns and never leave a half-written file behind:
/// a whole file is written to a temporary sibling, flushed, then renamed over the old one. In a
/// folder marked throwaway (<see cref="ThrowawayFolders"/>) the flushes to disk are left out.
/// </summary>
public static class AtomicFile
{
    private const string TempSuffix = ".tmp";
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Utf8.GetBytes(text));

    /// <summary>Replaces the file with these bytes: afterwards it holds either all old or all new content.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Path.GetFullPath(path);
        var temp = WriteTemp(full, bytes);
        ReplaceWith(temp, full);
        DirectorySync.Flush(Path.GetDirectoryName(full)!);
    }

    /// <summary>Writes the bytes to a new temporary sibling of the file, flushed to disk; returns its path.</summary>
    internal static string WriteTemp(string fullPath, ReadOnlySpan<byte> bytes)
    {
        var temp = Path.Combine(Path.GetDirectoryName(fullPath)!, $"{Path.GetFileName(fullPath)}.{Guid.NewGuid():N}{TempSuffix}");
        try
        {
            using var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            stream.Write(bytes);
            stream.Flush(flushToDisk: !ThrowawayFolders.Holds(fullPath));
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        return temp;
    }

    /// <summary>Renames a temporary file from <see cref="WriteTemp"/> over the file; the temp is removed if that fails.</summary>
    internal static void ReplaceWith(string temp, string fullPath)
    {
        try
        {
            File.Move(temp, fullPath, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Appends one line (a trailing newline is added) and flushes it to disk. A line torn by an
    /// earlier crash, one without its newline, is cut off first so it cannot run into this one.
    /// </summary>
    public static void AppendLine(string path, string line)
    {
        if (line.AsSpan().IndexOfAny('\n', '\r') >= 0)
            throw new ArgumentException("An appended line must not contain line breaks.", nameof(line));
        var full = Path.GetFullPath(path);
        var existed = File.Exists(full);
        using (var stream = new FileStream(full, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read))
        {
            var complete = CompleteLength(stream);
            // Only a torn line needs cutting off; a whole file is appended to as it stands.
            if (complete != stream.Length) stream.SetLength(complete);
            stream.Position = complete;
            stream.Write(Utf8.GetBytes(line + "\n"));
            stream.Flush(flushToDisk: !ThrowawayFolders.Holds(full));
        }
        if (!existed) DirectorySync.Flush(Path.GetDirectoryName(full)!);
    }

    /// <summary>The lines of a file written by <see cref="AppendLine"/>, without a torn last line.</summary>
    public static IReadOnlyList<string> ReadCompleteLines(string path)
    {
        if (!File.Exists(path)) return [];
        var text = File.ReadAllText(path, Utf8);
        var end = text.LastIndexOf('\n');
        if (end < 0) return [];
        return text[..end].Split('\n');
    }

    /// <summary>Removes temporary files a crash left behind for files matching the pattern (e.g. "data_*.json").</summary>
    public static void DeleteLeftoverTemps(string directory, string fileNamePattern)
    {
        if (!Directory.Exists(directory)) return;
        foreach (var file in Directory.EnumerateFiles(directory, fileNamePattern + ".*" + TempSuffix))
            TryDelete(file);
    }

    /// <summary>
    /// Renames a damaged file to "name.corrupt-yyyyMMdd-HHmmss" (plus a number if taken) so it can
    /// be inspected or recovered by hand; returns the new path, or null when the rename failed.
    /// </summary>
    public static string? MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        for (var i = 2; File.Exists(target); i++) target = $"{path}.corrupt-{stamp}-{i}";
        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // Length up to and including the last newline: everything past it is an unfinished line.
    private static long CompleteLength(FileStream stream)
    {
        var length = stream.Length;
        if (length == 0) return 0;
        // Most files end with their newline: one byte tells.
        stream.Position = length - 1;
        if (stream.ReadByte() == '\n') return length;
        var buffer = new byte[4096];
        var end = length;
        while (end > 0)
        {
            var start = Math.Max(0, end - buffer.Length);
            var count = (int)(end - start);
            stream.Position = start;
            stream.ReadExactly(buffer, 0, count);
            var newline = Array.LastIndexOf(buffer, (byte)'\n', count - 1, count);
            if (newline >= 0) return start + newline + 1;
            end = start;
        }
        return 0;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
