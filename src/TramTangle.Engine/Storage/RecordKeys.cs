namespace TramTangle.Engine.Storage;

/// <summary>
/// Which record keys may become file names. Keys come from code, but a bad one must never reach
/// outside the data folder or make a name some file system refuses, so the rules are the strictest
/// of the platforms we ship on.
/// </summary>
internal static class RecordKeys
{
    public const int MaxLength = 100;

    private static readonly char[] Forbidden =
        [.. Path.GetInvalidFileNameChars(), '/', '\\', '<', '>', ':', '"', '|', '?', '*'];

    public static bool IsValid(string? key, out string reason)
    {
        reason = key switch
        {
            null or "" => "it is empty",
            { Length: > MaxLength } => $"it is longer than {MaxLength} characters",
            _ when key.Contains("..", StringComparison.Ordinal) => "it contains \"..\"",
            _ when key.IndexOfAny(Forbidden) >= 0 => "it contains a path separator or a character not allowed in file names",
            _ when key.Any(char.IsControl) => "it contains a control character",
            _ when key[^1] is '.' or ' ' || key[0] == ' ' => "it starts or ends with a space or ends with a dot",
            _ => "",
        };
        return reason.Length == 0;
    }
}
