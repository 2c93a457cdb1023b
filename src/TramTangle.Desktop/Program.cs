using TramTangle.Desktop.Demo;
using TramTangle.Engine.Storage;

namespace TramTangle.Desktop;

public static class Program
{
    public static int Main(string[] args) =>
        Run(args, Console.Out, Console.Error, Environment.GetEnvironmentVariable, CreateBootstrap,
            errorIsTerminal: !Console.IsErrorRedirected);

    private static IGameBootstrap CreateBootstrap(DesktopOptions options) =>
        options.Demo ? new DemoBootstrap() : new GameDesktopBootstrap();

    /// <summary>The whole program with its outside world passed in, so option and display
    /// errors can be checked without opening a window. Log lines on error are coloured only
    /// when it is a terminal.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error,
        Func<string, string?> environment, Func<DesktopOptions, IGameBootstrap> bootstrap, bool errorIsTerminal = false)
    {
        if (!DesktopOptionsParser.TryParse(args, out var options, out var problem))
        {
            error.WriteLine(problem);
            error.WriteLine("Run with --help to see the options.");
            return 2;
        }
        if (options.ShowHelp)
        {
            output.WriteLine(DesktopOptionsParser.Usage);
            return 0;
        }
        // Raylib reports every texture and shader at Info; warnings are what matter here.
        var raylibInfo = environment("TRAMTANGLE_RAYLIB_LOG") == "info";
        Raylib_cs.Raylib.SetTraceLogLevel(raylibInfo ? Raylib_cs.TraceLogLevel.Info : Raylib_cs.TraceLogLevel.Warning);
        options = options with { QuietSoundLibraries = !raylibInfo };
        if (options.AudioCheck) return Audio.AudioCheck.Run(output);
        if (options.WriteSoundsTo != null) return Audio.SoundFiles.Write(options.WriteSoundsTo, output, error);
        if (!DisplayCheck.HasDisplay(environment))
        {
            error.WriteLine(DisplayCheck.NoDisplayMessage);
            return 1;
        }

        // Held until the window closes; the system lets go of it however the program ends.
        using var folder = DataFolderLock.TryTake(options.DataDirectory ?? DataFolder.DefaultPath(), out var lockProblem, out var inUse);
        if (folder == null)
        {
            error.WriteLine(lockProblem);
            return inUse ? DataFolderLock.InUseExitCode : 1;
        }
        StartUpJitProfile.Start(folder.Folder);
        using var host = new DesktopHost(options, bootstrap(options));
        return host.Run(error, TramTangle.Engine.Logging.ConsoleMarkup.UseColours(!errorIsTerminal, environment));
    }
}
