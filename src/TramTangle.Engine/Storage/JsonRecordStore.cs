using System.Text.Json;
using TramTangle.Engine.Logging;

namespace TramTangle.Engine.Storage;

/// <summary>
/// Saves objects as JSON, one file per key ("data_" + key + ".json") in the data folder, through
/// the folder's <see cref="StoreJournal"/>: outside a batch a save is on disk when it returns;
/// inside one (a frame) it is written with the batch's other changes. Files are replaced
/// atomically. A file that is not valid JSON is logged, set aside as .corrupt-… and then treated
/// as absent. Nothing is cached: every load reads the file, or the change that waits for the batch.
/// </summary>
public sealed class JsonRecordStore : IStagedStore
{
    public const string FilePrefix = "data_";
    public const string FileExtension = ".json";

    private readonly object gate = new();
    private readonly LogBook log;
    private readonly StoreJournal journal;

    // Content by key of records changed since the last commit; null: the record was deleted.
    private readonly Dictionary<string, byte[]?> staged = new(StringComparer.Ordinal);
    private readonly HashSet<string> failing = new(StringComparer.Ordinal);

    public JsonRecordStore(string folder, LogBook log) : this(folder, log, null) { }

    /// <summary>A store that commits through the given journal (shared with the folder's other stores).</summary>
    public JsonRecordStore(string folder, LogBook log, StoreJournal? journal)
    {
        this.log = log;
        Folder = Path.GetFullPath(folder);
        this.journal = journal ?? new StoreJournal(Folder, log);
        if (!StoreJournal.SameFolder(this.journal.Folder, Folder)) throw new ArgumentException("The journal belongs to another folder.", nameof(journal));
        AtomicFile.DeleteLeftoverTemps(Folder, FilePrefix + "*" + FileExtension);
    }

    public string Folder { get; }

    /// <summary>
    /// How records are written and read. Public fields are included so plain data classes work
    /// as they are. The serializer freezes an options object on first use: to change settings,
    /// assign a new one.
    /// </summary>
    public JsonSerializerOptions SerializerOptions { get; set; } = new() { WriteIndented = true, IncludeFields = true };

    /// <summary>Keys of the records stored, in ordinal order.</summary>
    public IReadOnlyList<string> Keys
    {
        get
        {
            var keys = RecordFiles().Select(KeyOf).Where(k => RecordKeys.IsValid(k, out _)).ToHashSet(StringComparer.Ordinal);
            lock (gate)
                foreach (var (key, content) in staged)
                    if (content is null) keys.Remove(key);
                    else keys.Add(key);
            return keys.Order(StringComparer.Ordinal).ToArray();
        }
    }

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
        return Stage(key, bytes);
    }

    // False only when an immediate write failed (logged); the change stays and is tried again.
    private bool Stage(string key, byte[]? content)
    {
        lock (gate) staged[key] = content;
        return journal.Changed(this);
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
        lock (gate)
        {
            if (staged.TryGetValue(key, out var waiting))
            {
                if (waiting is null) return false;
                return Deserialize(waiting, name, out value);
            }
        }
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

        return Deserialize(bytes, name, out value);
    }

    private bool Deserialize<T>(byte[] bytes, string name, out T? value)
    {
        try
        {
            value = JsonSerializer.Deserialize<T>(Utf8Bom.Skip(bytes).Span, SerializerOptions);
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            value = default;
            log.Error($"Save file {name} does not hold a {typeof(T).Name}: {e.Message}");
            return false;
        }
    }

    public bool Exists(string key)
    {
        if (PathFor(key) is not { } path) return false;
        lock (gate)
            if (staged.TryGetValue(key, out var waiting)) return waiting is not null;
        return File.Exists(path);
    }

    /// <summary>Removes one record; true when there was one and its removal is stored (or waits for the batch).</summary>
    public bool Delete(string key) => Exists(key) && Stage(key, null);

    /// <summary>Deletes every record file (and nothing else in the folder); returns how many went.</summary>
    public int DeleteAll()
    {
        var keys = Keys;
        if (keys.Count == 0) return 0;
        lock (gate)
            foreach (var key in keys) staged[key] = null;
        return journal.Changed(this) ? keys.Count : 0;
    }

    void IStagedStore.CollectChanges(List<StagedFile> files)
    {
        lock (gate)
            foreach (var (key, content) in staged)
                files.Add(new StagedFile(FilePrefix + key + FileExtension, content, this));
    }

    void IStagedStore.Committed(IReadOnlyList<StagedFile> files)
    {
        lock (gate)
        {
            foreach (var file in files)
            {
                var key = KeyOf(file.Name);
                // A change made while the commit ran stays for the next one.
                if (staged.TryGetValue(key, out var content) && ReferenceEquals(content, file.Content)) staged.Remove(key);
            }
            failing.Clear();
        }
    }

    void IStagedStore.CommitFailed(string fileName, string problem)
    {
        lock (gate)
            if (failing.Add(fileName)) log.Error($"Could not write save file {fileName}: {problem}");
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
            using var _ = JsonDocument.Parse(Utf8Bom.Skip(bytes), options);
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
