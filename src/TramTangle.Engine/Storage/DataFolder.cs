/*
 * Turns a folder path into an absolute one that exists on disk, and works out which path to use by
 * default.
 */
namespace TramTangle.Engine.Storage;

/// <summary>The per-app persistent data folder.</summary>
public sealed class DataFolder
{
    public string Root { get; }

    public DataFolder(string root)
    {
        Root = Path.GetFullPath(root);
        Directory.CreateDirectory(Root);
    }

    /// <summary>The default folder: $XDG_DATA_HOME/TramTangle, else ~/.local/share/TramTangle.</summary>
    public static string DefaultPath()
    {
        // A non-blank TRAMTANGLE_DATA_DIR wins over both other choices and is returned as given,
        // without a TramTangle subfolder; blank values count as unset.
        var env = Environment.GetEnvironmentVariable("TRAMTANGLE_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(env)) return env;
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = !string.IsNullOrWhiteSpace(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "TramTangle");
    }
}
