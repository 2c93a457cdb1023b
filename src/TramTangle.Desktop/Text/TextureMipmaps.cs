using Raylib_cs;

namespace TramTangle.Desktop.Text;

/// <summary>
/// Mipmaps made on the processor for a grey-and-alpha image, each level the rounded average of
/// 2 x 2 texels of the one above, down to 1 x 1, as the graphics driver's own mipmap generation
/// makes them. The software renderer's first mipmap generation compiles a shader for it, which
/// costs more than the whole font bake; made here, they can be made on a worker thread.
/// </summary>
public static class TextureMipmaps
{
    private const int BytesPerTexel = 2;

    /// <summary>The number of levels and the bytes of all of them, the image first (Raylib's layout).</summary>
    public static int ChainSize(int width, int height, out int levels)
    {
        levels = 1;
        var total = 0;
        for (int w = width, h = height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2), levels++)
        {
            total += w * h * BytesPerTexel;
            if (w == 1 && h == 1) return total;
        }
    }

    /// <summary>Fills chain (of <see cref="ChainSize"/> bytes) with the image and its mipmaps.</summary>
    public static void Fill(ReadOnlySpan<byte> image, int width, int height, Span<byte> chain)
    {
        image[..(width * height * BytesPerTexel)].CopyTo(chain);
        var offset = 0;
        int sw = width, sh = height;
        while (sw > 1 || sh > 1)
        {
            int tw = Math.Max(1, sw / 2), th = Math.Max(1, sh / 2);
            var source = chain.Slice(offset, sw * sh * BytesPerTexel);
            offset += source.Length;
            Halve(source, sw, sh, chain.Slice(offset, tw * th * BytesPerTexel), tw, th);
            sw = tw;
            sh = th;
        }
    }

    private static void Halve(ReadOnlySpan<byte> source, int sw, int sh, Span<byte> target, int tw, int th)
    {
        for (var y = 0; y < th; y++)
        {
            int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
            for (var x = 0; x < tw; x++)
            {
                int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                for (var channel = 0; channel < BytesPerTexel; channel++)
                {
                    var sum = source[(y0 * sw + x0) * BytesPerTexel + channel] + source[(y0 * sw + x1) * BytesPerTexel + channel] +
                              source[(y1 * sw + x0) * BytesPerTexel + channel] + source[(y1 * sw + x1) * BytesPerTexel + channel];
                    target[(y * tw + x) * BytesPerTexel + channel] = (byte)((sum + 2) / 4);
                }
            }
        }
    }

    /// <summary>The image with all its mipmaps after it, in memory of Raylib's own (the original is
    /// let go). Images that are not power-of-two grey-and-alpha come back as they are.</summary>
    public static unsafe Image WithMipmaps(Image image)
    {
        if (image.Format != PixelFormat.UncompressedGrayAlpha || image.Mipmaps != 1 ||
            !IsPowerOfTwo(image.Width) || !IsPowerOfTwo(image.Height))
            return image;
        var total = ChainSize(image.Width, image.Height, out var levels);
        var data = (byte*)Raylib.MemAlloc((uint)total);
        Fill(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * BytesPerTexel), image.Width, image.Height,
            new Span<byte>(data, total));
        var result = new Image { Data = data, Width = image.Width, Height = image.Height, Mipmaps = levels, Format = image.Format };
        Raylib.UnloadImage(image);
        return result;
    }

    private static bool IsPowerOfTwo(int n) => n > 0 && (n & (n - 1)) == 0;
}
