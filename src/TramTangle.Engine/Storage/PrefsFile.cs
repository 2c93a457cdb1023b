/*
 * Converts preference entries to UTF-8 JSON bytes and back, without touching the disk itself.
 * Write takes the type tag from the boxed value, and Read hands each property to ReadEntry, which
 * accepts it only when tag and JSON value agree. Input that is not JSON surfaces as a
 * JsonException, and JSON of the wrong shape as a FormatException.
 */
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace TramTangle.Engine.Storage;

/// <summary>
/// The preferences file format: a JSON object of key → {"t": "int"|"float"|"string", "v": value}.
/// Floats are written in shortest round-trip form; non-finite floats, which JSON numbers cannot
/// hold, are written as the strings "NaN", "Infinity" and "-Infinity".
/// </summary>
internal static class PrefsFile
{
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // A local file, never served as HTML: keep non-ASCII text readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static byte[] Write(IEnumerable<PrefEntry> entries)
    {
        using var buffer = new MemoryStream();
        // The writer must be disposed before the buffer is copied, since disposing flushes what it
        // still holds; hence the inner block.
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            // Ordinal order makes the bytes independent of the order in which the entries arrive.
            foreach (var entry in entries.OrderBy(e => e.Key, StringComparer.Ordinal))
            {
                writer.WriteStartObject(entry.Key);
                // The runtime type of Value decides the tag, not Kind; a value that is neither
                // int, float nor string fails at the cast below.
                switch (entry.Value)
                {
                    case int i:
                        writer.WriteString("t", "int");
                        writer.WriteNumber("v", i);
                        break;
                    case float f:
                        writer.WriteString("t", "float");
                        if (float.IsFinite(f)) writer.WriteNumber("v", f);
                        else writer.WriteString("v", f.ToString(CultureInfo.InvariantCulture));
                        break;
                    default:
                        writer.WriteString("t", "string");
                        writer.WriteString("v", (string)entry.Value);
                        break;
                }
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>Reads the whole file or nothing: any malformed entry makes the file count as damaged.</summary>
    public static Dictionary<string, PrefEntry> Read(ReadOnlyMemory<byte> bytes)
    {
        using var document = JsonDocument.Parse(Utf8Bom.Skip(bytes));
        if (document.RootElement.ValueKind != JsonValueKind.Object)
            throw new FormatException("the top level is not a JSON object");
        var result = new Dictionary<string, PrefEntry>(StringComparer.Ordinal);
        // If a key appears twice, the later entry replaces the earlier one.
        foreach (var property in document.RootElement.EnumerateObject())
            result[property.Name] = ReadEntry(property.Name, property.Value);
        return result;
    }

    private static PrefEntry ReadEntry(string key, JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object
            || !element.TryGetProperty("t", out var type) || type.ValueKind != JsonValueKind.String
            || !element.TryGetProperty("v", out var value))
            throw new FormatException($"entry \"{key}\" is not of the form {{\"t\": type, \"v\": value}}");

        var kindName = type.GetString();
        switch (kindName)
        {
            // A number that is no 32-bit integer, such as 1.5 or 3000000000, fails this guard and
            // ends in the default case.
            case "int" when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i):
                return new PrefEntry(key, PrefKind.Int, i);
            case "float" when value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var f):
                return new PrefEntry(key, PrefKind.Float, f);
            // Text is accepted only for non-finite values: "NaN" passes, while "1.5" in quotes is
            // refused because Write would have stored it as a number.
            case "float" when value.ValueKind == JsonValueKind.String
                              && float.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var nf)
                              && !float.IsFinite(nf):
                return new PrefEntry(key, PrefKind.Float, nf);
            case "string" when value.ValueKind == JsonValueKind.String:
                return new PrefEntry(key, PrefKind.String, value.GetString()!);
            default:
                // Reached by unknown tags as well as by known tags with an unfitting value.
                throw new FormatException($"entry \"{key}\" has an unreadable {kindName} value {value.GetRawText()}");
        }
    }
}
