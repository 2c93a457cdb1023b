using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using TramTangle.Desktop.Memory;

namespace TramTangle.Tests.Desktop;

/// <summary>What the window does to hold less memory: which of the shader compiler's mappings are let go, that
/// its code runs as before once they are gone, when the heap is collected, and the C heap's settings.</summary>
public sealed class MemoryUpkeepTests
{
    private const string Code = "7f0000000000-7f0006000000 r-xp 00100000 08:01 4242 /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1";

    [Theory]
    // Only the library's executable, private mappings count: never its relocated read-only data
    // (written by the loader), writable data, a shared mapping, or another library.
    [InlineData(Code, 1)]
    [InlineData("7f0006000000-7f0006800000 r--p 06000000 08:01 4242 /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1", 0)]
    [InlineData("7f0006800000-7f0006846000 rw-p 06800000 08:01 4242 /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1", 0)]
    [InlineData("7f0000000000-7f0006000000 r-xs 00100000 08:01 4242 /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1", 0)]
    [InlineData("7f1000000000-7f1001000000 r-xp 00000000 08:01 77 /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so", 0)]
    [InlineData("7f1000000000-7f1001000000 r-xp 00000000 08:01 77 /opt/notlibLLVM/libfoo.so", 0)]
    [InlineData("7f1000000000-7f1001000000 r-xp 00000000 00:00 0 ", 0)]
    [InlineData("garbage r-xp 0 0 0 /usr/lib/libLLVM.so", 0)]
    public void Only_the_compilers_executable_private_mappings_are_taken(string line, int expected)
    {
        var pages = CompilerPages.Parse([line]);
        Assert.Equal(expected, pages?.Ranges.Count ?? 0);
    }

    [Fact]
    public void A_mapping_is_read_as_its_start_and_length_and_none_found_is_null()
    {
        var pages = CompilerPages.Parse(["00400000-00452000 r-xp 00000000 08:02 173521 /usr/bin/dbus-daemon", Code]);
        Assert.NotNull(pages);
        Assert.Equal([(0x7f0000000000L, 0x6000000L)], pages.Ranges.Select(r => ((long)r.Start, (long)r.Length)));
        Assert.Null(CompilerPages.Parse(["00400000-00452000 r-xp 00000000 08:02 173521 /usr/bin/dbus-daemon"]));
    }

    [Fact]
    public void Released_code_pages_leave_the_process_and_the_code_still_runs()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libz.so.1", out var zlib)) return;
        var crc32 = Marshal.GetDelegateForFunctionPointer<Crc32>(NativeLibrary.GetExport(zlib, "crc32"));
        var data = "the same bytes"u8.ToArray();
        var before = Checksum(crc32, data);
        var pages = CompilerPages.Find("libz.so");
        Assert.NotNull(pages);
        Assert.True(ResidentKb(pages) > 0);

        Assert.True(pages.Release());

        Assert.Equal(0, ResidentKb(pages));
        Assert.Equal(before, Checksum(crc32, data));
        Assert.True(ResidentKb(pages) > 0);
    }

    [Fact]
    public void The_heap_is_collected_once_per_scene_when_it_has_run_a_while()
    {
        var upkeep = new MemoryUpkeep(releaseCompilerPages: false);
        object first = new(), second = new();
        for (var i = 0; i < CompilerPages.ReleaseEveryFrames - 1; i++) upkeep.AfterFrame(first);
        Assert.Equal(0, upkeep.Settled);
        for (var i = 0; i < 5 * CompilerPages.ReleaseEveryFrames; i++) upkeep.AfterFrame(first);
        Assert.Equal(1, upkeep.Settled);

        // Counted from the first frame that shows the new scene.
        for (var i = 0; i < CompilerPages.ReleaseEveryFrames; i++) upkeep.AfterFrame(second);
        Assert.Equal(1, upkeep.Settled);
        upkeep.AfterFrame(second);
        Assert.Equal(2, upkeep.Settled);
        // While scenes keep changing, none has run long enough.
        for (var i = 0; i < 3 * CompilerPages.ReleaseEveryFrames; i++) upkeep.AfterFrame(i % 2 == 0 ? first : second);
        Assert.Equal(2, upkeep.Settled);
    }

    [Fact]
    public void The_c_library_takes_the_heap_settings_on_linux()
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.True(NativeHeap.Configure());
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate nuint Crc32(nuint crc, byte[] buffer, uint length);

    private static nuint Checksum(Crc32 crc32, byte[] data) => crc32(0, data, (uint)data.Length);

    private static readonly Regex MappingHeader = new("^([0-9a-f]+)-[0-9a-f]+ ", RegexOptions.CultureInvariant);

    /// <summary>The resident kilobytes of the mappings, from the process's own page accounting.</summary>
    private static long ResidentKb(CompilerPages pages)
    {
        var starts = pages.Ranges.Select(r => ((long)r.Start).ToString("x", CultureInfo.InvariantCulture)).ToHashSet();
        long total = 0;
        var counting = false;
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            var header = MappingHeader.Match(line);
            if (header.Success)
                counting = starts.Contains(header.Groups[1].Value);
            else if (counting && line.StartsWith("Rss:", StringComparison.Ordinal))
                total += long.Parse(line["Rss:".Length..].Replace("kB", "").Trim(), CultureInfo.InvariantCulture);
        }
        return total;
    }
}
