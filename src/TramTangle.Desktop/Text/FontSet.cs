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

    /// <summary>Loads the fonts; needs an open window (the atlases are GPU textures). A bake started
    /// earlier (<see cref="FontBake.Start"/>) is waited for and used; without one the glyphs are made now.</summary>
    public static FontSet Load(FontBake? bake = null)
    {
        bake ??= FontBake.Start();
        var regularGlyphs = bake.Regular.Result;
        var boldGlyphs = bake.Bold.Result;
        Font regular;
        var regularPath = regularGlyphs?.Path;
        var ownsRegular = TryBuild(regularGlyphs, out regular);
        if (!ownsRegular)
        {
            regular = Raylib.GetFontDefault();
            regularPath = "built-in";
        }

        var boldPath = boldGlyphs?.Path;
        var ownsBold = TryBuild(boldGlyphs, out var bold);
        if (!ownsBold)
        {
            bold = regular;
            boldPath = regularPath;
        }
        return new FontSet(regular, regularPath!, ownsRegular, bold, boldPath!, ownsBold);
    }

    /// <summary>The font from its baked atlas: the texture with its mipmaps, trilinear filtering.</summary>
    private static unsafe bool TryBuild(FontBake.Glyphs? glyphs, out Font font)
    {
        font = default;
        if (glyphs == null) return false;
        font = new Font
        {
            BaseSize = BakeSize,
            GlyphCount = glyphs.Count,
            GlyphPadding = RaylibGlyphPadding,
            Glyphs = glyphs.Info,
            Recs = glyphs.Recs,
            Texture = Raylib.LoadTextureFromImage(glyphs.Atlas),
        };
        Raylib.UnloadImage(glyphs.Atlas);
        if (!Raylib.IsFontValid(font) || font.Texture.Id == 0) return false;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return true;
    }

    // Raylib's loader leaves this much room around every glyph in the atlas.
    private const int RaylibGlyphPadding = 4;

    /// <summary>The font files' glyph atlases with their mipmaps, made on worker threads as Raylib's
    /// own loader makes them (same atlas, same padding); needs no window, so it runs while the window
    /// opens. The glyph bitmaps are let go once they are in the atlas: text is drawn from the texture.</summary>
    public sealed class FontBake
    {
        public sealed unsafe class Glyphs(string path, GlyphInfo* info, int count, Rectangle* recs, Image atlas)
        {
            public string Path { get; } = path;
            public GlyphInfo* Info { get; } = info;
            public int Count { get; } = count;
            public Rectangle* Recs { get; } = recs;
            public Image Atlas { get; } = atlas;
        }

        internal Task<Glyphs?> Regular { get; private init; } = null!;
        internal Task<Glyphs?> Bold { get; private init; } = null!;

        public static FontBake Start()
        {
            var codepoints = Codepoints();
            return new FontBake
            {
                Regular = Task.Run(() => Bake(FindFont(RegularCandidates, "sans"), codepoints)),
                Bold = Task.Run(() => Bake(FindFont(BoldCandidates, "sans:bold"), codepoints)),
            };
        }

        private static unsafe Glyphs? Bake(string? path, int[] codepoints)
        {
            if (path == null) return null;
            byte[] data;
            try
            {
                data = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
            GlyphInfo* info;
            fixed (byte* d = data)
            fixed (int* c = codepoints)
                info = Raylib.LoadFontData(d, data.Length, BakeSize, c, codepoints.Length, FontType.Default);
            if (info == null) return null;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(info, &recs, codepoints.Length, BakeSize, RaylibGlyphPadding, 0);
            for (var i = 0; i < codepoints.Length; i++)
            {
                Raylib.UnloadImage(info[i].Image);
                info[i].Image = default;
            }
            return new Glyphs(path, info, codepoints.Length, recs, TextureMipmaps.WithMipmaps(atlas));
        }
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

