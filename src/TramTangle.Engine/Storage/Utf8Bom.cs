namespace TramTangle.Engine.Storage;

/// <summary>
/// Editors on some systems start a UTF-8 file with a byte-order mark. It is still valid UTF-8
/// JSON, but the JSON reader refuses it, so the stores skip it before reading.
/// </summary>
internal static class Utf8Bom
{
    private static ReadOnlySpan<byte> Mark => [0xEF, 0xBB, 0xBF];

    public static ReadOnlyMemory<byte> Skip(ReadOnlyMemory<byte> bytes) =>
        bytes.Span.StartsWith(Mark) ? bytes[Mark.Length..] : bytes;
}
