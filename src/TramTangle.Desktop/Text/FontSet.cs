using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace TramTangle.Desktop.Text;

/// <summary>
/// The regular and bold TrueType fonts, baked once at a large size and drawn scaled: mipmaps and
/// trilinear filtering keep small sizes smooth. Falls back to Raylib's built-in font.
/// </summary>
public sealed class FontSet : IDisposable
{
    public const int BakeSize = 64;

    /// <summary>Extra space between letters in pixels; TrueType advances need none.</summary>
    public const float Spacing = 0f;

    private static readonly string[] RegularCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "C:/Windows/Fonts/segoeui.ttf",
        "C:/Windows/Fonts/arial.ttf",
    ];

    private static readonly string[] BoldCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "C:/Windows/Fonts/segoeuib.ttf",
        "C:/Windows/Fonts/arialbd.ttf",
    ];

    private readonly bool ownsRegular, ownsBold;

    public Font Regular { get; }
    public Font Bold { get; }

    /// <summary>Where the fonts came from ("built-in" for Raylib's own), for the log.</summary>
    public string RegularSource { get; }
    public string BoldSource { get; }

    private FontSet(Font regular, string regularSource, bool ownsRegular, Font bold, string boldSource, bool ownsBold)
    {
        Regular = regular;
        Bold = bold;
        RegularSource = regularSource;
        BoldSource = boldSource;
        this.ownsRegular = ownsRegular;
        this.ownsBold = ownsBold;
    }

    public Font Get(bool bold) => bold ? Bold : Regular;

    /// <summary>Loads the fonts; needs an open window (the atlases are GPU textures).</summary>
    public static FontSet Load()
    {
        var codepoints = Codepoints();
        var regularPath = FindFont(RegularCandidates, "sans");
        Font regular;
        var ownsRegular = TryLoad(regularPath, codepoints, out regular);
        if (!ownsRegular)
        {
            regular = Raylib.GetFontDefault();
            regularPath = "built-in";
        }

        var boldPath = FindFont(BoldCandidates, "sans:bold");
        var ownsBold = TryLoad(boldPath, codepoints, out var bold);
        if (!ownsBold)
        {
            bold = regular;
            boldPath = regularPath;
        }
        return new FontSet(regular, regularPath!, ownsRegular, bold, boldPath!, ownsBold);
    }

    private static bool TryLoad(string? path, int[] codepoints, out Font font)
    {
        font = default;
        if (path == null) return false;
        font = Raylib.LoadFontEx(path, BakeSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font)) return false;
        var texture = font.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        font.Texture = texture;
        return true;
    }

    private static string? FindFont(string[] candidates, string pattern)
    {
        foreach (var c in candidates)
            if (File.Exists(c)) return c;
        return FontConfigMatch(pattern);
    }

    /// <summary>Asks fontconfig when none of the usual paths exist; null when it is not installed.</summary>
    private static string? FontConfigMatch(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(5000);
            return output.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && File.Exists(output) ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>Printable ASCII, Latin-1, the few symbols interface text tends to use and the colour symbols.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 160; c <= 255; c++) list.Add(c);
        list.AddRange([
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191,
            0x2192, 0x2193, 0x2212, 0x221E, 0x2605, 0x2606, 0x2665, 0x2713, 0x2714, 0x2715, 0x2716,
            0x25B6, 0x25C0, 0x23F8,
        ]);
        // The colour symbols on the board's roofs and signs.
        list.AddRange([
            0x25A0, 0x25B2, 0x25BC, 0x25C6, 0x25CF, 0x2600, 0x2602, 0x263E, 0x2660, 0x2663, 0x266A,
            0x26A1, 0x271A, 0x273F,
        ]);
        return list.ToArray();
    }

    /// <summary>Draws one line with its top-left corner at the given point.</summary>
    public unsafe void DrawLine(ReadOnlySpan<char> text, Vector2 topLeft, float size, Raylib_cs.Color color, bool bold)
    {
        fixed (byte* utf8 = Utf8(text)) Raylib.DrawTextEx(Get(bold), (sbyte*)utf8, topLeft, size, Spacing, color);
    }

    public unsafe Vector2 Measure(ReadOnlySpan<char> text, float size, bool bold)
    {
        fixed (byte* utf8 = Utf8(text)) return Raylib.MeasureTextEx(Get(bold), (sbyte*)utf8, size, Spacing);
    }

    private byte[] utf8Buffer = new byte[256];

    /// <summary>The text as zero-terminated UTF-8 in a buffer kept from call to call (drawing runs on one thread).</summary>
    private byte[] Utf8(ReadOnlySpan<char> text)
    {
        var needed = System.Text.Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (utf8Buffer.Length < needed) utf8Buffer = new byte[Math.Max(needed, utf8Buffer.Length * 2)];
        var written = System.Text.Encoding.UTF8.GetBytes(text, utf8Buffer);
        utf8Buffer[written] = 0;
        return utf8Buffer;
    }

    public void Dispose()
    {
        if (ownsRegular) Raylib.UnloadFont(Regular);
        if (ownsBold) Raylib.UnloadFont(Bold);
    }
}
