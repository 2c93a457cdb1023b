namespace TramTangle.Desktop;

/// <summary>What the desktop program was asked to do, from its command line.</summary>
public sealed record DesktopOptions
{
    public string? DataDirectory { get; init; }
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;

    /// <summary>Absolute path of a PNG to save after <see cref="ScreenshotAfter"/> game seconds, then quit.</summary>
    public string? ScreenshotPath { get; init; }
    public double? ScreenshotAfter { get; init; }

    /// <summary>Quit after this many game seconds.</summary>
    public double? QuitAfter { get; init; }

    /// <summary>Level to open first; passed through to the game untouched.</summary>
    public string? Level { get; init; }

    /// <summary>Absolute path of the file the session's moves are recorded in, for the simulator to replay.</summary>
    public string? RecordPath { get; init; }

    /// <summary>Where the game's randomness starts (while recording, on every board); none: the engine's fixed seed.</summary>
    public int? Seed { get; init; }

    public bool ShowHelp { get; init; }

    /// <summary>Show the host's own shape and interface gallery instead of the game.</summary>
    public bool Demo { get; init; }

    /// <summary>Check the sound device instead of running the game.</summary>
    public bool AudioCheck { get; init; }

    /// <summary>Measure this many frames (vsync and the frame cap off), print the figures, then quit.</summary>
    public int? PerfFrames { get; init; }

    /// <summary>Game seconds to run before the measured frames start.</summary>
    public double PerfFrom { get; init; } = 5;

    /// <summary>Write every game sound as a WAV file into this folder instead of running the game.</summary>
    public string? WriteSoundsTo { get; init; }

    /// <summary>Keep the sound libraries' own complaints about a missing device off the console
    /// (off when Raylib's full log is asked for).</summary>
    public bool QuietSoundLibraries { get; init; } = true;

    /// <summary>Log a line for each sound as it starts.</summary>
    public bool LogSounds { get; init; }
}
