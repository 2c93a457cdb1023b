/*
 * Shows or changes the key-value store of a data folder. Run separates --data-dir from the other
 * arguments; with none left it prints the store as JSON through ToJson, otherwise it expects one
 * set command.
 */
using System.Text;
using System.Text.Json;
using TramTangle.Engine.Logging;
using TramTangle.Engine.Storage;

namespace TramTangle.Cli;

/// <summary>prefs --data-dir DIR [set KEY int|float|string VALUE]: the key-value store of a data folder.</summary>
internal static class PrefsCommand
{
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        string? dataDir = null;
        var rest = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            // Everything else is kept in order, so --data-dir may stand before or after the set
            // command, and an unknown option ends in the usage error below.
            if (args[i] == "--data-dir") dataDir = CliApp.DataDir(args, ref i);
            else rest.Add(args[i]);
        }
        if (dataDir == null) throw new UsageException("prefs needs --data-dir DIR");
        // Log lines go to stderr, which keeps stdout pure JSON.
        var log = new LogBook { Echo = stderr };
        var store = new KeyValueStore(dataDir, log);
        if (rest.Count == 0)
        {
            stdout.WriteLine(ToJson(store));
            return 0;
        }
        // The four parts are set, KEY, the type and VALUE, at indexes 0 to 3.
        if (rest.Count != 4 || rest[0] != "set")
            throw new UsageException("prefs set needs KEY int|float|string VALUE");
        PrefKind kind = rest[2] switch
        {
            "int" => PrefKind.Int,
            "float" => PrefKind.Float,
            "string" => PrefKind.String,
            _ => throw new UsageException($"unknown value type '{rest[2]}' (int, float or string)"),
        };
        if (!store.TrySet(rest[1], kind, rest[3]))
            throw new UsageException($"'{rest[3]}' is not a {rest[2]} value", showUsage: false);
        return 0;
    }

    private static string ToJson(KeyValueStore store)
    {
        using var stream = new MemoryStream();
        // The writer buffers, so it must be disposed before the stream is read; otherwise the end
        // of the JSON would be missing.
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            foreach (var e in store.Entries.OrderBy(e => e.Key, StringComparer.Ordinal))
            {
                switch (e.Value)
                {
                    case int i: w.WriteNumber(e.Key, i); break;
                    // JSON has no number for NaN or infinity and WriteNumber would throw, so those
                    // fall through and are written as text.
                    case float f when float.IsFinite(f): w.WriteNumber(e.Key, f); break;
                    default: w.WriteString(e.Key, e.Text); break;
                }
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
