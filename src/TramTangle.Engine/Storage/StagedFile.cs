namespace TramTangle.Engine.Storage;

/// <summary>A store whose file changes wait for a <see cref="StoreJournal"/> commit.</summary>
internal interface IStagedStore
{
    /// <summary>Adds the new content of every file this store changed since its last commit.</summary>
    void CollectChanges(List<StagedFile> files);

    /// <summary>The collected changes are on disk.</summary>
    void Committed(IReadOnlyList<StagedFile> files);

    /// <summary>Writing one of this store's files failed; the changes stay pending and are tried again.</summary>
    void CommitFailed(string fileName, string problem);
}

/// <summary>One file of a commit: its name in the data folder and its new content (null: the file goes).</summary>
internal sealed record StagedFile(string Name, byte[]? Content, IStagedStore Owner);
