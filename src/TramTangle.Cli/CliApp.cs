/*
 * Routes a command line to its command and turns the result into an exit code. Run answers help
 * requests first, then takes the lock on a named data folder, and only then lets the command parse
 * its own options, so a folder in use is refused before a game is started in it. Failures travel
 * as exceptions: UsageException becomes 2, and the expected file and state errors become 1. Value,
 * DataDir and Count are the shared option readers; they advance the caller's index as they go.
 */
using System.Globalization;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Storage;
using TramTangle.Engine.Timing;
using TramTangle.Game;

namespace TramTangle.Cli;

/// <summary>Headless commands over the real game: no window, frames of exactly 1/60 s.</summary>
public static class CliApp
{
    /// <summary>
    /// Written to stdout when help is asked for or no command is given, and to stderr after a usage
    /// error that wants it shown.
    /// </summary>
    private const string Usage = """
        usage: TramTangle.Cli <command> [options]
        commands:
          run [--seconds N] [--data-dir DIR]   start the app headless and print its log lines
          simulate [--level FILE|ID] (--moves FILE | --solution) [--seconds N] [--data-dir DIR] [--number N] [--seed N]
                                               play a level headless and print its events as JSON lines;
                                               a session recorded with the desktop's --record FILE replays
                                               with --level ID --moves FILE (its number, seed and length);
                                               with --data-dir, play there as a player would: the level
                                               sequencing chooses (or FILE is played at the folder's
                                               level number), and a win is continued and stored there
          soak --data-dir DIR --levels N       play N levels in one run with their solutions; print one
                                               line per level, then the heap and the time per level
          prefs --data-dir DIR                 print the key-value store as one JSON object
          prefs --data-dir DIR set KEY int|float|string VALUE
                                               set one key-value entry
          events --data-dir DIR [--summary]    print the analytics events as a table, or count them
                                               per level and name
          levels verify                        prove every shipped level: solved, and won by its solution
          levels solve FILE|ID [--max-states N] [--boosters [--number N]]
                                               search the level for a solution; print it as a moves
                                               file (the search's figures on stderr); exit 1 when it
                                               has none, 2 when the search stopped at its bound;
                                               --boosters lets it use one freeze and one hammer, played
                                               at level number N (default: where the built-in order
                                               first plays the level)
          levels generate --recipe FILE --seed N --out DIR [--count K] [--first-id N] [--against DIR]
                                               make K levels from a recipe, each proven by the solver
                                               and its solution played to a win in the game scene
          levels rate [--plot FILE.png] [--write] [--content DIR]
                                               the difficulty table of every shipped level (the solver's
                                               figures and rating); --write sets the files' difficulty
          levels order [--write] [--content DIR]
                                               the built-in level order and settings from the level files,
                                               checked; --write writes them
          buy --data-dir DIR PRODUCT [--answer buy|cancel|decline|later]
                                               buy in the store through the sandbox billing service;
                                               print the outcome as one JSON line
          buy --data-dir DIR --list | --complete-pending
                                               list the store's products, or let waiting payments through
          ad --data-dir DIR heart [--answer watch|close|none] | interstitial
                                               show an ad through the local ad service under the ads
                                               rules; print what happened as one JSON line
        """;

    /// <summary>Runs one command; clock is the device's clock for data folders (the wall clock unless a test gives one).</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, IClock? clock = null)
    {
        // The length test comes first because the rest reads args[0]. An empty command line prints
        // the same text as help but returns 2, so a script that forgot its command notices.
        if (args.Length == 0 || args[0] is "-h" or "--help" or "help")
        {
            stdout.Write(Usage);
            return args.Length == 0 ? 2 : 0;
        }
        // events only reads, and may look at a folder while the game plays in it.
        var refusedWith = 0;
        // A null lock has two meanings, nothing to lock or refused, and only refusedWith tells
        // them apart. The using declaration holds the lock until Run returns, and so for the whole
        // of the command.
        using var folder = args[0] == "events" ? null : LockDataFolder(args, stderr, out refusedWith);
        if (refusedWith != 0) return refusedWith;
        try
        {
            return args[0] switch
            {
                "run" => RunApp(args[1..], stdout),
                "simulate" => SimulateCommand.Run(args[1..], stdout, stderr, clock),
                "soak" => SoakCommand.Run(args[1..], stdout, stderr, clock),
                "levels" => LevelsCommand.Run(args[1..], stdout, stderr),
                "prefs" => PrefsCommand.Run(args[1..], stdout, stderr),
                "events" => EventsCommand.Run(args[1..], stdout, stderr),
                "buy" => BuyCommand.Run(args[1..], stdout, stderr, clock),
                "ad" => AdCommand.Run(args[1..], stdout, stderr, clock),
                _ => throw new UsageException($"unknown command '{args[0]}'"),
            };
        }
        catch (UsageException e)
        {
            stderr.WriteLine($"error: {e.Message}");
            // An error about a particular value, such as a --data-dir that is a file, can switch
            // the long text off so that its message is not buried.
            if (e.ShowUsage) stderr.Write(Usage);
            return 2;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // The data folder or the game could not be used as asked: one line, no stack trace.
            stderr.WriteLine($"error: {e.Message}");
            // Exception types outside the filter are not caught here and keep their stack trace.
            return 1;
        }
    }

    /// <summary>
    /// Plays the app for a span of game time, in a temporary host unless a folder is named, with
    /// its log lines echoed to stdout as the command's output.
    /// </summary>
    private static int RunApp(string[] args, TextWriter stdout)
    {
        var seconds = 5.0;
        string? dataDir = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--seconds":
                    // The invariant culture makes "2.5" mean the same on every machine. Zero is
                    // allowed: the app then starts and is advanced by no time.
                    if (!double.TryParse(Value(args, ref i), NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) || seconds < 0)
                        throw new UsageException("--seconds needs a number of seconds, 0 or more");
                    break;
                case "--data-dir":
                    dataDir = DataDir(args, ref i);
                    break;
                default:
                    throw new UsageException($"unknown option '{args[i]}'");
            }
        }
        // The using declaration disposes of either kind of host when the method ends, also when
        // the start or the advance throws.
        using var host = dataDir == null
            ? HeadlessHost.CreateTemporary()
            : new HeadlessHost(new EngineOptions { DataDirectory = dataDir, AppVersion = GameInfo.Version });
        // The app as a player starts it: hearts and stored times follow the real clock, and the
        // log lines it prints are its output, not a failure of the command.
        host.Context.Clock = SystemClock.Instance;
        host.ThrowOnUnexpectedErrors = false;
        // Colours first: the echo's first writer also prints the lines logged while the host was built.
        host.Context.Log.EchoColours = ReferenceEquals(stdout, Console.Out) &&
                                       TramTangle.Engine.Logging.ConsoleMarkup.UseColours(Console.IsOutputRedirected, Environment.GetEnvironmentVariable);
        // Must be set before the game starts, or its start-up lines would not be echoed as they
        // are logged.
        host.Context.Log.Echo = stdout;
        GameBootstrap.Start(host);
        host.Advance(seconds);
        return 0;
    }

    // Every command that works in a named data folder holds it until it ends.
    private static DataFolderLock? LockDataFolder(string[] args, TextWriter stderr, out int exitCode)
    {
        // Zero tells Run to go on, whether or not a lock was taken.
        exitCode = 0;
        // Looks at the raw arguments, since the command has not parsed them yet. In "buy
        // --data-dir d" the option is at index 1; an index of -1 means it is absent, and 0 would
        // be the command word itself. An option without a value is passed over here and left for
        // the command's own parser to report.
        var at = Array.IndexOf(args, "--data-dir");
        if (at < 1 || at + 1 >= args.Length) return null;
        var held = DataFolderLock.TryTake(args[at + 1], out var problem, out var inUse);
        if (held == null)
        {
            stderr.WriteLine($"error: {problem}");
            // A folder held by another process gets an exit code of its own, so callers can tell
            // it from a folder that cannot be used, which returns 2.
            exitCode = inUse ? DataFolderLock.InUseExitCode : 2;
        }
        return held;
    }

    /// <summary>
    /// Called with i on the option and returns with i on its value, so the caller's i++ lands on
    /// the next option. At the end of the line the message can still name the option, because i has
    /// not moved.
    /// </summary>
    internal static string Value(string[] args, ref int i)
    {
        if (i + 1 >= args.Length) throw new UsageException($"{args[i]} needs a value");
        return args[++i];
    }

    /// <summary>The value of --data-dir: a folder, made if missing; a file there is refused.</summary>
    internal static string DataDir(string[] args, ref int i)
    {
        var dir = Value(args, ref i);
        // Nothing is created here: a path that does not exist yet passes the test and is returned
        // as typed.
        if (File.Exists(dir)) throw new UsageException($"--data-dir '{dir}' is a file, not a folder", showUsage: false);
        return dir;
    }

    /// <summary>A whole number from 1 to max.</summary>
    internal static int Count(string[] args, ref int i, int max, string what)
    {
        // Only plain digits parse, so a sign, a space or a number beyond the int range fails like
        // one outside the limits. With a max of 100, both 0 and 101 are refused, and the message
        // is built from what followed by the range.
        if (!int.TryParse(Value(args, ref i), NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1 || n > max)
            throw new UsageException($"{what} from 1 to {max}");
        return n;
    }


}
