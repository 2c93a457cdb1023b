using System.Globalization;
using System.Text.Json;
using TramTangle.Engine.Hosting;

namespace TramTangle.Game.Publisher;

/// <summary>
/// Remote values, read once per host from "remote-config.json" in the data folder: a JSON object
/// of key → text. No file means no remote values; a file that cannot be read as such an object is
/// logged once and counts as absent.
/// </summary>
public sealed class RemoteConfig
{
    public const string FileName = "remote-config.json";

    private static readonly HostLocal<RemoteConfig> instance = new(() => new RemoteConfig(EngineContext.Current));

    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);

    private RemoteConfig(EngineContext context)
    {
        var path = Path.Combine(context.Data.Root, FileName);
        if (!File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                context.Log.Error($"{FileName} is not a JSON object; using no remote values.");
                return;
            }
            foreach (var member in doc.RootElement.EnumerateObject())
                // Text values as they stand; a number or object given directly is kept as its JSON text.
                values[member.Name] = member.Value.ValueKind == JsonValueKind.String ? member.Value.GetString()! : member.Value.GetRawText();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            values.Clear();
            context.Log.Error($"{FileName} could not be read ({e.Message}); using no remote values.");
        }
    }

    public static RemoteConfig GetInstance() => instance.Value;

    public bool Has(string key) => values.ContainsKey(key);

    public string Get(string key, string defaultValue) => values.TryGetValue(key, out var v) ? v : defaultValue;

    public int GetInt(string key, int defaultValue) =>
        values.TryGetValue(key, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : defaultValue;

    public bool GetBool(string key, bool defaultValue)
    {
        if (!values.TryGetValue(key, out var v)) return defaultValue;
        if (bool.TryParse(v, out var b)) return b;
        return v switch { "1" => true, "0" => false, _ => defaultValue };
    }
}
