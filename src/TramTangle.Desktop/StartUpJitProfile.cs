namespace TramTangle.Desktop;

/// <summary>
/// The runtime's record of the methods compiled while the program starts (its multi-core JIT),
/// kept in the data folder: at the next start they are compiled on other cores ahead of the window's
/// thread, which otherwise compiles about 220 of them in its first frame (the base library's
/// collections made for the game's own types, which precompiled code cannot carry). The folder is
/// held by this process (its lock), so one program at a time writes the record; a missing,
/// outdated or damaged record only means compiling as usual.
/// </summary>
public static class StartUpJitProfile
{
    public const string FileName = "startup.jitprofile";

    public static void Start(string dataFolder)
    {
        System.Runtime.ProfileOptimization.SetProfileRoot(dataFolder);
        System.Runtime.ProfileOptimization.StartProfile(FileName);
    }
}
