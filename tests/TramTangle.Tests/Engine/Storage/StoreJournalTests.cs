/*
 * Checks that StoreJournal makes changes to the preferences and the record files land together or
 * not at all. Changes made between BeginBatch and EndBatch are visible through the same stores but
 * not on disk; ending the batch writes a journal first and then replaces the store files. The
 * tests stop or block that sequence at chosen points, or plant a bad journal, and then open new
 * stores on the folder to see which state a restart would find.
 */
using System.Text;
using TramTangle.Engine.Logging;
using TramTangle.Engine.Storage;

namespace TramTangle.Tests.Engine.Storage;

public class StoreJournalTests
{
    /// <summary>
    /// Won is a field, not a property, so these tests also rely on the record store writing fields.
    /// </summary>
    public sealed class Counts { public int Won; }

    /// <summary>
    /// Ties both stores to one journal and log, as a batch needs. The journal is created at once,
    /// but each store only on first use, so a store reads the folder when a test first touches it.
    /// </summary>
    private sealed class Stores(string root, LogBook log)
    {
        public readonly StoreJournal Journal = new(root, log);
        public KeyValueStore Prefs => prefs ??= new KeyValueStore(root, log, Journal);
        public JsonRecordStore Records => records ??= new JsonRecordStore(root, log, Journal);
        private KeyValueStore? prefs;
        private JsonRecordStore? records;
    }

    [Fact]
    public void A_batch_writes_nothing_until_it_ends_and_its_changes_read_back_meanwhile()
    {
        using var folder = new TempFolder();
        var stores = new Stores(folder.Root, new LogBook());
        stores.Prefs.SetInt("level", 1);
        stores.Records.Save("counts", new Counts { Won = 0 });

        stores.Journal.BeginBatch();
        stores.Prefs.SetInt("level", 2);
        stores.Records.Save("counts", new Counts { Won = 1 });
        // Save, delete and save again within one batch: the pending delete must hide the record,
        // and the last save must win.
        Assert.True(stores.Records.Delete("counts"));
        Assert.False(stores.Records.Exists("counts"));
        stores.Records.Save("counts", new Counts { Won = 2 });

        Assert.True(stores.Prefs.HasUnsavedChanges);
        Assert.Equal(2, stores.Records.Load<Counts>("counts")!.Won);
        var log = new LogBook();
        // A separate set with its own journal sees only the disk, which still holds the values
        // from before the batch: level 1 and Won 0.
        var onDisk = new Stores(folder.Root, log);
        Assert.Equal((1, 0), (onDisk.Prefs.GetInt("level"), onDisk.Records.Load<Counts>("counts")!.Won));

        Assert.True(stores.Journal.EndBatch());

        Assert.False(stores.Prefs.HasUnsavedChanges);
        var after = new Stores(folder.Root, log);
        Assert.Equal((2, 2), (after.Prefs.GetInt("level"), after.Records.Load<Counts>("counts")!.Won));
        Assert.Empty(log.Lines);
        Assert.Equal(["data_counts.json", "prefs.json", "prefs.json.bak"], folder.FileNames());
    }

    [Fact]
    public void A_complete_journal_left_by_a_stop_is_finished_at_the_next_open()
    {
        using var folder = new TempFolder();
        var stores = new Stores(folder.Root, new LogBook());
        stores.Prefs.SetInt("level", 1);
        stores.Journal.BeginBatch();
        stores.Prefs.SetInt("level", 2);
        stores.Records.Save("counts", new Counts { Won = 1 });
        // The process stops once the journal is on disk, before any store file is replaced.
        stores.Journal.BeforeFileStep = step => { if (step == "write prefs.json") throw new StopHere(); };
        // The exception leaves EndBatch with the journal complete, prefs.json still at level 1 and
        // no record file yet.
        Assert.Throws<StopHere>(() => stores.Journal.EndBatch());
        Assert.True(File.Exists(folder[StoreJournal.FileName]));

        var log = new LogBook();
        var reopened = new Stores(folder.Root, log);

        Assert.Equal((2, 1), (reopened.Prefs.GetInt("level"), reopened.Records.Load<Counts>("counts")!.Won));
        var line = Assert.Single(log.Lines);
        // The names follow the order in which the files are replaced, so changing that order
        // changes this message.
        Assert.Equal((LogLevel.Warning, "Finished a save that was cut short: prefs.json, data_counts.json."), (line.Level, line.Text));
        Assert.DoesNotContain(StoreJournal.FileName, folder.FileNames());
    }

    /// <summary>
    /// The first text only labels the case in the test results; the second selects the damage.
    /// </summary>
    public static TheoryData<string, string> BadJournals => new()
    {
        { "cut short", "cut" },
        { "garbled", "flip" },
        { "empty", "empty" },
        { "naming a file outside the stores", "foreign" },
    };

    [Theory]
    [MemberData(nameof(BadJournals))]
    public void An_unfinished_or_foreign_journal_is_discarded_and_the_files_keep_their_state(string _, string damage)
    {
        using var folder = new TempFolder();
        // The stores live one level down, so a journal naming "../prefs.json" would show above them.
        var root = folder["data"];
        // Also creates the data folder, which the planted files below need.
        new KeyValueStore(root, new LogBook()).SetInt("level", 1);
        var name = damage == "foreign" ? "../prefs.json" : "prefs.json";
        // Level 9 differs from the stored 1, so applying any part of the journal would show.
        var content = Encoding.UTF8.GetBytes("{\"level\":{\"t\":\"int\",\"v\":9}}");
        var whole = Encoding.UTF8.GetString(JournalFile.Write([(name, content)]));
        // The flip swaps one letter and keeps the length, so a length check alone would miss it.
        // The foreign journal stays intact and must be refused for its file name only.
        var planted = damage switch
        {
            "cut" => whole[..(whole.Length / 2)],
            "flip" => whole.Replace("\"name\"", "\"nome\""),
            "empty" => "",
            _ => whole,
        };
        File.WriteAllText(Path.Combine(root, StoreJournal.FileName), planted);
        // A leftover temp file holding a whole journal must be removed, not taken for the real
        // one.
        File.WriteAllText(Path.Combine(root, StoreJournal.FileName + ".0123abcd.tmp"), whole);

        var log = new LogBook();
        var store = new KeyValueStore(root, log);

        Assert.Equal(1, store.GetInt("level"));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.StartsWith("Discarded the unfinished save journal", line.Text);
        Assert.Equal(["prefs.json", "prefs.json.bak"], Directory.GetFiles(root).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // Only files are listed, so the data folder doesn't count; a prefs.json here would mean
        // the journal had written outside the stores' folder.
        Assert.Empty(folder.FileNames());
    }

    [Fact]
    public void A_commit_that_fails_keeps_every_change_pending_and_lands_whole_on_the_retry()
    {
        using var folder = new TempFolder();
        var log = new LogBook();
        var stores = new Stores(folder.Root, log);
        stores.Prefs.SetInt("level", 1);
        // A directory where the record should go makes its replacement fail.
        Directory.CreateDirectory(folder["data_counts.json"]);

        stores.Journal.BeginBatch();
        stores.Prefs.SetInt("level", 2);
        stores.Records.Save("counts", new Counts { Won = 1 });
        Assert.False(stores.Journal.EndBatch());

        Assert.True(stores.Journal.HasUnsavedChanges);
        // Nothing blocks prefs.json itself, but its change stays pending until the whole batch has
        // landed.
        Assert.True(stores.Prefs.HasUnsavedChanges);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("Could not write save file data_counts.json", StringComparison.Ordinal));
        // What a restart would see now is the commit's journal, finished whole.
        var restart = new TempFolder();
        try
        {
            // Directory.GetFiles skips the blocking directory, so the copy can finish the journal
            // while the first folder stays as it was for the retry.
            foreach (var f in Directory.GetFiles(folder.Root)) File.Copy(f, Path.Combine(restart.Root, Path.GetFileName(f)));
            var seen = new Stores(restart.Root, new LogBook());
            Assert.Equal((2, 1), (seen.Prefs.GetInt("level"), seen.Records.Load<Counts>("counts")!.Won));
        }
        finally
        {
            restart.Dispose();
        }

        Directory.Delete(folder["data_counts.json"]);
        // Commit retries the pending changes without a new batch or any repeated setter.
        Assert.True(stores.Journal.Commit());
        Assert.False(stores.Journal.HasUnsavedChanges);
        Assert.False(stores.Prefs.HasUnsavedChanges);
        var after = new Stores(folder.Root, new LogBook());
        Assert.Equal((2, 1), (after.Prefs.GetInt("level"), after.Records.Load<Counts>("counts")!.Won));
        Assert.DoesNotContain(StoreJournal.FileName, folder.FileNames());
    }

    /// <summary>
    /// A type of its own, since Assert.Throws wants the exact type and a real failure must not pass
    /// for the planned stop.
    /// </summary>
    private sealed class StopHere : Exception;
}
