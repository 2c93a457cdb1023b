/*
 * Plays the game through CliApp.Run on a ManualClock and reads the JSON lines it prints. Run
 * captures one command, Lines and Event take its output apart, and Prefs asks the prefs command
 * what a run left in the data folder. Progress passes from one run to the next through that
 * folder, so the order of runs within a test matters.
 */
using System.Text.Json;
using TramTangle.Cli;
using TramTangle.Engine.Timing;
using TramTangle.Game.Economy;
using TramTangle.Tests.Engine.Storage;
using TramTangle.Tests.Game.Progression;

namespace TramTangle.Tests.Cli;

/// <summary>simulate --data-dir and soak play as a player does: Continue after a win, the out-of-lives panel.</summary>
public class PlayerSimulationTests
{
    private static readonly DateTime Start = new(2026, 6, 1, 9, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// xUnit makes a new instance for each test, so each test begins at Start, and the runs within
    /// one test share this clock.
    /// </summary>
    private readonly ManualClock clock = new(Start);

    private (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = CliApp.Run(args, stdout, stderr, clock);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// One JSON object per non-empty line; a line that is not JSON throws and so fails the test.
    /// </summary>
    private static List<JsonElement> Lines(string output) =>
        output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();

    /// <summary>
    /// This is another command run on the folder, so it belongs after the run whose result it
    /// reads.
    /// </summary>
    private JsonElement Prefs(string dir) => JsonDocument.Parse(Run("prefs", "--data-dir", dir).Out).RootElement;

    private static string Event(JsonElement e) => e.GetProperty("event").GetString()!;

    [Fact]
    public void Six_runs_in_one_folder_win_six_levels_each_continued_so_no_heart_is_spent_for_good()
    {
        using var dir = new TempFolder();
        // Each pass is a separate run, and the folder alone tells it where to go on. Run n must
        // load number n, and its "next" line must show number n + 1 with all five hearts: after
        // run 1 that is (2, 5).
        for (var n = 1; n <= 6; n++)
        {
            var (code, output, error) = Run("simulate", "--data-dir", dir.Root, "--solution");
            Assert.True(code == 0, error);
            var lines = Lines(output);
            Assert.Equal(n, lines[0].GetProperty("number").GetInt32());
            Assert.Single(lines, l => Event(l) == "win");
            Assert.Equal(new[] { "next", "end" }, lines.TakeLast(2).Select(Event));
            var next = lines[^2];
            Assert.Equal((n + 1, 5), (next.GetProperty("number").GetInt32(), next.GetProperty("hearts").GetInt32()));
            Assert.Equal("win", lines[^1].GetProperty("outcome").GetString());
        }
        var prefs = Prefs(dir.Root);
        // 450 to start with, then each level's prize for its measured difficulty (easy 10 coins,
        // medium 15, hard 20).
        var prizes = Enumerable.Range(1, 6).Sum(BuiltInLevels.PrizeAt);
        // Six prizes of 10 to 20 coins add up to 60 to 120. This bounds the computed sum before it
        // is used as the expected value, so the coins end between 510 and 570.
        Assert.InRange(prizes, 6 * 10, 6 * 20);
        // SceneSaved holds the level to play next, so it is 7 after six wins.
        Assert.Equal((5, 450 + prizes, 7), (prefs.GetProperty("currentHealt").GetInt32(), prefs.GetProperty("coin").GetInt32(),
            prefs.GetProperty("SceneSaved").GetInt32()));
    }

    [Fact]
    public void Without_hearts_the_out_of_lives_panel_is_named_and_the_run_ends_out_of_lives_with_exit_1()
    {
        using var dir = new TempFolder();
        // Both keys are set before the game first starts in this folder. With no hearts but an old
        // refill time, a heart could come back and the level would be played.
        Assert.Equal(0, Run("prefs", "--data-dir", dir.Root, "set", QVL_HourlyHealtSystem.HealtKey, "int", "0").Code);
        // The refill interval started just now: no heart comes back during the run.
        Assert.Equal(0, Run("prefs", "--data-dir", dir.Root, "set", QVL_HourlyHealtSystem.LastTimeKey, "string",
            StoredTime.ToText(clock.Now)).Code);

        var (code, output, _) = Run("simulate", "--data-dir", dir.Root, "--solution");

        Assert.Equal(1, code);
        // The full list is compared, so no move and no clock tick may come between loading, the
        // panel and the end.
        Assert.Equal(new[]
        {
            """{"t":0,"event":"level_loaded","id":1,"number":1,"time":60}""",
            """{"t":0,"event":"panel","name":"OutOfLivesPanel"}""",
            """{"t":0,"event":"end","outcome":"out_of_lives"}""",
        }, output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        var prefs = Prefs(dir.Root);
        // Nothing was won in this new folder, so no progress may have been saved, and the hearts
        // stay at 0 and do not go below.
        Assert.False(prefs.TryGetProperty("SceneSaved", out _));
        Assert.Equal(0, prefs.GetProperty("currentHealt").GetInt32());
    }

    /// <summary>
    /// The board has no id, which is why the run reports id 0. Each bus has two seats for the two
    /// passengers of its colour, and the moves in the test take it to the cell beside its station's
    /// exit: bus1 to [1,3] for the exit at [1,4].
    /// </summary>
    private const string OwnBoard = """
        {
          "grid": { "size": [4, 5] },
          "time": 33,
          "stations": [
            { "id": "s1", "exit": [1, 4], "facing": "Down", "passengers": "Red x2" },
            { "id": "s2", "exit": [2, 4], "facing": "Down", "passengers": "Blue x2" }
          ],
          "vehicles": [
            { "id": "bus1", "color": "Red", "seats": 2, "anchor": [1, 0], "length": 2 },
            { "id": "bus2", "color": "Blue", "seats": 2, "anchor": [2, 0], "length": 2 }
          ]
        }
        """;

    [Fact]
    public void A_level_file_in_a_data_folder_is_played_as_its_own_board_at_the_folders_level_number()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir["own.json"], OwnBoard);
        File.WriteAllText(dir["moves.json"], """[ {"at":0.5,"vehicle":"bus1","to":[1,3]}, {"at":2,"vehicle":"bus2","to":[2,3]} ]""");
        // A subfolder, so that the level and moves files lie outside the data folder. The prefs
        // command below is the first to use it.
        var data = Path.Combine(dir.Root, "data");
        // The number comes from the folder and the board from the file: level_loaded says number
        // 4, and the win moves the saved number on to 5.
        Assert.Equal(0, Run("prefs", "--data-dir", data, "set", "SceneSaved", "int", "4").Code);

        var (code, output, error) = Run("simulate", "--data-dir", data, "--level", dir["own.json"], "--moves", dir["moves.json"]);

        Assert.True(code == 0, error);
        var lines = Lines(output);
        Assert.Equal("""{"t":0,"event":"level_loaded","id":0,"number":4,"time":33}""", lines[0].GetRawText());
        Assert.Contains(lines, l => Event(l) == "picked" && l.GetProperty("vehicle").GetString() == "bus1");
        Assert.Contains(lines, l => Event(l) == "completed" && l.GetProperty("vehicle").GetString() == "bus2");
        Assert.Equal("win", lines[^1].GetProperty("outcome").GetString());
        Assert.Equal(5, Prefs(data).GetProperty("SceneSaved").GetInt32());
    }

    /// <summary>
    /// Without a folder, --number 20 changes only the number and the id stays 1. In a new folder,
    /// --number 7 takes the place of the saved progress, so the win leads to 8 and saves 8. Zero is
    /// refused, as numbers start from 1.
    /// </summary>
    [Fact]
    public void Number_sets_the_level_number_with_or_without_a_data_folder()
    {
        using var dir = new TempFolder();
        var alone = Run("simulate", "--level", "1", "--solution", "--number", "20");
        var inFolder = Run("simulate", "--data-dir", dir.Root, "--solution", "--number", "7");

        Assert.Equal((0, 0), (alone.Code, inFolder.Code));
        Assert.Equal("""{"t":0,"event":"level_loaded","id":1,"number":20,"time":60}""", alone.Out.Split('\n')[0]);
        var lines = Lines(inFolder.Out);
        Assert.Equal(7, lines[0].GetProperty("number").GetInt32());
        Assert.Equal(8, lines[^2].GetProperty("number").GetInt32());
        Assert.Equal(8, Prefs(dir.Root).GetProperty("SceneSaved").GetInt32());
        Assert.Contains("--number needs a level number from 1", Run("simulate", "--level", "1", "--solution", "--number", "0").Err);
    }

    // On the way: the rating prompt (5), the freeze introduction and its guided step (8), the first
    // interstitial between levels and the one-time no-ads offer after it, the hammer introduction (13).
    [Fact]
    public void A_soak_through_the_first_fifteen_levels_plays_past_whatever_covers_a_board_as_it_opens()
    {
        using var dir = new TempFolder();
        var (code, output, error) = Run("soak", "--data-dir", dir.Root, "--levels", "15");

        Assert.True(code == 0, error);
        // The first fifteen lines are the levels; the soak's summary comes after them.
        var levels = Lines(output).Take(15).ToList();
        Assert.All(levels, l => Assert.Equal("win", l.GetProperty("outcome").GetString()));
        // The wins alone would not show that anything came up on the way. These two flags prove
        // that the interstitial and the no-ads offer were reached.
        Assert.Equal(1, Prefs(dir.Root).GetProperty("firstInterShowed").GetInt32());
        Assert.Equal(1, Prefs(dir.Root).GetProperty("noAdsBundleShowed").GetInt32());
    }

    [Fact]
    public void A_short_soak_prints_one_line_per_level_then_the_heap_and_the_time_per_level()
    {
        using var dir = new TempFolder();
        var (code, output, error) = Run("soak", "--data-dir", dir.Root, "--levels", "5");

        Assert.True(code == 0, error);
        var lines = Lines(output);
        // Five level lines and one summary line.
        Assert.Equal(6, lines.Count);
        for (var n = 1; n <= 5; n++)
        {
            var line = lines[n - 1];
            // In a new folder the soak's own count, the level id and the level number run together
            // through the first five levels.
            Assert.Equal((n, n, n, "win"), (line.GetProperty("level").GetInt32(), line.GetProperty("id").GetInt32(),
                line.GetProperty("number").GetInt32(), line.GetProperty("outcome").GetString()));
            // Times and heap sizes depend on the machine, so they are checked only for being above
            // zero.
            Assert.True(line.GetProperty("ms").GetDouble() > 0);
        }
        var summary = lines[^1];
        Assert.Equal(("soak", 5), (Event(summary), summary.GetProperty("levels").GetInt32()));
        Assert.True(summary.GetProperty("heap_after_first_tenth").GetInt64() > 0);
        Assert.True(summary.GetProperty("heap_at_end").GetInt64() > 0);
        // Five levels: a tenth is one level, so one heap figure per level, the last one the end's.
        var byTenth = summary.GetProperty("heap_by_tenth").EnumerateArray().Select(e => e.GetInt64()).ToList();
        Assert.Equal(5, byTenth.Count);
        // The single heap figures must be the first and last entries of the list by tenth, not
        // separate measurements.
        Assert.Equal((summary.GetProperty("heap_after_first_tenth").GetInt64(), summary.GetProperty("heap_at_end").GetInt64()), (byTenth[0], byTenth[^1]));
        Assert.True(summary.GetProperty("ms_per_level_first_tenth").GetDouble() > 0);
        Assert.True(summary.GetProperty("ms_per_level_last_tenth").GetDouble() > 0);
        Assert.Equal(6, Prefs(dir.Root).GetProperty("SceneSaved").GetInt32());
        // With --levels left out, the command explains both options it needs.
        Assert.Contains("soak needs --data-dir DIR and --levels N", Run("soak", "--data-dir", dir.Root).Err);
    }
}
