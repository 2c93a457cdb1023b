/*
 * Plays the level sequence from start-up through wins and failures. Start writes the level files
 * and the level order, lets the test seed saved values, boots the game and waits for a board. The
 * Run it returns then wins or fails levels; each of these loads the scene again and brings a new
 * SceneManagement, whose chosen id is compared. Progress passes between loads through
 * SaveManager's keys and the play-count file in the data folder. One test leaves out the boot and
 * steps the list component by itself.
 */
using System.Text.Json;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Logging;
using TramTangle.Game;
using TramTangle.Game.Core;
using TramTangle.Game.Levels;
using TramTangle.Game.Persistence;
using TramTangle.Game.Progression;
using TramTangle.Game.Publisher;
using TramTangle.Game.Scenes;
using TramTangle.Game.Simulation;
using TramTangle.Tests.Engine.Storage;

namespace TramTangle.Tests.Game.Progression;

/// <summary>
/// Level sequencing over real loads of the game scene: a content folder holding the level files
/// given, a level order in the remote configuration, and wins that go on to the next level.
/// </summary>
public class SequencingTests
{
    /// <summary>A started game over its own content folder; current until disposed, which removes what it made.</summary>
    private sealed class Run : IDisposable
    {
        public required HeadlessHost Host;
        public required EngineContext.Scope Entered;
        public required string ContentRoot;
        /// <summary>
        /// Read anew on each access, because every scene load replaces the instance; a copy kept
        /// across a load would still show the old level.
        /// </summary>
        public SceneManagement Seq => SceneManagement.Instance!;
        public int Id => Seq.CurrentUniq;
        public List<string> Log(LogLevel level) => Host.Context.Log.Lines.Where(l => l.Level == level).Select(l => l.Text).ToList();

        /// <summary>
        /// Wins the current level, loads the next and returns only when its board exists. The old
        /// instance is kept for comparison, since its own board would otherwise satisfy the wait at
        /// once. While no instance exists the null-conditional check keeps waiting, for up to 3
        /// simulated seconds.
        /// </summary>
        public void WinAndGoOn()
        {
            var before = Seq;
            GameManager.Instance!.Win();
            Seq.LoadNextScene();
            Assert.True(Host.AdvanceUntil(() => SceneManagement.Instance != before && SceneManagement.Instance?.CurrentBoard != null, 3));
        }

        /// <summary>
        /// The scope is left before its host is disposed, and the finally removes the content
        /// folder even if that disposal throws.
        /// </summary>
        public void Dispose()
        {
            Entered.Dispose();
            try { Host.Dispose(); }
            finally { Directory.Delete(ContentRoot, recursive: true); }
        }

        /// <summary>
        /// Waits in the same way as WinAndGoOn, but restarts after a failure, so the level number
        /// does not move on.
        /// </summary>
        public void FailAndRestart()
        {
            var before = Seq;
            GameManager.Instance!.Fail(FailReason.TimeOut);
            Seq.RestartScene();
            Assert.True(Host.AdvanceUntil(() => SceneManagement.Instance != before && SceneManagement.Instance?.CurrentBoard != null, 3));
        }
    }

    /// <summary>
    /// Builds a content folder with one level file per id. With no ids the folder exists but is
    /// empty, which stands for a game without any level assets.
    /// </summary>
    private static string Content(IEnumerable<int> ids)
    {
        var root = Path.Combine(Path.GetTempPath(), "tt-seq-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, LevelAddresses.ContentFolder));
        foreach (var id in ids)
        {
            // A shipped board under another id: the file's own id is only checked against its name.
            var text = File.ReadAllText(LevelAddresses.FilePath(ShippedLevels.ContentRoot, 1));
            // Only the id changes, for example "id": 1 becomes "id": 12, so that it agrees with
            // the file name the text is saved under.
            text = System.Text.RegularExpressions.Regex.Replace(text, "\"id\":\\s*1", "\"id\": " + id);
            File.WriteAllText(LevelAddresses.FilePath(root, id), text);
        }
        return root;
    }

    /// <summary>
    /// Passing fewer assets than the lists name creates levels without a file; null supplies one
    /// for each listed id. A given dataDir lets a second run continue the saves of an earlier one.
    /// </summary>
    private static Run Start(int[] unique, int[] recurring, IEnumerable<int>? assets = null, Action<HeadlessHost>? before = null,
        string? dataDir = null)
    {
        var content = Content(assets ?? unique.Concat(recurring).Distinct());
        // Serialized once here and again as a string value below, because the remote file holds
        // records as text.
        var options = JsonSerializer.Serialize(new { uniqueLevels = unique, recurringLevels = recurring });
        var host = dataDir == null
            ? HeadlessHost.CreateTemporary(content)
            : new HeadlessHost(new EngineOptions { DataDirectory = dataDir, ContentDirectory = content });
        var run = new Run { Host = host, Entered = host.Enter(), ContentRoot = content };
        File.WriteAllText(Path.Combine(host.Context.Data.Root, RemoteConfig.FileName),
            JsonSerializer.Serialize(new Dictionary<string, string> { ["LevelOptions"] = options }));
        // Runs after the host is entered, so SaveManager writes to this host's data, and before
        // the scene starts, so the first level choice already sees the seeded values.
        before?.Invoke(host);
        GameBootstrap.Register(host.Context);
        host.StartScene(SceneAddresses.GameScene_Address);
        Assert.True(host.AdvanceUntil(() => SceneManagement.Instance?.CurrentBoard != null, 3));
        return run;
    }

    /// <summary>
    /// Returns the raw text, so a test can pin the exact saved form and not just what the loader
    /// makes of it.
    /// </summary>
    private static string PlayCounts(HeadlessHost host) =>
        File.ReadAllText(Path.Combine(host.Context.Data.Root, "data_levelDataPrefs.json"));

    [Fact]
    public void A_fresh_player_plays_the_unique_run_in_order_and_then_cycles_the_recurring_list()
    {
        using var run = Start([10, 11, 12], [11, 12]);
        Assert.Equal(10, run.Id);
        // The fallback -5 tells a stored 0 from a missing key: a result of 0 proves that the key
        // was written.
        Assert.Equal(0, SaveManager.GetInt(SceneManagement.LastPlayedUniqKey, -5));
        Assert.Contains("lastPlayedUniq: 0", run.Log(LogLevel.Info));
        Assert.Contains("Uniq level playing <<<", run.Log(LogLevel.Info));

        run.WinAndGoOn();
        // One win moves the level number from 1 to 2 and records 10 as the last unique level
        // played.
        Assert.Equal((11, 2, 10), (run.Id, SceneManagement.LoadLastIndex(), SaveManager.GetInt(SceneManagement.LastPlayedUniqKey)));
        // The count rises on a win, not on a start: 10 has 1, while 11 is being played and already
        // has a row with 0.
        Assert.Equal("{\"mLevelDatas\":[{\"Id\":10,\"PCount\":1},{\"Id\":11,\"PCount\":0}]}", PlayCounts(run.Host));

        var seen = new List<int>();
        for (var i = 0; i < 5; i++)
        {
            run.WinAndGoOn();
            seen.Add(run.Id);
        }
        // Level numbers 3 to 7: the last unique one, then R[0], R[1], R[0], R[1].
        Assert.Equal([12, 11, 12, 11, 12], seen);
        Assert.Contains("Recurring level playing <<<", run.Log(LogLevel.Info));
        Assert.True(run.Seq.recurringPlaying);
        Assert.Empty(run.Log(LogLevel.Error));
    }

    [Fact]
    public void A_recurring_level_failed_after_its_start_is_replayed_even_when_the_list_changes_and_a_win_clears_the_pin()
    {
        // Both runs share this folder. It is declared first so that it is disposed last, after the
        // two runs using it.
        using var folder = new TempFolder();
        var dir = folder.Root;
        using var run = Start([1, 2], [1, 2], dataDir: dir, before: _ =>
        {
            // With two unique levels, number 4 is the second recurring turn, which is level 2.
            SaveManager.SetInt(SceneManagement.LevelKey, 4);          // n = |U| + 2 → R[1]
            SaveManager.SetInt(SceneManagement.LastPlayedUniqKey, 2);
        });
        Assert.Equal(2, run.Id);
        Assert.Equal(2, SaveManager.GetInt(SceneManagement.LastPlayedLVKey)); // the session started: pinned
        run.FailAndRestart();
        Assert.Equal(2, run.Id);

        // Next run with another recurring list: the pin still wins.
        using var again = Start([1, 2], [1], dataDir: dir);
        // The new list holds only level 1, so getting 2 here can come only from the pin saved by
        // the first run.
        Assert.Equal(2, again.Id);
        Assert.Single(again.Host.Context.Scenes.FindObjectsOfType<LevelProperties>());
        Assert.Equal(1, again.Seq.GetPlayCountTheLevel(2)); // counted played by the table built for n = 4
        GameManager.Instance!.Win();
        // -1 means that no level is pinned.
        Assert.Equal(-1, SaveManager.GetInt(SceneManagement.LastPlayedLVKey));
        Assert.Equal(2, again.Seq.GetPlayCountTheLevel(2));
        // WinAndGoOn would win a second time; the win is already done above so that its effects
        // could be checked before the load.
        var before = again.Seq;
        again.Seq.LoadNextScene();
        Assert.True(again.Host.AdvanceUntil(() => SceneManagement.Instance != before && SceneManagement.Instance?.CurrentBoard != null, 3));
        Assert.Equal(1, again.Id); // n = 5 → R[0] of the new list
    }

    [Fact]
    public void A_missing_asset_is_skipped_for_the_next_unplayed_level_and_picked_up_when_a_search_starts_over()
    {
        // Level 11 has no file at first.
        using var run = Start([10, 11, 12], [12], assets: [10, 12]);
        // Level 11 would be next, but without a file the choice passes to 12.
        run.WinAndGoOn();
        Assert.Equal(12, run.Id);
        // The count of 11 stays 0, which is why the later search returns it although its file is
        // still absent.
        Assert.Equal(0, run.Seq.GetPlayCountTheLevel(11));
        Assert.Empty(run.Log(LogLevel.Error));
        run.WinAndGoOn();
        // A search for an id outside the unique list starts at the front and finds the skipped level.
        Assert.Equal(11, run.Seq.GetFirstUnplayedLevelID(99));
        Assert.Equal(12, run.Seq.GetFirstUnplayedLevelID(11));
    }

    [Fact]
    public void When_no_level_can_be_chosen_an_error_names_it_and_a_fallback_level_is_played()
    {
        // Every unique level won, no recurring list, and the asset of the chosen id missing.
        using var run = Start([5, 6], [], assets: [5], before: host =>
        {
            host.ExpectError("Level sequencing: no level id maps to level number");
            // Number 3 lies past the two unique levels and the recurring list is empty, so no id
            // fits. Level 5 is the only one with a file and becomes the fallback.
            SaveManager.SetInt(SceneManagement.LevelKey, 3);
            SaveManager.SetInt(SceneManagement.LastPlayedUniqKey, 6);
        });
        Assert.Equal(5, run.Id);
        Assert.Contains(run.Log(LogLevel.Error), e => e.StartsWith("Level sequencing: no level id maps to level number 3; playing level 5 instead."));

        // An explicitly empty asset list differs from null: no level file is written at all.
        using var none = Start([7], [7], assets: [], before: host => host.ExpectError("Level sequencing: no level asset exists"));
        Assert.Contains(none.Log(LogLevel.Error), e => e.StartsWith("Level sequencing: no level asset exists among levels 7"));
        Assert.NotNull(none.Seq.CurrentBoard); // the demo board, and the game goes on
    }

    /// <summary>
    /// Rows give the level number, the rows expected in the table, the last unique id and the level
    /// played. Number 150 yields 149 rows and plays 150; number 250 stops at 200 rows and plays
    /// 201.
    /// </summary>
    [Theory]
    [InlineData(150, 149, 1, 150)]
    [InlineData(250, 200, 200, 201)]
    public void Players_of_the_earlier_fixed_sequence_get_a_play_count_table_built_from_their_level_number(int n, int entries, int lastUniq, int expectedId)
    {
        var unique = Enumerable.Range(1, 260).ToArray();
        // Only the level number is seeded, with no last unique id and no play-count table, and the
        // expected level is the only one with a file.
        using var run = Start(unique, [1], assets: [expectedId], before: _ => SaveManager.SetInt(SceneManagement.LevelKey, n));
        var table = SaveManager.GetJSON<LevelDatas>(SceneManagement.LevelDataKey)!.mLevelDatas;
        Assert.Equal(lastUniq, run.Seq.lastPlayedUniq);
        // Just the first rows are compared, since the level now being played can add one of its
        // own.
        Assert.Equal(Enumerable.Range(1, entries), table.Take(entries).Select(d => d.Id));
        Assert.Equal(0, table[0].PCount); // id 1 counts as unplayed
        Assert.All(table.Skip(1).Take(entries - 1), d => Assert.Equal(1, d.PCount));
        Assert.Equal(expectedId, run.Id);
    }

    [Fact]
    public void Unique_ids_above_300_and_recurring_ids_outside_the_unique_list_are_dropped_duplicates_kept()
    {
        // 301 and 900 exceed the limit, leaving 3, 4, 3. Of the recurring ids, 5 was never unique
        // and 301 has just been dropped, leaving 4, 3.
        using var run = Start([3, 301, 4, 3, 900], [4, 5, 301, 3], assets: [3, 4]);
        var lists = SceneRemoteInterconnect.Instance!;
        Assert.Equal([3, 4, 3], lists.UniqLevels);
        Assert.Equal([4, 3], lists.RecurLevels);
        Assert.True(lists.Initialized);
        _ = run;
    }

    [Fact]
    public void The_lists_give_up_the_frame_every_fifty_entries()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var options = JsonSerializer.Serialize(new { uniqueLevels = Enumerable.Range(1, 120).ToArray(), recurringLevels = Array.Empty<int>() });
        File.WriteAllText(Path.Combine(host.Context.Data.Root, RemoteConfig.FileName),
            JsonSerializer.Serialize(new Dictionary<string, string> { ["LevelOptions"] = options }));
        // Created before the list component, which takes its level order from it.
        new TramTangle.Engine.Scene.GameObject("RemoteManager").AddComponent<RemoteManager>();
        var lists = new TramTangle.Engine.Scene.GameObject("SceneRemoteInterconnect").AddComponent<SceneRemoteInterconnect>();
        var frames = 0;
        // The cap of 20 frames makes a list that never finishes fail the test instead of hanging
        // it.
        while (!lists.uniqsInitialized && frames < 20) { host.Step(); frames++; }
        // Waits after indexes 0, 50 and 100, then one more before the flag.
        Assert.Equal(4, frames);
    }

    [Fact]
    public void A_corrupted_play_count_file_is_logged_and_rebuilt_from_the_level_number_so_the_next_level_is_still_played()
    {
        using var run = Start([1, 2, 3], [3], before: host =>
        {
            host.ExpectError("data_levelDataPrefs.json is damaged");
            SaveManager.SetInt(SceneManagement.LevelKey, 3);
            SaveManager.SetInt(SceneManagement.LastPlayedUniqKey, 2);
            // The text breaks off inside the second part of an entry, so it cannot be parsed. The
            // rebuild must use the level number 3 alone, which gives level 2 a count of 1.
            File.WriteAllText(Path.Combine(host.Context.Data.Root, "data_levelDataPrefs.json"), "{\"mLevelDatas\":[{\"Id\":1,");
        });
        Assert.Contains(run.Log(LogLevel.Error), e => e.Contains("data_levelDataPrefs.json is damaged"));
        Assert.Equal(3, run.Id);
        Assert.Equal(1, run.Seq.GetPlayCountTheLevel(2));
        Assert.Equal(3, SceneManagement.LoadLastIndex());
    }

    [Fact]
    public void A_level_file_that_fails_validation_is_logged_and_the_demo_board_keeps_the_game_going()
    {
        using var run = Start([1, 2], [2], before: host =>
        {
            // This text occurs in both error lines checked below.
            host.ExpectError("Level 1");
            // Overwrites the good file before the scene starts. The text is well-formed JSON, so
            // the zero grid width and negative time have to be caught by validation and not by the
            // parser.
            File.WriteAllText(LevelAddresses.FilePath(host.Context.Assets.ContentRoot, 1), "{ \"id\": 1, \"grid\": { \"size\": [0, 5] }, \"time\": -4 }");
        });
        Assert.Contains(run.Log(LogLevel.Error), e => e.StartsWith("Level 1: "));
        Assert.Contains("Level 1 could not be loaded; playing the demo board instead.", run.Log(LogLevel.Error));
        // The demo board is played under the id of the level it replaces.
        Assert.Equal(1, run.Id);
        run.WinAndGoOn();
        Assert.Equal(2, run.Id); // winning the stand-in board still moves the player on
    }

    [Fact]
    public void The_direct_mapping_follows_the_level_number_and_a_load_asked_by_the_developer_tools_uses_it_once()
    {
        using var run = Start([10, 11, 12], [11, 12], before: _ =>
        {
            // Chosen so that the two ways disagree: level number 2 maps directly to 11, while the
            // usual choice after 11 is 12.
            SaveManager.SetInt(SceneManagement.LevelKey, 2);
            SaveManager.SetInt(SceneManagement.LastPlayedUniqKey, 11);
            SaveManager.SetInt(SceneManagement.AdminLoadKey, 1);
        });
        // Numbers 1 to 3 give the unique levels, and 4 to 7 alternate between the two recurring
        // ones.
        Assert.Equal([10, 11, 12, 11, 12, 11, 12], Enumerable.Range(1, 7).Select(run.Seq.GetLevelID));
        Assert.Equal(11, run.Id);                    // the choice would have been 12
        Assert.Equal(0, SaveManager.GetInt(SceneManagement.AdminLoadKey));
        // The flag was cleared by the first load, so the restart at the same level number makes
        // the usual choice.
        run.FailAndRestart();
        Assert.Equal(12, run.Id);
    }
}
