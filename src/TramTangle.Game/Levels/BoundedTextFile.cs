namespace TramTangle.Game.Levels;

/// <summary>
/// Reads a designer's or tester's text file without trusting it: only a non-empty regular file is
/// opened (a device or a pipe reports no size and would read forever or block), and never more
/// than the size limit is read, however large the file says it is or grows to be.
/// </summary>
public static class BoundedTextFile
{
    /// <summary>The text, or why it cannot be had; Missing when there is no file at all.</summary>
    public readonly record struct Result(string? Text, string? Problem, bool Missing);

    public static Result Read(string path, long maxBytes)
    {
        try
        {
            if (Directory.Exists(path)) return Fail($"'{path}' is a folder, not a file");
            var info = new FileInfo(path);
            if (!info.Exists) return new Result(null, null, Missing: true);
            // Devices, pipes and sockets all report a length of 0; so does an empty file, which holds nothing to read.
            if (info.Length == 0) return Fail($"'{path}' is empty or not a regular file");
            if (info.Length > maxBytes) return Fail($"the file '{path}' is {info.Length} bytes; at most {maxBytes} are allowed");
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            // Room for what the file says it holds and one byte more, to see it grow; grown past that,
            // the room doubles up to one byte over the limit.
            var bytes = new byte[Math.Min(info.Length, maxBytes) + 1];
            var total = 0;
            int n;
            while ((n = stream.Read(bytes, total, bytes.Length - total)) > 0)
            {
                total += n;
                if (total < bytes.Length) continue;
                if (total > maxBytes) break;
                Array.Resize(ref bytes, (int)Math.Min(bytes.LongLength * 2, maxBytes + 1));
            }
            if (total > maxBytes) return Fail($"the file '{path}' is more than {maxBytes} bytes; at most {maxBytes} are allowed");
            using var reader = new StreamReader(new MemoryStream(bytes, 0, total), detectEncodingFromByteOrderMarks: true);
            return new Result(reader.ReadToEnd(), null, Missing: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Fail($"the file '{path}' could not be read: {e.Message}");
        }
    }

    private static Result Fail(string problem) => new(null, problem, Missing: false);
}
