/*
 * Reads the arguments from left to right into an immutable options record, replacing the record
 * with a changed copy for each option. Helpers check the individual values and report a bad one by
 * throwing FormatException, which TryParse turns into its error text and a false result. Rules
 * that involve two options are checked after the loop, so the order of the arguments does not
 * matter. When an option is repeated, the last one wins.
 */
using System.Globalization;

namespace TramTangle.Desktop;

/// <summary>Turns the command line into <see cref="DesktopOptions"/> or a message saying what is wrong.</summary>
public static class DesktopOptionsParser
{
    public const string Usage =
        """
        Usage: TramTangle.Desktop [options]
          --data-dir DIR          where progress and settings are kept (default: the user's data folder)
          --window WxH            window size in pixels (default 540x960)
          --level ID|FILE         open this level id (or this level file) first
          --screenshot FILE       save the window as PNG after --after seconds of game time, then quit
          --after SECONDS         game time before the screenshot
          --quit-after SECONDS    quit after this much game time
          --perf FRAMES           measure FRAMES frames without vsync or frame cap, print the figures, quit
          --perf-from SECONDS     game time before the measured frames (default 5)
          --record FILE           record the session's moves, level and seed in FILE (replay it with the
                                  command line's simulate --level ID --moves FILE)
          --seed N                start the game's randomness from N (on every board while recording)
          --audio-check           play a test tone, report whether sound works, and exit
          --log-sounds            log a line for each sound as it starts (clip, volume, pitch)
          --write-sounds DIR      write every game sound as a WAV file into DIR, list them, and exit
          --demo                  show the window host's drawing gallery instead of the game
          --help                  show this text
        Set TRAMTANGLE_RAYLIB_LOG=info to see Raylib's own log; TRAMTANGLE_DATA_DIR also sets the data folder.
        """;

    /// <summary>
    /// On false, options holds only what was read before the failure, so callers should use it only
    /// after true. On true, error is empty.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out string error)
    {
        options = new DesktopOptions();
        error = "";
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Takes the argument after the current option and moves the loop's own index past it,
            // so the value is not read as an option next. Call it once per option.
            string Value()
            {
                // Only a double dash marks a missing value. A single one passes, so "--seed -5"
                // works and "--after -1" gets the message about seconds instead.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new FormatException($"{arg} needs a value.");
                return args[++i];
            }

            try
            {
                switch (arg)
                {
                    case "--help" or "-h":
                        options = options with { ShowHelp = true };
                        break;
                    case "--demo":
                        options = options with { Demo = true };
                        break;
                    case "--audio-check":
                        options = options with { AudioCheck = true };
                        break;
                    case "--log-sounds":
                        options = options with { LogSounds = true };
                        break;
                    case "--write-sounds":
                        // Paths are made absolute here, against the current folder, so a later
                        // change of folder cannot move them.
                        options = options with { WriteSoundsTo = Path.GetFullPath(Value()) };
                        break;
                    case "--data-dir":
                        options = options with { DataDirectory = Path.GetFullPath(Value()) };
                        break;
                    case "--window":
                        var (w, h) = ParseSize(Value());
                        options = options with { WindowWidth = w, WindowHeight = h };
                        break;
                    case "--level":
                        // Kept as typed, since it may be an id or a file; making it absolute would
                        // turn the id "12" into a path.
                        options = options with { Level = Value() };
                        break;
                    case "--screenshot":
                        options = options with { ScreenshotPath = Path.GetFullPath(Value()) };
                        break;
                    case "--after":
                        options = options with { ScreenshotAfter = ParseSeconds(arg, Value()) };
                        break;
                    case "--record":
                        options = options with { RecordPath = RecordFile(Value()) };
                        break;
                    case "--seed":
                        var seedText = Value();
                        // Allows a sign but no spaces, decimals or group separators. A number
                        // outside the int range fails as well and gets the same message.
                        if (!int.TryParse(seedText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                            throw new FormatException($"--seed expects a whole number, not '{seedText}'.");
                        options = options with { Seed = seed };
                        break;
                    case "--quit-after":
                        options = options with { QuitAfter = ParseSeconds(arg, Value()) };
                        break;
                    case "--perf":
                        options = options with { PerfFrames = ParseFrames(Value()) };
                        break;
                    case "--perf-from":
                        // Accepted without --perf too, but the host reads it only when frames are
                        // being measured.
                        options = options with { PerfFrom = ParseSeconds(arg, Value()) };
                        break;
                    default:
                        throw new FormatException($"Unknown option '{arg}'.");
                }
            }
            catch (FormatException e)
            {
                error = e.Message;
                return false;
            }
        }

        // Help skips the pairing checks below, but not the loop above: "--help --bogus" is still
        // an error.
        if (options.ShowHelp) return true;
        // The host compares the elapsed time with this value, and a comparison with null is false,
        // so without --after the picture would never be taken. Zero counts as given.
        if (options.ScreenshotPath != null && options.ScreenshotAfter == null)
        {
            error = "--screenshot needs --after SECONDS.";
            return false;
        }
        if (options.ScreenshotAfter != null && options.ScreenshotPath == null)
        {
            error = "--after only applies to --screenshot FILE.";
            return false;
        }
        return true;
    }

    /// <summary>
    /// Both sides must be plain digits within the limits: "540X960" passes, while "540",
    /// "540x960x2", "+540x960" and "63x960" are refused.
    /// </summary>
    private static (int Width, int Height) ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2 &&
            int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) &&
            w is >= 64 and <= 8192 && h is >= 64 and <= 8192)
            return (w, h);
        throw new FormatException($"--window expects WIDTHxHEIGHT between 64 and 8192 pixels (e.g. 540x960), not '{text}'.");
    }

    /// <summary>
    /// Digits only, so a sign, a space or "1e3" is refused, as are 0 and anything above a million.
    /// </summary>
    private static int ParseFrames(string text)
    {
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= 1 and <= 1_000_000)
            return n;
        throw new FormatException($"--perf expects a number of frames from 1 to 1000000, not '{text}'.");
    }

    // The recording is written again and again while the game runs: a place that cannot take it is said at once.
    private static string RecordFile(string text)
    {
        var path = Path.GetFullPath(text);
        // Checked before the parent folder, so that naming a folder gets its own message. A file
        // that already exists is accepted.
        if (Directory.Exists(path)) throw new FormatException($"--record needs a file, and '{text}' is a folder.");
        var folder = Path.GetDirectoryName(path);
        // The folder is not created here, unlike the screenshot's, which the host creates when it
        // saves.
        if (folder != null && !Directory.Exists(folder)) throw new FormatException($"--record: the folder of '{text}' does not exist.");
        return path;
    }

    /// <summary>
    /// Shared by several options, so the option's name is passed in for the message.
    /// </summary>
    private static double ParseSeconds(string option, string text)
    {
        // The invariant culture makes "1.5" valid on every system and "1,5" invalid. Exponents
        // such as "1e1" are allowed, and because "NaN" and "Infinity" also parse, they have to be
        // ruled out separately.
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) &&
            double.IsFinite(s) && s >= 0)
            return s;
        throw new FormatException($"{option} expects a number of seconds (0 or more), not '{text}'.");
    }
}
