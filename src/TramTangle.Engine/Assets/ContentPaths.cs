namespace TramTangle.Engine.Assets;

/// <summary>
/// Turns addresses into paths under the content folder. An address is a relative, slash-separated
/// name; anything that could reach outside the folder (parent steps, rooted paths, drive names,
/// links pointing elsewhere) is refused so a level file name can never read an arbitrary file.
/// </summary>
internal static class ContentPaths
{
    private static StringComparison PathComparison =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>The canonical form of an address ("a//b/./c" becomes "a/b/c"), or the reason it is refused.</summary>
    public static bool TryNormalize(string? address, out string normalized, out string reason)
    {
        normalized = "";
        reason = "";
        if (string.IsNullOrWhiteSpace(address))
        {
            reason = "the address is empty";
            return false;
        }
        var text = address.Trim().Replace('\\', '/');
        if (text.Contains('\0') || text.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
        {
            reason = "the address holds characters a path cannot have";
            return false;
        }
        if (text.StartsWith('/') || text.Contains(':') || Path.IsPathRooted(text) || text.StartsWith('~'))
        {
            reason = "the address is an absolute path";
            return false;
        }
        var parts = new List<string>();
        foreach (var part in text.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == ".") continue;
            // ".." and dot-only names (which some file systems fold into "..") step outside.
            if (part.Trim().Trim('.').Length == 0)
            {
                reason = "the address steps out of its folder";
                return false;
            }
            parts.Add(part);
        }
        if (parts.Count == 0)
        {
            reason = "the address is empty";
            return false;
        }
        normalized = string.Join('/', parts);
        return true;
    }

    /// <summary>The full path of a normalised address plus suffix, when it stays inside root.</summary>
    public static string? Resolve(string root, string normalized, string suffix)
    {
        string full;
        try
        {
            full = Path.GetFullPath(Path.Combine(root, normalized.Replace('/', Path.DirectorySeparatorChar) + suffix));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
        return IsInside(root, full) && LinksStayInside(root, full) ? full : null;
    }

    public static bool IsInside(string root, string full) =>
        full.StartsWith(root + Path.DirectorySeparatorChar, PathComparison);

    /// <summary>Follows links on the way from root to full; each must land inside root.</summary>
    private static bool LinksStayInside(string root, string full)
    {
        var current = root;
        foreach (var part in full[(root.Length + 1)..].Split(Path.DirectorySeparatorChar))
        {
            current = Path.Combine(current, part);
            FileSystemInfo info = Directory.Exists(current) ? new DirectoryInfo(current) : new FileInfo(current);
            if (!info.Exists) return true;
            if (info.LinkTarget == null) continue;
            FileSystemInfo? target;
            try
            {
                target = info.ResolveLinkTarget(returnFinalTarget: true);
            }
            catch (IOException)
            {
                return false;
            }
            if (target == null || !IsInside(root, Path.GetFullPath(target.FullName))) return false;
            current = Path.GetFullPath(target.FullName);
        }
        return true;
    }
}
