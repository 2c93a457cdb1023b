using Raylib_cs;

namespace TramTangle.Desktop.Text;

/// <summary>
/// Mipmaps made on the processor for a grey-and-alpha image, each level the average of 2 x 2
/// texels of the one above, down to 1 x 1, as the graphics driver's own mipmap generation makes
/// them. The software renderer's first mipmap generation compiles a shader for it, which costs
/// more than the whole font bake; made here, they can be made on a worker thread.
/// </summary>
public static unsafe class TextureMipmaps
{
    /// <summary>The image with all its mipmaps after it (Raylib's layout); the original is let go.
    /// Only square or oblong power-of-two grey-and-alpha images are handled; others come back as they are.</summary>
    public static Image WithMipmaps(Image image)
    {
        if (image.Format != PixelFormat.UncompressedGrayAlpha || image.Mipmaps != 1 ||
            !IsPowerOfTwo(image.Width) || !IsPowerOfTwo(image.Height))
            return image;
        var levels = 1;
        var total = 0L;
        for (int w = image.Width, h = image.Height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2), levels++)
        {
            total += (long)w * h * 2;
            if (w == 1 && h == 1) break;
        }
        var data = (byte*)Raylib.MemAlloc((uint)total);
        var top = (long)image.Width * image.Height * 2;
        Buffer.MemoryCopy(image.Data, data, total, top);
        var source = data;
        var sw = image.Width;
        var sh = image.Height;
        var target = data + top;
        for (var level = 1; level < levels; level++)
        {
            var tw = Math.Max(1, sw / 2);
            var th = Math.Max(1, sh / 2);
            Halve(source, sw, sh, target, tw, th);
            source = target;
            target += (long)tw * th * 2;
            sw = tw;
            sh = th;
        }
        Raylib.UnloadImage(image);
        return new Image { Data = data, Width = image.Width, Height = image.Height, Mipmaps = levels, Format = image.Format };
    }

    /// <summary>One level down: each texel the rounded average of the (up to) 2 x 2 it covers.</summary>
    public static void Halve(byte* source, int sw, int sh, byte* target, int tw, int th)
    {
        for (var y = 0; y < th; y++)
        {
            var y0 = Math.Min(2 * y, sh - 1);
            var y1 = Math.Min(2 * y + 1, sh - 1);
            for (var x = 0; x < tw; x++)
            {
                var x0 = Math.Min(2 * x, sw - 1);
                var x1 = Math.Min(2 * x + 1, sw - 1);
                for (var channel = 0; channel < 2; channel++)
                {
                    var sum = source[(y0 * sw + x0) * 2 + channel] + source[(y0 * sw + x1) * 2 + channel] +
                              source[(y1 * sw + x0) * 2 + channel] + source[(y1 * sw + x1) * 2 + channel];
                    target[(y * tw + x) * 2 + channel] = (byte)((sum + 2) / 4);
                }
            }
        }
    }

    private static bool IsPowerOfTwo(int n) => n > 0 && (n & (n - 1)) == 0;
}
