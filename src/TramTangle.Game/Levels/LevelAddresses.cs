namespace TramTangle.Game.Levels;

/// <summary>
/// The one place that ties a level id to its asset address and to its file in the content folder.
/// The address is what level sequencing asks the loader for; the file is what a designer edits
/// (src/TramTangle.Game/Content/Levels, copied to the output's Content folder).
/// </summary>
public static class LevelAddresses
{
    /// <summary>Folder part of every level address.</summary>
    public const string AddressFolder = "Assets/Levels/";

    /// <summary>Folder of the level files, relative to the content folder.</summary>
    public const string ContentFolder = "Levels";

    public const string FileExtension = ".json";

    private const string NamePrefix = "Level ";

    /// <summary>"Assets/Levels/Level 12" for id 12.</summary>
    public static string Address(int levelId) => AddressFolder + NamePrefix + levelId;

    /// <summary>"Levels/Level 12.json" for id 12, with forward slashes.</summary>
    public static string ContentRelativePath(int levelId) => ContentFolder + "/" + NamePrefix + levelId + FileExtension;

    /// <summary>The full path of the level file under a content folder.</summary>
    public static string FilePath(string contentRoot, int levelId) =>
        Path.Combine(contentRoot, ContentFolder, NamePrefix + levelId + FileExtension);

    /// <summary>Folder of the shipped solutions (moves files), relative to the content folder.</summary>
    public const string SolutionFolder = "Levels/Solutions";

    /// <summary>The full path of the shipped solution of a level under a content folder.</summary>
    public static string SolutionFilePath(string contentRoot, int levelId) =>
        Path.Combine(contentRoot, SolutionFolder, NamePrefix + levelId + FileExtension);

    /// <summary>The level id named by a level address ("Assets/Levels/Level 12" gives 12).</summary>
    public static bool TryParseAddress(string? address, out int levelId)
    {
        levelId = 0;
        if (address == null || !address.StartsWith(AddressFolder + NamePrefix, StringComparison.Ordinal)) return false;
        var digits = address[(AddressFolder.Length + NamePrefix.Length)..];
        if (digits.EndsWith(FileExtension, StringComparison.OrdinalIgnoreCase)) digits = digits[..^FileExtension.Length];
        return digits.Length > 0 && digits.All(char.IsAsciiDigit)
            && int.TryParse(digits, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out levelId);
    }

    /// <summary>The level id of a level file name ("Level 12.json" gives 12).</summary>
    public static bool TryParseFileName(string? fileName, out int levelId) =>
        TryParseAddress(fileName == null ? null : AddressFolder + Path.GetFileName(fileName), out levelId);
}
