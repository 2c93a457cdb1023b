using System.Text.Json;
using TramTangle.Engine.Logging;

namespace TramTangle.Engine.Storage;

/// <summary>
/// Saves objects as JSON, one file per key ("data_" + key + ".json") in the data folder. Each
/// save is on disk when it returns and replaces the old file atomically. A file that is not valid
/// JSON is logged, set aside as .corrupt-… and then treated as absent. Nothing is cached: every
/// load reads the file.
/// </summary>
public sealed class JsonRecordStore
{
    public const string FilePrefix = "data_";
    public const string FileExtension = ".json";

    private readonly LogBook log;

    public JsonRecordStore(string folder, LogBook log)
    {
        this.log = log;
        Folder = Path.GetFullPath(folder);
        Directory.CreateDirectory(Folder);
        AtomicFile.DeleteLeftoverTemps(Folder, FilePrefix + "*" + FileExtension);
    }

    public string Folder { get; }

    /// <summary>
    /// How records are written and read. Public fields are included so plain data classes work
    /// as they are. The serializer freezes an options object on first use: to change settings,
    /// assign a new one.
    /// </summary>
    public JsonSerializerOptions SerializerOptions { get; set; } = new() { WriteIndented = true, IncludeFields = true };

    /// <summary>Keys of the records on disk, in ordinal order.</summary>
    public IReadOnlyList<string> Keys =>
        RecordFiles().Select(KeyOf).Where(k => RecordKeys.IsValid(k, out _)).Order(StringComparer.Ordinal).ToArray();

    /// <summary>The file a key is stored in, or null (and an error logged) when the key is not allowed.</summary>
    public string? PathFor(string key)
    {
        if (RecordKeys.IsValid(key, out var reason)) return Path.Combine(Folder, FilePrefix + key + FileExtension);
        log.Error($"Record key \"{key}\" is not allowed: {reason}.");
        return null;
    }

    public bool Save<T>(string key, T value)
    {
        var path = PathFor(key);
        if (path is null) return false;
        byte[] bytes;
        try
        {
            bytes = JsonSerializer.SerializeToUtf8Bytes(value, SerializerOptions);
        }
        catch (Exception e) when (e is NotSupportedException or JsonException or InvalidOperationException)
        {
            log.Error($"Could not turn {typeof(T).Name} into JSON for {Path.GetFileName(path)}: {e.Message}");
            return false;
        }
        try
        {
            AtomicFile.WriteAllBytes(path, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not write save file {Path.GetFileName(path)}: {e.Message}");
            return false;
        }
    }

    public T? Load<T>(string key) => Load<T>(key, out var value) ? value : default;

    /// <summary>
    /// False when there is no record, it is damaged, or it does not hold a <typeparamref name="T"/>.
    /// A record that is valid JSON of another shape is left alone: it may be readable as another type.
    /// </summary>
    public bool Load<T>(string key, out T? value)
    {
        value = default;
        var path = PathFor(key);
        if (path is null) return false;
        var name = Path.GetFileName(path);

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not read save file {name}: {e.Message}");
            return false;
        }

        if (!IsWellFormed(bytes, out var problem))
        {
            var aside = AtomicFile.MoveAside(path);
            log.Error($"Save file {name} is damaged: {problem}; " +
                      (aside is null ? "it could not be moved aside." : $"kept it as {Path.GetFileName(aside)}."));
            return false;
        }

        try
        {
            value = JsonSerializer.Deserialize<T>(bytes, SerializerOptions);
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            log.Error($"Save file {name} does not hold a {typeof(T).Name}: {e.Message}");
            return false;
        }
    }

    public bool Exists(string key) => PathFor(key) is { } path && File.Exists(path);

    /// <summary>Removes one record; true when a file was deleted.</summary>
    public bool Delete(string key)
    {
        var path = PathFor(key);
        if (path is null || !File.Exists(path)) return false;
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not delete save file {Path.GetFileName(path)}: {e.Message}");
            return false;
        }
    }

    /// <summary>Deletes every record file (and nothing else in the folder); returns how many went.</summary>
    public int DeleteAll()
    {
        var deleted = 0;
        foreach (var path in RecordFiles())
        {
            try
            {
                File.Delete(path);
                deleted++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Error($"Could not delete save file {Path.GetFileName(path)}: {e.Message}");
            }
        }
        return deleted;
    }

    // Enumeration patterns are loose on some platforms, so names are checked exactly as well.
    private IEnumerable<string> RecordFiles() =>
        Directory.EnumerateFiles(Folder, FilePrefix + "*" + FileExtension)
            .Where(p => Path.GetFileName(p) is var n
                        && n.StartsWith(FilePrefix, StringComparison.Ordinal)
                        && n.EndsWith(FileExtension, StringComparison.Ordinal)
                        && n.Length > FilePrefix.Length + FileExtension.Length);

    private static string KeyOf(string path)
    {
        var name = Path.GetFileName(path);
        return name[FilePrefix.Length..^FileExtension.Length];
    }

    private bool IsWellFormed(byte[] bytes, out string problem)
    {
        var options = new JsonDocumentOptions
        {
            AllowTrailingCommas = SerializerOptions.AllowTrailingCommas,
            CommentHandling = SerializerOptions.ReadCommentHandling,
            MaxDepth = SerializerOptions.MaxDepth,
        };
        try
        {
            using var _ = JsonDocument.Parse(bytes, options);
            problem = "";
            return true;
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return false;
        }
    }
}
