/*
 * Tests the simulate command through CliApp.Run: how it refuses arguments and files, how it plays
 * a moves file or a recorded session, and how it reports a failed save. The refusals share a
 * contract of exit 2, nothing on stdout and the reason on stderr. Some tests take other commands
 * along, where these must refuse the same input.
 */
using System.Runtime.InteropServices;
using TramTangle.Cli;
using TramTangle.Tests.Engine.Storage;

namespace TramTangle.Tests.Cli;

public class SimulateCommandTests
{
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = CliApp.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// The expected message stands first because the params array must be last. --moves and
    /// --solution exclude each other, so the second row gives neither and the third gives both. A
    /// --level of digits is looked up as an id, while "nowhere.json" is taken as a path.
    /// </summary>
    [Theory]
    [InlineData("needs --level FILE|ID or --data-dir DIR", "simulate", "--solution")]
    [InlineData("one of --moves FILE or --solution", "simulate", "--level", "1")]
    [InlineData("one of --moves FILE or --solution", "simulate", "--level", "1", "--solution", "--moves", "m.json")]
    [InlineData("--seconds needs", "simulate", "--level", "1", "--solution", "--seconds", "-3")]
    [InlineData("unknown option '--fast'", "simulate", "--level", "1", "--solution", "--fast")]
    [InlineData("--level needs a value", "simulate", "--level")]
    [InlineData("Level 999: there is no level file", "simulate", "--level", "999", "--solution")]
    [InlineData("there is no level file at 'nowhere.json'", "simulate", "--level", "nowhere.json", "--solution")]
    [InlineData("levels takes one subcommand", "levels", "check")]
    public void Bad_arguments_and_files_exit_with_2_and_say_why_on_stderr(string message, params string[] args)
    {
        var (code, output, error) = Run(args);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Contains(message, error);
    }

    [Fact]
    public void A_moves_file_with_faults_is_refused_and_a_good_one_is_played()
    {
        using var folder = new TempFolder();
        var dir = folder.Root;
        var bad = Path.Combine(dir, "bad.json");
        // Level 1 has no vehicle v9. The message counts moves from 1, so the first entry is "move
        // 1".
        File.WriteAllText(bad, """[ { "at": 0.5, "vehicle": "v9", "to": [1, 3] } ]""");
        var good = Path.Combine(dir, "good.json");
        File.WriteAllText(good, """[ { "at": 0.5, "vehicle": "v1", "to": [1, 3] }, { "at": 1.5, "vehicle": "v2", "to": [2, 3] } ]""");

        var refused = Run("simulate", "--level", "1", "--moves", bad);
        var played = Run("simulate", "--level", "1", "--moves", good, "--seconds", "30");

        Assert.Equal(2, refused.Code);
        Assert.Contains("bad.json: move 1 names vehicle v9", refused.Err);
        Assert.Equal(0, played.Code);
        var lines = played.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // There is no "number" field here, as neither an option, a data folder nor a recording
        // gives one.
        Assert.StartsWith("""{"t":0,"event":"level_loaded","id":1,"time":60}""", lines[0]);
        // The win is the last event before the end line, and TrimEnd below removes a carriage
        // return left by splitting at \n.
        Assert.Contains("\"event\":\"win\"", lines[^2]);
        Assert.EndsWith("\"event\":\"end\",\"outcome\":\"win\"}", lines[^1].TrimEnd());
    }

    /// <summary>
    /// The recording supplies number 3 and a length of 4 s. In the second run the options win over
    /// it, giving number 2 and an end at 6 s.
    /// </summary>
    [Fact]
    public void A_recorded_session_plays_at_its_number_for_its_length_and_options_given_win()
    {
        using var folder = new TempFolder();
        var file = Path.Combine(folder.Root, "session.json");
        // A first move that does not finish the level: the session ran 4 s and was left.
        File.WriteAllText(file, """
            {"level": 1, "number": 3, "seed": 3, "seconds": 4,
             "moves": [{"at": 0.5, "vehicle": "v1", "to": [1, 3], "release": 0.9}], "events": []}
            """);

        var replay = Run("simulate", "--level", "1", "--moves", file);
        var longer = Run("simulate", "--level", "1", "--moves", file, "--seconds", "6", "--number", "2", "--seed", "9");
        // A recording belongs to one level: played on level 2 it must be refused, not tried on a
        // board it was not made on.
        var other = Run("simulate", "--level", "2", "--moves", file);

        // Outcome "none" still exits with 0 here, because a recording that was left unfinished has
        // been played as it should.
        Assert.Equal(0, replay.Code);
        var lines = replay.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("""{"t":0,"event":"level_loaded","id":1,"number":3,"time":60}""", lines[0]);
        Assert.Equal("""{"t":4,"event":"end","outcome":"none"}""", lines[^1].TrimEnd());
        // Held until 0.9 s: let go in the frames after, not as soon as it reached the stop.
        var released = lines.Single(l => l.Contains("\"released\""));
        Assert.InRange(System.Text.Json.JsonDocument.Parse(released).RootElement.GetProperty("t").GetDouble(), 0.9, 0.95);
        var longerLines = longer.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("""{"t":0,"event":"level_loaded","id":1,"number":2,""", longerLines[0]);
        Assert.Equal("""{"t":6,"event":"end","outcome":"none"}""", longerLines[^1].TrimEnd());
        Assert.Equal(2, other.Code);
        Assert.Contains("session.json: the recording is of level 1, not of level 2", other.Err);
    }

    /// <summary>
    /// Taken from the C library, so the fifo case needs a Unix-like system, as does /dev/zero.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    /// <summary>
    /// These paths must be refused before reading: /dev/zero has no end, and opening a fifo waits
    /// for a writer, so a plain read would hang the test instead of failing it.
    /// </summary>
    [Theory]
    [InlineData("device", "'/dev/zero' is empty or not a regular file")]
    [InlineData("fifo", "is empty or not a regular file")]
    [InlineData("huge", "is 3221225472 bytes; at most 1048576 are allowed")]
    [InlineData("folder", "is a folder, not a file")]
    public void A_level_that_is_not_a_small_regular_file_is_refused_in_one_line_before_it_is_read(string kind, string message)
    {
        using var dir = new TempFolder();
        var path = kind switch
        {
            "device" => "/dev/zero",
            "folder" => dir.Root,
            _ => dir["level.json"],
        };
        // C# has no octal literals, so the mode is converted from text: octal 600 is 384, read and
        // write for the owner. A result of 0 means the fifo was made.
        if (kind == "fifo") Assert.Equal(0, mkfifo(path, Convert.ToUInt32("600", 8)));
        // 3 x 2^30 is the 3221225472 bytes in the expected message. The L is needed, as the shift
        // would overflow an int.
        if (kind == "huge")
            using (var f = File.Create(path)) f.SetLength(3L << 30); // sparse: no disk is used

        // The same path is tried as the level and as the moves file, so both ways of reading a
        // file must make the check.
        foreach (var args in new[] { new[] { "simulate", "--level", path, "--solution" }, ["simulate", "--level", "1", "--moves", path] })
        {
            var (code, output, error) = Run(args);
            Assert.Equal(2, code);
            Assert.Equal("", output);
            Assert.Contains(message, error);
            Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
    }

    [Fact]
    public void A_data_folder_that_is_a_file_is_refused_in_one_line()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir["file"], "x");
        // The four commands get the same arguments, --solution included, and each must name the
        // folder problem. The exit code may differ between them as long as it is not 0.
        foreach (var command in new[] { "simulate", "soak", "run", "prefs" })
        {
            var (code, output, error) = Run(command, "--data-dir", dir["file"], "--solution");
            Assert.NotEqual(0, code);
            Assert.Equal("", output);
            Assert.Contains($"'{dir["file"]}' is a file, not a folder", error);
            // Stack trace lines contain " at ", so this catches an exception printed in full.
            Assert.DoesNotContain(" at ", error);
        }
    }

    /// <summary>
    /// Both messages must speak of the file the user gave. The first file keeps id 3, so the
    /// shipped solution is found but names a vehicle that was renamed; the second has its id
    /// removed, so there is no solution to look for.
    /// </summary>
    [Fact]
    public void The_solution_messages_name_the_level_given_not_the_shipped_solution_file()
    {
        using var dir = new TempFolder();
        // Level 3's id, but buses the shipped solution of level 3 does not know.
        File.WriteAllText(dir["mine.json"], File.ReadAllText(Path.Combine(TramTangle.Game.Simulation.ShippedLevels.ContentRoot, "Levels", "Level 3.json"))
            .Replace("\"v1\"", "\"bus1\"", StringComparison.Ordinal));
        // The id is cut out as text, which works only while Level 1.json spells it exactly this
        // way.
        File.WriteAllText(dir["noid.json"], File.ReadAllText(Path.Combine(TramTangle.Game.Simulation.ShippedLevels.ContentRoot, "Levels", "Level 1.json"))
            .Replace("\"id\": 1,", "", StringComparison.Ordinal));

        var mismatch = Run("simulate", "--level", dir["mine.json"], "--solution");
        Assert.Equal(2, mismatch.Code);
        Assert.Contains($"names vehicle v1, which '{dir["mine.json"]}' does not have", mismatch.Err);
        Assert.Contains("the shipped solution of level 3", mismatch.Err);
        Assert.DoesNotContain("Level 3.json", mismatch.Err);

        var none = Run("simulate", "--level", dir["noid.json"], "--solution");
        Assert.Equal(2, none.Code);
        Assert.Contains($"'{dir["noid.json"]}' has no level id, so there is no shipped solution for it", none.Err);
        // A missing id must not be treated as level 0 and reported as a missing file of that name.
        Assert.DoesNotContain("Level 0.json", none.Err);
    }

    /// <summary>
    /// A folder named prefs.json stands where the store's file belongs, so the save fails. The
    /// level is still played and its win printed, but lost progress outweighs the win and the exit
    /// code is 1.
    /// </summary>
    [Fact]
    public void A_save_that_fails_is_an_error_on_stderr_and_a_non_zero_exit()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir["prefs.json"]); // the key-value store cannot be written
        var (code, output, error) = Run("simulate", "--data-dir", dir.Root, "--solution");
        Assert.Equal(1, code);
        Assert.Contains("\"outcome\":\"win\"", output);
        Assert.Contains("error: ", error);
        Assert.Contains("prefs.json", error);
    }
}
