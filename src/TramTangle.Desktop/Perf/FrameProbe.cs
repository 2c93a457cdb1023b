using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace TramTangle.Desktop.Perf;

/// <summary>The parts of one window frame, in the order the host runs them.</summary>
public enum FramePhase
{
    Input,
    Update,
    Scene,
    Interface,
    Present,
}

/// <summary>Where a window frame's picture came from.</summary>
public enum FramePicture
{
    /// <summary>Everything drawn live.</summary>
    Live,
    /// <summary>The scene's kept picture, live shapes and the interface drawn over it.</summary>
    Scene,
    /// <summary>The kept picture of the whole window, copied.</summary>
    Whole,
}

/// <summary>
/// Times the phases of a run of window frames and counts what they allocate on the main thread,
/// then reports medians, allocations per frame, the drawing counts and resident memory. The host
/// calls <see cref="BeginFrame"/>, <see cref="Mark"/> after each phase and <see cref="EndFrame"/>;
/// frames before <see cref="Start"/> are not recorded.
/// </summary>
public sealed class FrameProbe
{
    private static readonly int PhaseCount = Enum.GetValues<FramePhase>().Length;

    private readonly long[][] ticks;
    private readonly long[][] bytes;
    private readonly long[] frameTicks;
    private readonly int[] shapes;
    private readonly int[] drawnVertices;
    private readonly int[] pictureFrames = new int[3];
    private int picturesMadeTotal;
    private readonly int[] vertices;
    private readonly int[] uiCommands;
    private long frameStart, lastMark, lastBytes;
    private int gen0AtStart, gen1AtStart, gen2AtStart;
    private bool recording;

    public FrameProbe(int frames)
    {
        if (frames < 1) throw new ArgumentOutOfRangeException(nameof(frames));
        Frames = frames;
        ticks = new long[PhaseCount][];
        bytes = new long[PhaseCount][];
        for (var p = 0; p < PhaseCount; p++)
        {
            ticks[p] = new long[frames];
            bytes[p] = new long[frames];
        }
        frameTicks = new long[frames];
        shapes = new int[frames];
        drawnVertices = new int[frames];
        vertices = new int[frames];
        uiCommands = new int[frames];
    }

    public int Frames { get; }

    /// <summary>Frames recorded so far.</summary>
    public int Recorded { get; private set; }

    public bool Done => Recorded >= Frames;

    /// <summary>Milliseconds from the process start to the end of the first drawn frame, once known.</summary>
    public double? FirstFrameMs { get; set; }

    private readonly List<(string Name, long At, long Jitted, TimeSpan JitTime)> steps = new();

    /// <summary>Marks the end of a start-up step (the first one counts from the process start), with
    /// the methods compiled so far on the calling thread and the time spent compiling them.</summary>
    public void StartUpStep(string name) => steps.Add((name, Stopwatch.GetTimestamp(),
        System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true),
        System.Runtime.JitInfo.GetCompilationTime(currentThread: true)));

    /// <summary>Records from the next frame on.</summary>
    public void Start()
    {
        if (recording) return;
        recording = true;
        gen0AtStart = GC.CollectionCount(0);
        gen1AtStart = GC.CollectionCount(1);
        gen2AtStart = GC.CollectionCount(2);
    }

    public bool Recording => recording && !Done;

    public void BeginFrame()
    {
        if (!Recording) return;
        frameStart = lastMark = Stopwatch.GetTimestamp();
        lastBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Closes the phase that has just run.</summary>
    public void Mark(FramePhase phase)
    {
        if (!Recording) return;
        var now = Stopwatch.GetTimestamp();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        ticks[(int)phase][Recorded] += now - lastMark;
        bytes[(int)phase][Recorded] += allocated - lastBytes;
        lastMark = now;
        lastBytes = allocated;
    }

    /// <summary>How the frame just drawn came to the window, and how many kept pictures it made.</summary>
    public void NotePictures(FramePicture drawnFrom, int picturesMade)
    {
        if (!Recording) return;
        pictureFrames[(int)drawnFrom]++;
        picturesMadeTotal += picturesMade;
    }

    public void EndFrame(int shapeCount, int vertexCount, int drawnVertexCount, int uiCommandCount)
    {
        if (!Recording) return;
        drawnVertices[Recorded] = drawnVertexCount;
        frameTicks[Recorded] = Stopwatch.GetTimestamp() - frameStart;
        shapes[Recorded] = shapeCount;
        vertices[Recorded] = vertexCount;
        uiCommands[Recorded] = uiCommandCount;
        Recorded++;
    }

    /// <summary>The report: a readable table, then one line "perf {json}" with the same figures.</summary>
    public string Report(long residentBytes, long managedHeapBytes, long managedCommittedBytes = 0, int threads = 0)
    {
        var n = Math.Max(1, Recorded);
        var text = new StringBuilder();
        var json = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        text.AppendLine(inv, $"frames measured: {Recorded}");
        text.AppendLine("phase        median ms   mean ms   bytes/frame");
        json.Append(inv, $"{{\"frames\":{Recorded}");
        long totalBytes = 0;
        for (var p = 0; p < PhaseCount; p++)
        {
            var name = ((FramePhase)p).ToString().ToLowerInvariant();
            var median = Ms(Median(ticks[p], Recorded));
            var mean = Ms(Sum(ticks[p]) / (double)n);
            var b = Sum(bytes[p]) / (double)n;
            totalBytes += Sum(bytes[p]);
            text.AppendLine(inv, $"{name,-12} {median,9:0.000} {mean,9:0.000} {b,13:0}");
            json.Append(inv, $",\"{name}_ms\":{median:0.0000},\"{name}_bytes\":{b:0.0}");
        }
        var frameMedian = Ms(Median(frameTicks, Recorded));
        var frameMean = Ms(Sum(frameTicks) / (double)n);
        var frameP95 = Ms(Percentile(frameTicks, Recorded, 0.95));
        var perFrame = totalBytes / (double)n;
        var framesAllocating = 0;
        for (var f = 0; f < Recorded; f++)
        {
            long sum = 0;
            for (var p = 0; p < PhaseCount; p++) sum += bytes[p][f];
            if (sum > 0) framesAllocating++;
        }
        var shapeMedian = Median(shapes, Recorded);
        var vertexMedian = Median(vertices, Recorded);
        var drawnMedian = Median(drawnVertices, Recorded);
        var uiMedian = Median(uiCommands, Recorded);
        var gcs = $"{GC.CollectionCount(0) - gen0AtStart}/{GC.CollectionCount(1) - gen1AtStart}/{GC.CollectionCount(2) - gen2AtStart}";
        text.AppendLine(inv, $"frame        {frameMedian,9:0.000} {frameMean,9:0.000} {perFrame,13:0}   (p95 {frameP95:0.000} ms)");
        text.AppendLine(inv, $"frames that allocated: {framesAllocating} of {Recorded}; collections gen0/1/2 while measuring: {gcs}");
        text.AppendLine(inv, $"shapes {shapeMedian}, vertices {vertexMedian} ({drawnMedian} drawn), interface commands {uiMedian} (medians)");
        text.AppendLine(inv, $"frames copied whole from the kept picture {pictureFrames[(int)FramePicture.Whole]}, " +
                             $"from the scene's picture with live shapes and interface {pictureFrames[(int)FramePicture.Scene]}, " +
                             $"all live {pictureFrames[(int)FramePicture.Live]}; pictures made {picturesMadeTotal}");
        text.Append(inv, $"resident memory {residentBytes / 1048576.0:0.0} MB, managed heap {managedHeapBytes / 1048576.0:0.0} MB");
        if (managedCommittedBytes > 0) text.Append(inv, $" ({managedCommittedBytes / 1048576.0:0.0} MB committed)");
        if (threads > 0) text.Append(inv, $", {threads} threads");
        text.AppendLine();
        if (FirstFrameMs is { } first)
        {
            text.Append(inv, $"process start to first drawn frame: {first:0.0} ms");
            for (var i = 1; i < steps.Count; i++) text.Append(inv, $"; {steps[i].Name} {Ms(steps[i].At - steps[i - 1].At):0.0}");
            text.AppendLine();
            text.Append("methods compiled on this thread (compiling ms):");
            for (var i = 0; i < steps.Count; i++)
            {
                var (jitted, jitTime) = i == 0 ? (steps[0].Jitted, steps[0].JitTime)
                    : (steps[i].Jitted - steps[i - 1].Jitted, steps[i].JitTime - steps[i - 1].JitTime);
                text.Append(inv, $"{(i == 0 ? " " : "; ")}{steps[i].Name} {jitted} ({jitTime.TotalMilliseconds:0.0})");
            }
            text.AppendLine();
        }
        json.Append(inv, $",\"frame_ms\":{frameMedian:0.0000},\"frame_mean_ms\":{frameMean:0.0000},\"frame_p95_ms\":{frameP95:0.0000}");
        json.Append(inv, $",\"bytes_per_frame\":{perFrame:0.0},\"frames_allocating\":{framesAllocating}");
        json.Append(inv, $",\"shapes\":{shapeMedian},\"vertices\":{vertexMedian},\"vertices_drawn\":{drawnMedian},\"ui_commands\":{uiMedian}");
        json.Append(inv, $",\"whole_picture_frames\":{pictureFrames[(int)FramePicture.Whole]},\"scene_picture_frames\":{pictureFrames[(int)FramePicture.Scene]}");
        json.Append(inv, $",\"live_frames\":{pictureFrames[(int)FramePicture.Live]},\"pictures_made\":{picturesMadeTotal}");
        json.Append(inv, $",\"rss_mb\":{residentBytes / 1048576.0:0.00},\"heap_mb\":{managedHeapBytes / 1048576.0:0.00}");
        if (FirstFrameMs is { } ms) json.Append(inv, $",\"first_frame_ms\":{ms:0.00}");
        json.Append('}');
        text.Append("perf ").Append(json).AppendLine();
        return text.ToString();
    }

    private static double Ms(double ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static long Sum(long[] values)
    {
        long s = 0;
        foreach (var v in values) s += v;
        return s;
    }

    private static long Median(long[] values, int count) => Percentile(values, count, 0.5);

    private static long Percentile(long[] values, int count, double q)
    {
        if (count == 0) return 0;
        var sorted = values[..count];
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(q * count) - 1, 0, count - 1)];
    }

    private static int Median(int[] values, int count)
    {
        if (count == 0) return 0;
        var sorted = values[..count];
        Array.Sort(sorted);
        return sorted[(count - 1) / 2];
    }
}
