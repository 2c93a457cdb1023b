using System.Runtime.InteropServices;

namespace TramTangle.Desktop.Rendering;

/// <summary>The one OpenGL call Raylib does not offer: drawing a run of lines from the bound buffers.
/// The system's OpenGL library answers for the context Raylib made current.</summary>
internal static unsafe class NativeGl
{
    private const uint GlLines = 0x0001;

    private static readonly delegate* unmanaged<uint, int, int, void> drawArrays = Find();

    private static delegate* unmanaged<uint, int, int, void> Find()
    {
        string[] candidates = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var candidate in candidates)
            if (NativeLibrary.TryLoad(candidate, out var library) && NativeLibrary.TryGetExport(library, "glDrawArrays", out var entry))
                return (delegate* unmanaged<uint, int, int, void>)entry;
        return null;
    }

    public static bool Available => drawArrays != null;

    public static void DrawLines(int vertices)
    {
        if (drawArrays != null) drawArrays(GlLines, 0, vertices);
    }
}
