using System.Text;
using System.Text.Json;
using TramTangle.Engine.Storage;

namespace TramTangle.StoreWriter;

/// <summary>
/// Everything both stores of a data folder hold, as one line of text: every key-value entry with
/// its kind, and every record's JSON. Shared as source with the test that compares them.
/// </summary>
internal static class StoreSnapshot
{
    public static string Take(KeyValueStore prefs, JsonRecordStore records)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteStartObject("prefs");
            foreach (var e in prefs.Entries) w.WriteString(e.Key, $"{e.Kind}:{e.Text}");
            w.WriteEndObject();
            w.WriteStartObject("records");
            foreach (var key in records.Keys)
            {
                w.WritePropertyName(key);
                if (records.Load<JsonElement>(key, out var value)) value.WriteTo(w);
                else w.WriteNullValue();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
