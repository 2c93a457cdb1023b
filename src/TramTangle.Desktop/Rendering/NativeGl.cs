using System.Runtime.InteropServices;

namespace TramTangle.Desktop.Rendering;

/// <summary>The OpenGL calls Raylib does not offer (drawing a run of lines from the bound buffers) or
/// whose binding does not match the native call (copying between framebuffers). The system's OpenGL
/// library answers for the context Raylib made current.</summary>
internal static unsafe class NativeGl
{
    private const uint GlLines = 0x0001;

    private const uint GlNearest = 0x2600;

    private static readonly delegate* unmanaged<uint, int, int, void> drawArrays =
        (delegate* unmanaged<uint, int, int, void>)Find("glDrawArrays");

    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> blitFramebuffer =
        (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Find("glBlitFramebuffer");

    private static void* Find(string name)
    {
        string[] candidates = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var candidate in candidates)
            if (NativeLibrary.TryLoad(candidate, out var library) && NativeLibrary.TryGetExport(library, name, out var entry))
                return (void*)entry;
        return null;
    }

    public static bool Available => drawArrays != null;

    public static bool BlitAvailable => blitFramebuffer != null;

    /// <summary>Copies the bound read framebuffer's buffers in the mask to the bound draw framebuffer, pixel for
    /// pixel, upside down when asked.</summary>
    public static void Blit(int width, int height, uint mask, bool upsideDown = false)
    {
        if (blitFramebuffer != null)
            blitFramebuffer(0, 0, width, height, 0, upsideDown ? height : 0, width, upsideDown ? 0 : height, mask, GlNearest);
    }

    public static void DrawLines(int vertices)
    {
        if (drawArrays != null) drawArrays(GlLines, 0, vertices);
    }
}
