/*
 * Turns the bytes of a PNG file into a flat RGBA array that tests can read pixel by pixel. Decode
 * walks the chunks, joins the compressed data, inflates it in one go and then rebuilds the rows.
 * Unfilter undoes each row's filter in place, with Paeth as the predictor for filter 4. Rows have
 * to be rebuilt from the top down, because a filter may refer to the finished row above. Input
 * that isn't supported ends in an InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace TramTangle.Tests.Desktop;

/// <summary>Just enough PNG reading for screenshots: 8-bit RGB or RGBA, not interlaced.</summary>
public sealed class PngImage
{
    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA bytes, row by row from the top.</summary>
    public byte[] Pixels { get; }

    private PngImage(int width, int height, byte[] pixels)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            // Four bytes per pixel: at width 10, pixel (3, 2) starts at (2 * 10 + 3) * 4 = 92.
            var i = (y * Width + x) * 4;
            return (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
        }
    }

    public static PngImage Decode(byte[] file)
    {
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException("Not a PNG file.");

        int width = 0, height = 0, colourType = -1;
        // One zlib stream may be split over several IDAT chunks at any byte, so the pieces are
        // joined here before inflating.
        using var compressed = new MemoryStream();
        var pos = 8;
        while (pos + 8 <= file.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            var body = file.AsSpan(pos + 8, length);
            // Besides the body, a chunk has 12 bytes: length, type and checksum, 4 each.
            pos += 12 + length;
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    var bitDepth = body[8];
                    colourType = body[9];
                    var interlace = body[12];
                    if (bitDepth != 8 || (colourType != 2 && colourType != 6) || interlace != 0)
                        throw new InvalidDataException($"Unsupported PNG: depth {bitDepth}, colour type {colourType}, interlace {interlace}.");
                    break;
                case "IDAT":
                    compressed.Write(body);
                    break;
                case "IEND":
                    // The break below only leaves the switch; moving pos to the end is what stops
                    // the loop.
                    pos = file.Length;
                    break;
            }
        }
        if (width <= 0 || height <= 0) throw new InvalidDataException("PNG without a header.");

        // Writing left the position at the end, where the inflater would find nothing to read.
        compressed.Position = 0;
        using var inflated = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionMode.Decompress)) z.CopyTo(inflated);
        var raw = inflated.ToArray();

        var channels = colourType == 6 ? 4 : 3;
        var stride = width * channels;
        // Each row is a filter byte and then stride bytes: 3 rows of 2 RGB pixels need 3 * (6 + 1)
        // = 21.
        if (raw.Length < height * (stride + 1)) throw new InvalidDataException("PNG data is too short.");
        // Starts as zeros, which is what the filters expect above the first row. The two buffers
        // swap after each row, so no row needs a new one.
        var previous = new byte[stride];
        var line = new byte[stride];
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            var offset = y * (stride + 1);
            var filter = raw[offset];
            Array.Copy(raw, offset + 1, line, 0, stride);
            Unfilter(filter, line, previous, channels);
            for (var x = 0; x < width; x++)
            {
                var o = (y * width + x) * 4;
                pixels[o] = line[x * channels];
                pixels[o + 1] = line[x * channels + 1];
                pixels[o + 2] = line[x * channels + 2];
                pixels[o + 3] = channels == 4 ? line[x * channels + 3] : (byte)255;
            }
            (previous, line) = (line, previous);
        }
        return new PngImage(width, height, pixels);
    }

    private static void Unfilter(byte filter, byte[] line, byte[] previous, int bpp)
    {
        // Must run left to right: a is read from bytes of this same row that are already rebuilt.
        for (var i = 0; i < line.Length; i++)
        {
            int a = i >= bpp ? line[i - bpp] : 0;
            int b = previous[i];
            int c = i >= bpp ? previous[i - bpp] : 0;
            line[i] = filter switch
            {
                0 => line[i],
                1 => (byte)(line[i] + a),
                2 => (byte)(line[i] + b),
                3 => (byte)(line[i] + (a + b) / 2),
                4 => (byte)(line[i] + Paeth(a, b, c)),
                _ => throw new InvalidDataException($"Unknown PNG filter {filter}."),
            };
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks whichever of left, above and upper left is nearest to a + b - c, with ties going
        // to a, then b. For a = 10, b = 20, c = 15 the estimate is 15, so c wins.
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
