namespace TramTangle.Engine.Storage;

/// <summary>
/// One program at a time owns a data folder: two that both keep the stores in memory would each
/// write back their own copy and lose the other's changes. The lock is an open lock file that no
/// one else may open (on Linux and macOS an exclusive flock, on Windows a share-none handle), so the
/// system drops it when the program ends, however it ends: a kill leaves nothing stale behind.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "folder.lock";

    /// <summary>The exit code of a program that stops because its data folder is in use (EX_TEMPFAIL).</summary>
    public const int InUseExitCode = 75;

    private readonly FileStream file;

    private DataFolderLock(string folder, FileStream file)
    {
        Folder = folder;
        this.file = file;
    }

    public string Folder { get; }

    /// <summary>Takes the folder (making it if needed); null with one line saying why when it is in
    /// use (inUse) or can't be used at all.</summary>
    public static DataFolderLock? TryTake(string folder, out string problem, out bool inUse)
    {
        inUse = false;
        string full;
        try
        {
            full = Path.GetFullPath(folder);
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"The data folder {folder} can't be used: {e.Message}";
            return null;
        }
        try
        {
            var file = new FileStream(Path.Combine(full, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            problem = "";
            return new DataFolderLock(full, file);
        }
        catch (UnauthorizedAccessException e)
        {
            problem = $"The data folder {full} can't be used: {e.Message}";
            return null;
        }
        catch (IOException)
        {
            inUse = true;
            problem = $"The data folder {full} is in use by another Tram Tangle program; close that one first.";
            return null;
        }
    }

    public void Dispose() => file.Dispose();
}
