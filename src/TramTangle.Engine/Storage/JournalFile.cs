/*
 * Turns a commit's file list into journal bytes and back, without touching the disk itself. Write
 * builds the JSON body and appends its hash; TryRead checks that hash over the same bytes before
 * it parses anything, then rebuilds the list. In both directions null content means the file is to
 * be removed, while an empty array is a file of zero length.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace TramTangle.Engine.Storage;

/// <summary>
/// The journal's format: one JSON object naming every file of a commit with its whole new content
/// (base64) or its removal, then a line with the SHA-256 of that object, so a journal that was cut
/// short or garbled never passes for a complete one.
/// </summary>
internal static class JournalFile
{
    private const int Version = 1;

    public static byte[] Write(IEnumerable<(string Name, byte[]? Content)> files)
    {
        using var buffer = new MemoryStream();
        // The writer's own block ends before the buffer is read, because disposing it flushes the
        // last JSON bytes; without that the body would be cut short.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            w.WriteStartArray("files");
            foreach (var (name, content) in files)
            {
                w.WriteStartObject();
                w.WriteString("name", name);
                if (content is null) w.WriteBoolean("delete", true);
                else w.WriteBase64String("content", content);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        var body = buffer.ToArray();
        var check = Encoding.ASCII.GetBytes("\n" + Convert.ToHexStringLower(SHA256.HashData(body)) + "\n");
        return [.. body, .. check];
    }

    public static bool TryRead(byte[] bytes, out List<(string Name, byte[]? Content)> files, out string problem)
    {
        files = new();
        var text = bytes.AsSpan();
        if (text.Length < 2 || text[^1] != (byte)'\n') return Fail("it does not end with its checksum line", out problem);
        // The closing newline is left out of the search, so the one found separates body from
        // checksum. For "{}\nab\n" split is 2, the body "{}" and the check "ab".
        var split = text[..^1].LastIndexOf((byte)'\n');
        if (split < 0) return Fail("it has no checksum line", out problem);
        var body = text[..split];
        var check = Encoding.ASCII.GetString(text[(split + 1)..^1]);
        if (!string.Equals(check, Convert.ToHexStringLower(SHA256.HashData(body)), StringComparison.Ordinal))
            return Fail("its checksum does not match", out problem);
        try
        {
            using var doc = JsonDocument.Parse(body.ToArray());
            var root = doc.RootElement;
            if (!root.TryGetProperty("version", out var v) || v.GetInt32() != Version)
                return Fail("it is of an unknown version", out problem);
            foreach (var f in root.GetProperty("files").EnumerateArray())
            {
                var name = f.GetProperty("name").GetString() ?? "";
                // A removal needs no content; an entry with neither makes GetProperty throw, which
                // rejects the whole journal.
                var deleted = f.TryGetProperty("delete", out var d) && d.GetBoolean();
                files.Add((name, deleted ? null : f.GetProperty("content").GetBytesFromBase64()));
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            // Entries read before the bad one are dropped, so a false result comes with an empty
            // list, never part of a commit.
            files.Clear();
            return Fail("its content is malformed: " + e.Message, out problem);
        }
        problem = "";
        return true;
    }

    private static bool Fail(string why, out string problem)
    {
        problem = why;
        return false;
    }
}
