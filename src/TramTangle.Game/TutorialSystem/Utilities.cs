namespace TARNWELL.TUTORIAL_SYSTEM;

public static class Utilities
{
    private const string Hex = "0123456789abcdef";

    /// <summary>Eight lower-case hexadecimal digits: a fresh save key for a new tutorial manager.</summary>
    public static string GetRandomKey(Random? random = null)
    {
        random ??= Random.Shared;
        return string.Create(8, random, (span, r) =>
        {
            for (var i = 0; i < span.Length; i++) span[i] = Hex[r.Next(Hex.Length)];
        });
    }
}
