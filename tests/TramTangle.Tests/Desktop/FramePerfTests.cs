/*
 * Tests the measuring and caching code behind the window's drawing, without opening a window
 * except in the last test. The probe, the shape cache and the mipmap filler are each driven
 * directly with small inputs whose results can be worked out by hand. The last test starts the
 * real desktop program under a virtual display and reads the same kind of "perf {" JSON line that
 * the probe test parses. A change to that line's prefix or its property names therefore affects
 * both tests.
 */
using System.Numerics;
using System.Text.Json;
using TramTangle.Desktop.Perf;
using TramTangle.Desktop.Rendering;
using TramTangle.Desktop.Text;
using TramTangle.Engine.Rendering;

namespace TramTangle.Tests.Desktop;

/// <summary>The window's frame measurement, the cache of world-space shapes and the font's mipmaps.</summary>
public sealed class FramePerfTests
{
    /// <summary>
    /// Plays one frame through the probe in phase order. A mark closes the phase it names, so work
    /// done between the Input and Update marks is charged to Update; that is why the callback runs
    /// there.
    /// </summary>
    private static void Frame(FrameProbe probe, Action? duringUpdate = null)
    {
        probe.BeginFrame();
        probe.Mark(FramePhase.Input);
        duringUpdate?.Invoke();
        probe.Mark(FramePhase.Update);
        probe.Mark(FramePhase.Scene);
        probe.Mark(FramePhase.Interface);
        probe.Mark(FramePhase.Present);
        probe.EndFrame(shapeCount: 7, vertexCount: 40, drawnVertexCount: 12, uiCommandCount: 3);
    }

    /// <summary>
    /// Storing each array in a static field makes it reachable from outside the callback, so the
    /// JIT cannot drop the allocation being measured.
    /// </summary>
    private static object? kept;

    [Fact]
    public void The_probe_records_only_from_its_start_and_puts_allocations_in_the_phase_that_made_them()
    {
        var probe = new FrameProbe(4);
        // This large allocation comes before Start. If it were counted, the update figure checked
        // below would rise far above 1200 bytes.
        Frame(probe, () => kept = new byte[100_000]);
        Assert.Equal(0, probe.Recorded);

        probe.Start();
        // Six frames are offered to a probe with room for four, so the last two must be ignored.
        for (var i = 0; i < 6; i++) Frame(probe, () => kept = new byte[1000]);

        Assert.True(probe.Done);
        Assert.Equal(4, probe.Recorded);
        var report = probe.Report(residentBytes: 150L << 20, managedHeapBytes: 3L << 20);
        // Single fails unless exactly one report line begins with "perf {". The slice removes
        // "perf " and leaves the brace, so the rest parses as JSON.
        using var json = JsonDocument.Parse(report.Split('\n').Single(l => l.StartsWith("perf {"))["perf ".Length..]);
        var figures = json.RootElement;
        Assert.Equal(4, figures.GetProperty("frames").GetInt32());
        // An array of 1000 bytes also carries an object header and length, so the figure lies a
        // little above 1000.
        Assert.InRange(figures.GetProperty("update_bytes").GetDouble(), 1000, 1200);
        Assert.Equal(0, figures.GetProperty("scene_bytes").GetDouble());
        Assert.Equal(4, figures.GetProperty("frames_allocating").GetInt32());
        Assert.Equal((7, 40, 12, 3), (figures.GetProperty("shapes").GetInt32(), figures.GetProperty("vertices").GetInt32(),
            figures.GetProperty("vertices_drawn").GetInt32(), figures.GetProperty("ui_commands").GetInt32()));
        Assert.Equal(150, figures.GetProperty("rss_mb").GetDouble());
        Assert.Contains("resident memory 150.0 MB, managed heap 3.0 MB (5.0 MB committed), 48 threads",
            probe.Report(150L << 20, 3L << 20, managedCommittedBytes: 5L << 20, threads: 48));
    }

    [Fact]
    public void A_shape_is_transformed_again_only_when_its_mesh_place_or_colour_changed_and_is_let_go_when_gone()
    {
        var cache = new ShapeVertexCache();
        var shape = new object();
        var box = ShapeMesh.Create(ShapeKind.Box, Vector3.One, 0f);
        var sphere = ShapeMesh.Create(ShapeKind.Sphere, Vector3.One, 0f);
        var here = Matrix4x4.CreateTranslation(1, 0, 2);
        var red = new Color(1, 0, 0);

        // A miss still hands out an entry, already sized to the mesh's quads, for the caller to
        // fill.
        Assert.False(cache.TryGet(shape, box, here, red, box.Quads.Length, out var entry));
        Assert.Equal(box.Quads.Length, entry.Positions.Length);
        cache.EndFrame();
        Assert.True(cache.TryGet(shape, box, here, red, box.Quads.Length, out var again));
        Assert.Same(entry, again);

        // Each of the next three lookups changes one input from the call before it: z from 2 to
        // 2.5, red to blue, then box to sphere.
        Assert.False(cache.TryGet(shape, box, Matrix4x4.CreateTranslation(1, 0, 2.5f), red, box.Quads.Length, out _));
        Assert.False(cache.TryGet(shape, box, Matrix4x4.CreateTranslation(1, 0, 2.5f), new Color(0, 0, 1), box.Quads.Length, out _));
        Assert.False(cache.TryGet(shape, sphere, Matrix4x4.CreateTranslation(1, 0, 2.5f), new Color(0, 0, 1), sphere.Quads.Length, out var resized));
        Assert.Equal(sphere.Quads.Length, resized.Positions.Length);
        resized.Forget();
        // The arguments equal those of the last lookup, so only Forget can account for this miss.
        Assert.False(cache.TryGet(shape, sphere, Matrix4x4.CreateTranslation(1, 0, 2.5f), new Color(0, 0, 1), sphere.Quads.Length, out _));

        var other = new object();
        // Only the other object is asked for during these 300 frames, so the first shape's entry
        // must be dropped, leaving a count of one.
        for (var frame = 0; frame < 300; frame++)
        {
            cache.TryGet(other, box, here, red, box.Quads.Length, out _);
            cache.EndFrame();
        }
        Assert.Equal(1, cache.Count);
    }

    [Fact]
    public void Each_mipmap_is_the_rounded_average_of_the_two_by_two_texels_above_it_down_to_one_texel()
    {
        // 4 x 2 grey-and-alpha texels: grey rises along the row, alpha is full on the left half.
        byte[] top = [0, 255, 10, 255, 20, 0, 30, 0,
                      1, 255, 11, 255, 21, 0, 31, 0];

        var size = TextureMipmaps.ChainSize(4, 2, out var levels);
        var chain = new byte[size];
        TextureMipmaps.Fill(top, 4, 2, chain);

        Assert.Equal((3, 16 + 4 + 2), (levels, size)); // 4x2, 2x1, 1x1
        Assert.Equal(top, chain[..16]);
        // Left grey: (0 + 10 + 1 + 11) / 4 = 5.5, rounded up to 6. Right grey: (20 + 30 + 21 + 31)
        // / 4 = 25.5, rounded up to 26.
        Assert.Equal(new byte[] { 6, 255, 26, 0 }, chain[16..20]);
        // The level above is only one texel high, so two texels are averaged: (6 + 26) / 2 = 16,
        // and alpha 255 / 2 = 127.5 gives 128.
        Assert.Equal(new byte[] { 16, 128 }, chain[20..]);
    }

    [Fact]
    public void Perf_measures_a_level_file_in_the_window_and_prints_its_figures()
    {
        var xvfb = DesktopProgram.RequireOnPath("xvfb-run", "install the xvfb package (apt-get install xvfb) to run the desktop tests.");
        var dir = Directory.CreateTempSubdirectory("tramtangle-desktop-").FullName;
        try
        {
            // The repository root is taken to be five folders above the one holding the program's
            // DLL; a different output depth would break the level path.
            var root = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(DesktopProgram.DllPath())!, "../../../../.."));
            var level = Path.Combine(root, "benchmarks", "Levels", "Crowded 20x20.json");
            // From 4 s of game time on: the loading screen is gone and the board is up.
            List<string> args = ["-a", "-s", "-screen 0 1280x1024x24", "dotnet", DesktopProgram.DllPath(),
                "--perf", "20", "--perf-from", "4", "--level", level, "--data-dir", Path.Combine(dir, "data")];

            var result = DesktopProgram.Run(xvfb, args, dir);

            Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Error}");
            var line = result.Output.Split('\n').Single(l => l.StartsWith("perf {"));
            using var json = JsonDocument.Parse(line["perf ".Length..]);
            var figures = json.RootElement;
            Assert.Equal(20, figures.GetProperty("frames").GetInt32());
            // 60 buses and 240 passengers, each of several shapes.
            Assert.True(figures.GetProperty("shapes").GetInt32() > 600, line);
            Assert.True(figures.GetProperty("vertices").GetInt32() > 50_000, line);
            Assert.True(figures.GetProperty("first_frame_ms").GetDouble() > 0, line);
            // Errors that the program logs but survives also fail the test, even with exit code 0.
            Assert.DoesNotContain("[Error]", result.Error);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
