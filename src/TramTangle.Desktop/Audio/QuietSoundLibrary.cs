using System.Runtime.InteropServices;

namespace TramTangle.Desktop.Audio;

/// <summary>
/// On Linux the ALSA library prints a screenful of configuration errors to the console when there
/// is no sound card. Giving it an error handler that does nothing keeps the console to the one line
/// the engine writes. Where there is no ALSA library this does nothing.
/// </summary>
internal static class QuietSoundLibrary
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void ErrorHandler(IntPtr file, int line, IntPtr function, int error, IntPtr format);

    // Kept for the life of the process: the library holds on to the pointer.
    private static readonly ErrorHandler Ignore = (_, _, _, _, _) => { };
    private static int installed;

    [DllImport("libasound.so.2")]
    private static extern int snd_lib_error_set_handler(ErrorHandler handler);

    public static void Install()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref installed, 1) == 1) return;
        try
        {
            snd_lib_error_set_handler(Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA here: nothing to quieten.
        }
    }
}
