using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Storage;

namespace TramTangle.Game.Persistence;

/// <summary>
/// The game's two stores behind static calls: small values in the key-value store, whole records
/// as "data_" + key + ".json" files. Nothing is cached; every call goes to the store or the file.
/// </summary>
public static class SaveManager
{
    // One compact object per file: public fields under their own names, enums as numbers.
    internal static readonly JsonSerializerOptions RecordOptions = CreateRecordOptions();

    private static JsonSerializerOptions CreateRecordOptions()
    {
        var options = new JsonSerializerOptions
        {
            WriteIndented = false,
            IncludeFields = true,
            // The generated ones for the game's records, reflection for any other type.
            TypeInfoResolver = JsonTypeInfoResolver.Combine(GameRecordJson.Default, new DefaultJsonTypeInfoResolver()),
        };
        options.MakeReadOnly();
        return options;
    }

    private static KeyValueStore Prefs => EngineContext.Current.Prefs;

    private static JsonRecordStore Records
    {
        get
        {
            var records = EngineContext.Current.Records;
            if (!ReferenceEquals(records.SerializerOptions, RecordOptions)) records.SerializerOptions = RecordOptions;
            return records;
        }
    }

    public static bool HasKey(string key) => Prefs.HasKey(key);

    public static void SetInt(string key, int value) => Prefs.SetInt(key, value);
    public static int GetInt(string key, int defaultValue = 0) => Prefs.GetInt(key, defaultValue);

    public static void SetFloat(string key, float value) => Prefs.SetFloat(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => Prefs.GetFloat(key, defaultValue);

    public static void SetString(string key, string value) => Prefs.SetString(key, value);
    public static string GetString(string key, string defaultValue = "") => Prefs.GetString(key, defaultValue);

    /// <summary>Whether the record file for key exists.</summary>
    public static bool HasJSONKey(string key) => Records.Exists(key);

    /// <summary>Writes the whole record file, replacing an earlier one; on disk when it returns.</summary>
    public static bool SetJSON<T>(string key, T data) => Records.Save(key, data);

    /// <summary>The stored record, or null when there is none (or it could not be read; that is logged).</summary>
    public static T? GetJSON<T>(string key) where T : class => Records.Load<T>(key);

    /// <summary>The record file's path for key.</summary>
    public static string? JsonPath(string key) => Records.PathFor(key);

    /// <summary>Forgets every key-value entry, then deletes the top-level data files named "data_…".</summary>
    public static void ClearAllSave()
    {
        Prefs.DeleteAll();
        // Through the store first, so a record saved earlier in this frame goes too.
        Records.DeleteAll();
        var folder = Records.Folder;
        foreach (var path in Directory.EnumerateFiles(folder))
        {
            // The file name decides, so a data folder whose own path holds the prefix is not emptied.
            if (!Path.GetFileName(path).Contains(JsonRecordStore.FilePrefix, StringComparison.Ordinal)) continue;
            try { File.Delete(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineContext.Current.Log.Error($"Could not delete save file {Path.GetFileName(path)}: {e.Message}");
            }
        }
    }
}
