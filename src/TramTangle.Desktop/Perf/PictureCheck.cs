using Raylib_cs;

namespace TramTangle.Desktop.Perf;

/// <summary>
/// A developer's check of the kept pictures (TRAMTANGLE_CHECK_PICTURES=1): every frame is drawn a second
/// time, all of it live, over the first, and the two are compared pixel by pixel. The frame that differs
/// most is written as two PNGs into the data folder. Slow: it reads the window back twice a frame.
/// </summary>
public sealed unsafe class PictureCheck : IDisposable
{
    public const string Switch = "TRAMTANGLE_CHECK_PICTURES";

    private Image? worstKept, worstLive;
    private int frames;
    private int worst = -1;
    private int worstFrame;
    private int worstLevels;
    private long differing;

    public static bool Enabled(Func<string, string?> environment) => environment(Switch) == "1";

    /// <summary>Reads what the window holds now (its drawing so far flushed).</summary>
    public static Image Take()
    {
        Rlgl.DrawRenderBatchActive();
        return Raylib.LoadImageFromScreen();
    }

    /// <summary>Compares the frame as drawn with its pictures against the same frame drawn live; takes both images.</summary>
    public void Add(Image kept, Image live)
    {
        frames++;
        var count = 0;
        var levels = 0;
        if (kept.Width == live.Width && kept.Height == live.Height && kept.Format == PixelFormat.UncompressedR8G8B8A8 &&
            live.Format == PixelFormat.UncompressedR8G8B8A8)
        {
            var a = (byte*)kept.Data;
            var b = (byte*)live.Data;
            var n = kept.Width * kept.Height;
            for (var i = 0; i < n; i++)
            {
                var d = Math.Max(Math.Abs(a[4 * i] - b[4 * i]), Math.Max(Math.Abs(a[4 * i + 1] - b[4 * i + 1]), Math.Abs(a[4 * i + 2] - b[4 * i + 2])));
                if (d == 0) continue;
                count++;
                levels = Math.Max(levels, d);
            }
        }
        else count = int.MaxValue;
        differing += count == int.MaxValue ? 0 : count;
        if (count > worst)
        {
            worst = count;
            worstFrame = frames;
            worstLevels = levels;
            Keep(ref worstKept, kept);
            Keep(ref worstLive, live);
            return;
        }
        Raylib.UnloadImage(kept);
        Raylib.UnloadImage(live);
    }

    private static void Keep(ref Image? slot, Image image)
    {
        if (slot is { } old) Raylib.UnloadImage(old);
        slot = image;
    }

    /// <summary>One line for the log; writes the worst frame's two pictures into the folder.</summary>
    public string Report(string folder)
    {
        if (frames == 0) return "Picture check: no frames.";
        var line = $"Picture check: {frames} frames; {differing} pixels differed in all; the worst, frame {worstFrame}, " +
                   $"{worst} pixels by up to {worstLevels} levels of 255";
        if (worst > 0 && worstKept is { } kept && worstLive is { } live)
        {
            Directory.CreateDirectory(folder);
            var keptPath = Path.Combine(folder, "picture-check-kept.png");
            var livePath = Path.Combine(folder, "picture-check-live.png");
            Raylib.ExportImage(kept, keptPath);
            Raylib.ExportImage(live, livePath);
            line += $" ({keptPath}, {livePath})";
        }
        return line + ".";
    }

    public void Dispose()
    {
        if (worstKept is { } kept) Raylib.UnloadImage(kept);
        if (worstLive is { } live) Raylib.UnloadImage(live);
        worstKept = worstLive = null;
    }
}
