namespace TramTangle.Tests.Engine.Storage;

/// <summary>A fresh, empty folder for one test; removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "tramtangle-storage-" + Guid.NewGuid().ToString("N"));

    public TempFolder() => Directory.CreateDirectory(Root);

    public string this[string name] => Path.Combine(Root, name);

    /// <summary>Names of the files in the folder, sorted.</summary>
    public string[] FileNames() => Directory.GetFiles(Root).Select(p => Path.GetFileName(p)).Order(StringComparer.Ordinal).ToArray();

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
