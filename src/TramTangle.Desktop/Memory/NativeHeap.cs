using System.Runtime.InteropServices;

namespace TramTangle.Desktop.Memory;

/// <summary>
/// Settings of the C library's allocator (glibc), which the OpenGL driver, the window library and
/// the runtime allocate from. Its defaults suit programs that allocate and free large blocks all the
/// time; here large blocks (textures, vertex buffers) are made at load and kept, and what is freed is
/// better handed back at once. Does nothing where the C library has no such settings.
/// </summary>
public static unsafe class NativeHeap
{
    private const int TrimThreshold = -1;  // M_TRIM_THRESHOLD
    private const int MmapThreshold = -3;  // M_MMAP_THRESHOLD
    private const int ArenaMax = -8;       // M_ARENA_MAX

    /// <summary>Blocks this large or larger get their own mapping, returned to the system when freed.
    /// (The default starts at the same 128 KB but grows to the largest block freed so far, up to 32 MB,
    /// after which a freed texture's memory stays in the heap.)</summary>
    public const int LargeBlockBytes = 128 * 1024;

    /// <summary>The heap's free top is handed back past this much. The driver takes and frees a few
    /// hundred kilobytes a frame there: at 128 KB the heap shrank and grew again every other frame.</summary>
    public const int KeptTopBytes = 4 * 1024 * 1024;

    /// <summary>Heaps for all threads together, the first thread's included: the driver's rasterising
    /// threads and the runtime's workers allocate little, and each heap keeps its own free pages.</summary>
    public const int Heaps = 2;

    private static readonly delegate* unmanaged<int, int, int> mallopt = (delegate* unmanaged<int, int, int>)Find("mallopt");
    private static readonly delegate* unmanaged<nuint, int> mallocTrim = (delegate* unmanaged<nuint, int>)Find("malloc_trim");

    private static void* Find(string name) =>
        OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libc.so.6", out var libc) && NativeLibrary.TryGetExport(libc, name, out var entry)
            ? (void*)entry : null;

    /// <summary>Applies the settings above to what is allocated from then on; false where the C
    /// library has none of them.</summary>
    public static bool Configure()
    {
        if (mallopt == null) return false;
        var ok = mallopt(MmapThreshold, LargeBlockBytes) == 1;
        ok &= mallopt(TrimThreshold, KeptTopBytes) == 1;
        ok &= mallopt(ArenaMax, Heaps) == 1;
        return ok;
    }

    /// <summary>Hands the heaps' free pages back to the system.</summary>
    public static void Trim()
    {
        if (mallocTrim != null) mallocTrim(0);
    }
}
