using System.Text.Json;

namespace TramTangle.Game.Levels;

/// <summary>
/// Reads and writes level files. Loading never throws for a bad file: unreadable files, invalid
/// JSON, wrong shapes and out-of-range values all come back as faults.
/// </summary>
public static class LevelFile
{
    /// <summary>Larger files are refused before parsing; a real level is a few kilobytes.</summary>
    public const long MaxFileBytes = 1 << 20;

    internal static readonly JsonDocumentOptions JsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 16,
    };

    /// <summary>Loads the level file at path as level levelId.</summary>
    public static LevelLoadResult Load(string path, int levelId)
    {
        var file = ReadFile(path);
        return file.Text is { } json ? Parse(json, levelId) : Fail(levelId, Problem(file, path));
    }

    /// <summary>The text of a level file, read within the size limit.</summary>
    public static BoundedTextFile.Result ReadFile(string path) => BoundedTextFile.Read(path, MaxFileBytes);

    /// <summary>Why a level file could not be read.</summary>
    public static string Problem(BoundedTextFile.Result file, string path) =>
        file.Missing ? $"there is no level file at '{path}'" : file.Problem ?? $"the file '{path}' could not be read";

    /// <summary>Loads the shipped level levelId from a content folder (see <see cref="LevelAddresses"/>).</summary>
    public static LevelLoadResult LoadFromContent(string contentRoot, int levelId) =>
        Load(LevelAddresses.FilePath(contentRoot, levelId), levelId);

    /// <summary>Reads level JSON as level levelId.</summary>
    public static LevelLoadResult Parse(string json, int levelId)
    {
        var faults = new FaultList($"Level {levelId}: ");
        if (json.Length > MaxFileBytes) return Fail(levelId, $"the text is {json.Length} characters; at most {MaxFileBytes} are allowed");
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, JsonOptions);
        }
        catch (JsonException e)
        {
            return Fail(levelId, $"the file is not valid JSON: {JsonError(e)}");
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                return Fail(levelId, $"the file must hold one JSON object, not {JsonObjectReader.Show(document.RootElement)}");
            try
            {
                var reader = new LevelReader(faults);
                var template = reader.Read(document.RootElement, levelId);
                new LevelValidator(template, reader, faults).Check();
                if (faults.Count > 0) return LevelLoadResult.Failure(faults.ToList());
                var warnings = new FaultList($"Level {levelId}: ");
                RopeChecks.ScissorsArmedLate(template, reader, warnings);
                ArmingCheck.Check(template, reader, warnings);
                SameColourLockCheck.Check(template, warnings);
                return LevelLoadResult.Success(template, warnings.ToList());
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException or OverflowException)
            {
                // A shape the reader did not foresee still ends as a fault, never as a crash of the game.
                return Fail(levelId, $"the file could not be read ({e.GetType().Name}: {e.Message})");
            }
        }
    }

    /// <summary>The parser's message with its position as 1-based line and column.</summary>
    internal static string JsonError(JsonException e)
    {
        var message = e.Message;
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut >= 0) message = message[..cut];
        return e.LineNumber is { } line ? $"{message} (line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1})" : message;
    }

    /// <summary>The canonical level file text of a template; parsing it gives the same template.</summary>
    public static string Write(LevelTemplate level) => LevelWriter.Write(level);

    private static LevelLoadResult Fail(int levelId, string text) => LevelLoadResult.Failure([$"Level {levelId}: {text}"]);
}
