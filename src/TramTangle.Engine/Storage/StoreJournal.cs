using TramTangle.Engine.Logging;

namespace TramTangle.Engine.Storage;

/// <summary>
/// Makes the changes of several store files of one data folder land together. The stores report
/// their changes here. Outside a batch each change is written before the call returns; inside one
/// (a host opens one for every frame) changes wait for the end of the batch and are written as one
/// commit. A commit of more than one file first writes a journal naming every file's new content,
/// flushes it, then replaces the files and removes the journal. A stop at any moment leaves either
/// a complete journal, which the next open finishes, or none and the files as they were.
/// </summary>
public sealed class StoreJournal
{
    public const string FileName = "commit.journal";

    private readonly object gate = new();
    private readonly LogBook log;
    private readonly List<IStagedStore> pending = new();
    private int batchDepth;
    private bool journalLeft;
    private bool journalFailing;

    public StoreJournal(string folder, LogBook log)
    {
        this.log = log;
        Folder = Path.GetFullPath(folder);
        Directory.CreateDirectory(Folder);
        JournalPath = Path.Combine(Folder, FileName);
        AtomicFile.DeleteLeftoverTemps(Folder, FileName);
        Recover();
    }

    public string Folder { get; }

    public string JournalPath { get; }

    /// <summary>
    /// Called before every file operation of a commit with what is about to happen ("write prefs.json",
    /// "rename commit.journal", …). Tests use it to stop a process at a chosen step.
    /// </summary>
    public Action<string>? BeforeFileStep { get; set; }

    /// <summary>True when some change is not on disk: inside a batch until it ends; after a batch (or
    /// outside one) only when writing failed, which is logged and tried again at the next commit.</summary>
    public bool HasUnsavedChanges
    {
        get { lock (gate) return pending.Count > 0; }
    }

    /// <summary>True while a batch is open: changes wait for its end.</summary>
    public bool InBatch { get { lock (gate) return batchDepth > 0; } }

    public void BeginBatch()
    {
        lock (gate) batchDepth++;
    }

    /// <summary>Closes a batch; closing the outermost one commits. False when that commit failed (it is logged).</summary>
    public bool EndBatch()
    {
        lock (gate)
        {
            if (batchDepth == 0) throw new InvalidOperationException("No store batch is open.");
            return --batchDepth > 0 || CommitPending();
        }
    }

    /// <summary>Writes every pending change now, also inside a batch. False when that failed (it is logged).</summary>
    public bool Commit()
    {
        lock (gate) return CommitPending();
    }

    /// <summary>True when changes of the store are not on disk yet (waiting for the batch, or a write failed).</summary>
    internal bool IsPending(IStagedStore store)
    {
        lock (gate) return pending.Contains(store);
    }

    /// <summary>A store changed: commits at once outside a batch. False only when that commit failed.</summary>
    internal bool Changed(IStagedStore store)
    {
        lock (gate)
        {
            if (!pending.Contains(store)) pending.Add(store);
            return batchDepth > 0 || CommitPending();
        }
    }

    // Nothing pending (most frames) returns before the writing part, whose captured locals would
    // otherwise be allocated at every call.
    private bool CommitPending() => pending.Count == 0 || WritePending();

    private bool WritePending()
    {
        var stores = pending.ToArray();
        var files = new List<StagedFile>();
        foreach (var store in stores) store.CollectChanges(files);
        string? current = null;
        try
        {
            // One file is replaced atomically by itself; a journal left by a failed commit must be
            // replaced, not outlived, so it is written again then.
            var journaled = files.Count > 1 || journalLeft;
            if (journaled)
            {
                current = FileName;
                WriteJournal(files.Select(f => (f.Name, f.Content)));
            }
            foreach (var file in files)
            {
                current = file.Name;
                Apply(file.Name, file.Content);
            }
            if (journaled)
            {
                current = FileName;
                DeleteJournal();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (current == FileName)
            {
                if (!journalFailing) log.Error($"Could not write the save journal {JournalPath}: {e.Message}");
                journalFailing = true;
            }
            else files.First(f => f.Name == current).Owner.CommitFailed(current!, e.Message);
            return false;
        }
        journalFailing = false;
        pending.Clear();
        foreach (var store in stores) store.Committed(files.Where(f => f.Owner == store).ToArray());
        return true;
    }

    private void WriteJournal(IEnumerable<(string Name, byte[]? Content)> files)
    {
        var bytes = JournalFile.Write(files);
        Step("write " + FileName);
        var temp = AtomicFile.WriteTemp(JournalPath, bytes);
        Step("rename " + FileName);
        AtomicFile.ReplaceWith(temp, JournalPath);
        journalLeft = true;
        Step("sync folder");
        DirectorySync.Flush(Folder);
    }

    // Later commits may replace single files without a journal, so the removal must be on disk
    // first: a journal coming back after a power cut would undo them.
    private void DeleteJournal()
    {
        Step("delete " + FileName);
        File.Delete(JournalPath);
        Step("sync folder");
        DirectorySync.Flush(Folder);
        journalLeft = false;
    }

    private void Apply(string name, byte[]? content)
    {
        var path = Path.Combine(Folder, name);
        if (content is not null)
        {
            Step("write " + name);
            var temp = AtomicFile.WriteTemp(path, content);
            Step("rename " + name);
            AtomicFile.ReplaceWith(temp, path);
        }
        else
        {
            Step("delete " + name);
            File.Delete(path);
        }
        Step("sync folder");
        DirectorySync.Flush(Folder);
    }

    private void Step(string what) => BeforeFileStep?.Invoke(what);

    private void Recover()
    {
        if (!File.Exists(JournalPath)) return;
        List<(string Name, byte[]? Content)> files;
        string problem;
        try
        {
            if (!JournalFile.TryRead(File.ReadAllBytes(JournalPath), out files, out problem)) files = [];
            else if (files.Count == 0) problem = "it names no file";
            else if (files.FirstOrDefault(f => !IsStoreFileName(f.Name)) is { Name: { } bad })
            {
                problem = $"it names \"{bad}\", which is not a store file";
                files = [];
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            journalLeft = true;
            log.Error($"Could not read the save journal {JournalPath}: {e.Message}");
            return;
        }
        try
        {
            if (files.Count == 0)
            {
                log.Warning($"Discarded the unfinished save journal {JournalPath} ({problem}); the save files keep their earlier state.");
                DeleteJournal();
                return;
            }
            foreach (var (name, content) in files) Apply(name, content);
            DeleteJournal();
            log.Warning($"Finished a save that was cut short: {string.Join(", ", files.Select(f => f.Name))}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            journalLeft = true;
            log.Error($"Could not finish the save journal {JournalPath}: {e.Message}");
        }
    }

    internal static bool SameFolder(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(a), Path.TrimEndingDirectorySeparator(b), StringComparison.Ordinal);

    // A journal only ever names the stores' own files, right in the folder.
    private static bool IsStoreFileName(string name)
    {
        if (name == KeyValueStore.FileName) return true;
        return name.Length > JsonRecordStore.FilePrefix.Length + JsonRecordStore.FileExtension.Length
               && name.StartsWith(JsonRecordStore.FilePrefix, StringComparison.Ordinal)
               && name.EndsWith(JsonRecordStore.FileExtension, StringComparison.Ordinal)
               && RecordKeys.IsValid(name[JsonRecordStore.FilePrefix.Length..^JsonRecordStore.FileExtension.Length], out _);
    }
}
