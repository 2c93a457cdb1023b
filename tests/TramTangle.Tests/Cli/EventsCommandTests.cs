/*
 * Runs the events command through CliApp.Run on a temporary folder with a small analytics.jsonl
 * and compares the whole printed text. WithFixture writes the ten fixture lines, Events runs the
 * command with captured writers, and the tests check the table, the --summary form, a locked
 * folder and an empty one. The fixture, the warnings and the expected tables hang together:
 * changing one line, or the place of a damaged one, has to be followed through the others.
 */
using TramTangle.Cli;
using TramTangle.Engine.Storage;
using TramTangle.Tests.Engine.Storage;

namespace TramTangle.Tests.Cli;

public class EventsCommandTests
{
    // A short play in the file's own format: level 1 won after a booster, the prize paid at level 2,
    // a store purchase that failed, a damaged line, level 2 failed, and a last line cut off by a crash.
    private static readonly string[] Fixture =
    [
        """{"time":"2026-05-01T09:00:00.1000000Z","operation":"LevelStarted","level":1,"levelId":"4","strings":{},"ints":{"money":450},"doubles":{},"customData":""}""",
        """{"time":"2026-05-01T09:00:20.0000000Z","operation":"Event","level":1,"levelId":"","eventType":"booster_used","strings":{"booster":"Hammer"},"ints":{},"doubles":{},"customData":""}""",
        """{"time":"2026-05-01T09:00:41.5000000Z","operation":"LevelCompleted","level":1,"levelId":"4","strings":{},"ints":{"used_move_count":7,"heart":4},"doubles":{"time":41.3},"customData":""}""",
        """{"time":"2026-05-01T09:00:41.5100000Z","operation":"Event","level":1,"levelId":"","eventType":"consecutive_level_completed","strings":{},"ints":{"win_streak":1},"doubles":{},"customData":""}""",
        """{"time":"2026-05-01T09:00:44.0000000Z","operation":"Transaction","level":2,"eventType":"Coin","amount":10,"finalAmount":460,"source":"lv_win"}""",
        """{"time":"2026-05-01T09:00:45.0000000Z","operation":"LevelStarted","level":2,"levelId":"9","strings":{},"ints":{"money":460},"doubles":{},"customData":""}""",
        """{"time":"2026-05-01T09:01:02.0000000Z","operation":"Event","level":2,"levelId":"","eventType":"iap_item_failed","strings":{"item_name":"coins_1","reason":"Card declined\n\u001b[31m"},"ints":{},"doubles":{},"customData":""}""",
        """[1,2,3]""",
        """{"time":"2026-05-01T09:01:30.0000000Z","operation":"LevelFailed","level":2,"levelId":"9","strings":{"reason":"TimeOut"},"ints":{"heart":3},"doubles":{},"customData":""}""",
        """{"time":"2026-05-01T09:01:31.0000000Z","operation":"Event","level":2,"levelId":"","eventType":"keep_pl""",
    ];

    /// <summary>
    /// Puts the command name and folder first, so a test passes only its extra options. Line
    /// endings are brought to \n because the tests compare whole texts, not fragments.
    /// </summary>
    private static (int Code, string Out, string Err) Events(string dir, params string[] more)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = CliApp.Run(["events", "--data-dir", dir, .. more], stdout, stderr);
        return (code, stdout.ToString().ReplaceLineEndings("\n"), stderr.ToString().ReplaceLineEndings("\n"));
    }

    /// <summary>
    /// The caller owns the folder and disposes it. The lines are joined without a final newline, so
    /// the file really ends in the middle of the last event.
    /// </summary>
    private static TempFolder WithFixture()
    {
        var folder = new TempFolder();
        File.WriteAllText(folder["analytics.jsonl"], string.Join('\n', Fixture));
        return folder;
    }

    /// <summary>
    /// Line numbers count from 1: the array is the eighth line and the cut-off event the tenth. The
    /// array is valid JSON but no object, so its reason differs. The blank line at the end of the
    /// literal supplies the closing newline.
    /// </summary>
    private const string Warnings = """
        warning: analytics.jsonl line 8 skipped: not a JSON object
        warning: analytics.jsonl line 10 skipped: not a complete JSON object (cut off or damaged)

        """;

    [Fact]
    public void The_table_has_one_row_per_event_with_its_main_parameters_and_skips_bad_lines_once()
    {
        using var folder = WithFixture();
        var (code, output, errors) = Events(folder.Root);
        Assert.Equal(0, code);
        Assert.Equal("""
            time                 name                         level  parameters
            2026-05-01 09:00:00  LevelStarted                     1  id=4 money=450
            2026-05-01 09:00:20  booster_used                     1  booster=Hammer
            2026-05-01 09:00:41  LevelCompleted                   1  id=4 time=41.3 used_move_count=7 heart=4
            2026-05-01 09:00:41  consecutive_level_completed      1  win_streak=1
            2026-05-01 09:00:44  Transaction                      2  type=Coin amount=10 finalAmount=460 source=lv_win
            2026-05-01 09:00:45  LevelStarted                     2  id=9 money=460
            2026-05-01 09:01:02  iap_item_failed                  2  item_name=coins_1 reason="Card declined\u000a\u001b[31m"
            2026-05-01 09:01:30  LevelFailed                      2  id=9 reason=TimeOut heart=3

            """, output);
        // Bad lines are reported on stderr while the exit code stays 0; comparing the full text
        // also proves that each is named once.
        Assert.Equal(Warnings, errors);
    }

    /// <summary>
    /// The eight good events split four and four between the levels. LevelStarted is on both, so
    /// its "all" row is 1 + 1 = 2, and the seven "all" rows add up to 8 again. The level operations
    /// come before the other names. The span ends at 09:01:30, since the cut-off event of 09:01:31
    /// does not count.
    /// </summary>
    [Fact]
    public void The_summary_counts_events_per_level_and_name_then_per_name()
    {
        using var folder = WithFixture();
        var (code, output, errors) = Events(folder.Root, "--summary");
        Assert.Equal(0, code);
        Assert.Equal("""
            8 events on 2 levels, 2026-05-01 09:00:00 to 2026-05-01 09:01:30
            level  name                          count
                1  LevelStarted                      1
                1  LevelCompleted                    1
                1  booster_used                      1
                1  consecutive_level_completed       1
                2  LevelStarted                      1
                2  LevelFailed                       1
                2  iap_item_failed                   1
                2  Transaction                       1
              all  LevelStarted                      2
              all  LevelCompleted                    1
              all  LevelFailed                       1
              all  booster_used                      1
              all  consecutive_level_completed       1
              all  iap_item_failed                   1
              all  Transaction                       1

            """, output);
        Assert.Equal(Warnings, errors);
    }

    [Fact]
    public void It_reads_a_folder_the_game_is_playing_in_and_names_a_folder_without_events()
    {
        using var folder = WithFixture();
        using (var held = DataFolderLock.TryTake(folder.Root, out _, out _))
        {
            // Without this check the read would prove nothing if the lock had not been taken.
            Assert.NotNull(held);
            Assert.Equal(0, Events(folder.Root, "--summary").Code);
        }
        // With no event file the command exits with 1, prints nothing on stdout and leaves no file
        // behind.
        using var empty = new TempFolder();
        var (code, output, errors) = Events(empty.Root);
        Assert.Equal((1, ""), (code, output));
        Assert.Equal($"error: no analytics.jsonl in {empty.Root}\n", errors);
        Assert.Empty(empty.FileNames());
    }
}
