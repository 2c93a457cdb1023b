using System.Globalization;
using TramTangle.Engine.Logging;

namespace TramTangle.Engine.Storage;

/// <summary>
/// Typed player preferences (int, float, string by key), kept in memory and written to one file,
/// prefs.json, through the folder's <see cref="StoreJournal"/>: outside a batch a setter returns
/// once the value is on disk; inside one (a frame) the file is written with the batch's other
/// changes. A crash at any moment leaves either the old or the new file. A damaged file is set
/// aside, never overwritten, and the store falls back to the copy kept from the last good start.
/// </summary>
public sealed class KeyValueStore : IStagedStore
{
    public const string FileName = "prefs.json";

    private readonly object gate = new();
    private readonly LogBook log;
    private readonly StoreJournal journal;
    private readonly Dictionary<string, PrefEntry> entries;
    private bool failing;

    public KeyValueStore(string folder, LogBook log) : this(folder, log, null) { }

    /// <summary>A store that commits through the given journal (shared with the folder's other stores).</summary>
    public KeyValueStore(string folder, LogBook log, StoreJournal? journal)
    {
        this.log = log;
        var root = Path.GetFullPath(folder);
        this.journal = journal ?? new StoreJournal(root, log);
        if (!StoreJournal.SameFolder(this.journal.Folder, root)) throw new ArgumentException("The journal belongs to another folder.", nameof(journal));
        FilePath = Path.Combine(root, FileName);
        AtomicFile.DeleteLeftoverTemps(root, FileName);
        entries = Load(out var fromBackup);
        // The recovered values become the main file straight away, so the next start sees a good
        // file even if nothing changes in this session.
        if (fromBackup) this.journal.Changed(this);
    }

    public string FilePath { get; }

    /// <summary>The file as it was at the last start that read it cleanly; used if the main file is damaged.</summary>
    public string BackupPath => FilePath + ".bak";

    /// <summary>True while changes wait for the batch's end, or after a write failed (disk full, no
    /// permission); the next commit or <see cref="Save"/> retries.</summary>
    public bool HasUnsavedChanges => journal.IsPending(this);

    public int Count { get { lock (gate) return entries.Count; } }

    /// <summary>
    /// Goes up with every change of a value (set, deleted, cleared): a reader that keeps values it
    /// read reads them again when this moved on. Read without the lock, as it is every frame: the
    /// count only goes up, and only inside it.
    /// </summary>
    public int Changes => Volatile.Read(ref changes);

    private int changes;

    /// <summary>Keys in ordinal order.</summary>
    public IReadOnlyList<string> Keys => Entries.Select(e => e.Key).ToArray();

    /// <summary>A snapshot of every entry, in ordinal key order.</summary>
    public IReadOnlyList<PrefEntry> Entries
    {
        get { lock (gate) return entries.Values.OrderBy(e => e.Key, StringComparer.Ordinal).ToArray(); }
    }

    public void SetInt(string key, int value) => Set(key, PrefKind.Int, value);
    public void SetFloat(string key, float value) => Set(key, PrefKind.Float, value);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, PrefKind.String, value);
    }

    public int GetInt(string key, int defaultValue = 0) => TryGet(key, out var e) && e.Value is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0) => TryGet(key, out var e) && e.Value is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => TryGet(key, out var e) && e.Value is string s ? s : defaultValue;

    public bool TryGet(string key, out PrefEntry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return entries.TryGetValue(key, out entry);
    }

    public bool HasKey(string key) => TryGet(key, out _);

    /// <summary>Stores a value given as invariant text (for console commands); false if it does not parse as the kind.</summary>
    public bool TrySet(string key, PrefKind kind, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        switch (kind)
        {
            case PrefKind.Int when int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var i):
                SetInt(key, i);
                return true;
            case PrefKind.Float when float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f):
                SetFloat(key, f);
                return true;
            case PrefKind.String:
                SetString(key, text);
                return true;
            default:
                return false;
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        bool removed;
        lock (gate)
        {
            removed = entries.Remove(key);
            if (removed) changes++;
        }
        if (removed) journal.Changed(this);
    }

    /// <summary>Forgets everything, including the backup, so nothing old can come back later.</summary>
    public void DeleteAll()
    {
        lock (gate)
        {
            entries.Clear();
            changes++;
        }
        journal.Changed(this);
        try { File.Delete(BackupPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Could not delete preferences backup {BackupPath}: {e.Message}");
        }
    }

    /// <summary>Outside a batch every change is already on disk; this retries a write that failed.</summary>
    public void Save()
    {
        if (HasUnsavedChanges && !journal.InBatch) journal.Commit();
    }

    private void Set(string key, PrefKind kind, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var entry = new PrefEntry(key, kind, value);
        lock (gate)
        {
            var same = entries.TryGetValue(key, out var old) && SameValue(old, entry);
            // Setting the same value again still retries a write that failed.
            if (same && !failing) return;
            entries[key] = entry;
            changes++;
        }
        journal.Changed(this);
    }

    // Bitwise for floats, so -0 replaces 0 and NaN payloads are kept.
    private static bool SameValue(PrefEntry a, PrefEntry b) => (a.Value, b.Value) switch
    {
        (float x, float y) => BitConverter.SingleToInt32Bits(x) == BitConverter.SingleToInt32Bits(y),
        _ => a.Kind == b.Kind && a.Value.Equals(b.Value),
    };

    void IStagedStore.CollectChanges(List<StagedFile> files)
    {
        lock (gate) files.Add(new StagedFile(FileName, PrefsFile.Write(entries.Values), this));
    }

    void IStagedStore.Committed(IReadOnlyList<StagedFile> files)
    {
        lock (gate) failing = false;
    }

    void IStagedStore.CommitFailed(string fileName, string problem)
    {
        lock (gate)
        {
            // Log when saving starts failing, not on every later change while it still fails.
            if (!failing) log.Error($"Could not write preferences file {FilePath}: {problem}");
            failing = true;
        }
    }

    private Dictionary<string, PrefEntry> Load(out bool fromBackup)
    {
        fromBackup = false;
        if (!File.Exists(FilePath)) return new(StringComparer.Ordinal);

        if (TryRead(FilePath, out var loaded, out var bytes, out var problem))
        {
            KeepBackup(bytes);
            return loaded;
        }

        var aside = AtomicFile.MoveAside(FilePath);
        var keptAs = aside is null ? "it could not be moved aside" : $"kept it as {aside}";
        if (File.Exists(BackupPath) && TryRead(BackupPath, out var recovered, out _, out _))
        {
            log.Error($"Preferences file {FilePath} is damaged ({problem}); {keptAs}; starting from the backup {BackupPath}.");
            fromBackup = true;
            return recovered;
        }
        log.Error($"Preferences file {FilePath} is damaged ({problem}); {keptAs}; starting empty.");
        return new(StringComparer.Ordinal);
    }

    private void KeepBackup(byte[] bytes)
    {
        try { AtomicFile.WriteAllBytes(BackupPath, bytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Could not write preferences backup {BackupPath}: {e.Message}");
        }
    }

    private static bool TryRead(string path, out Dictionary<string, PrefEntry> result, out byte[] bytes, out string problem)
    {
        result = new(StringComparer.Ordinal);
        bytes = [];
        try
        {
            bytes = File.ReadAllBytes(path);
            result = PrefsFile.Read(bytes);
            problem = "";
            return true;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or FormatException or IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
    }
}
