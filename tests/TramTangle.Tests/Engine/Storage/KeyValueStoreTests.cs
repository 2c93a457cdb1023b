/*
 * Exercises KeyValueStore through its public methods against real files in a fresh folder per
 * test. The usual path is to write through one store, then open another on the same folder, so
 * values are checked both in memory and as read from disk. A LogBook collects what the store
 * reports, and an empty log is how a test shows that an open was clean. Later tests plant broken,
 * blocked or leftover files before an open or a write, and check what is recovered, what is kept
 * and which files remain.
 */
using System.Text.Json;
using TramTangle.Engine.Logging;
using TramTangle.Engine.Storage;

namespace TramTangle.Tests.Engine.Storage;

public class KeyValueStoreTests
{
    /// <summary>
    /// Values that a careless text round trip would change. 16777216f is 2^24, beyond which float
    /// can't hold every integer, and 1f / 3f needs all its digits. NaN and the infinities have no
    /// plain JSON number form. The last string looks like a stored entry itself, so it must come
    /// back as text and not as an int.
    /// </summary>
    public static TheoryData<object> Values => new()
    {
        0, 1, -1, int.MinValue, int.MaxValue,
        0.1f, 1e-7f, float.MaxValue, float.MinValue, float.Epsilon, -0f, 16777216f, 1f / 3f,
        float.NaN, float.PositiveInfinity, float.NegativeInfinity,
        "", "plain", "quote \" backslash \\ slash /", "line\nbreak\r\ncr\ttab", "é ü 漢字 🚋 \u00a0",
        "\u0000 nul and \u001f", "{\"t\":\"int\",\"v\":1}",
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Every_value_reads_back_exactly_in_the_same_and_in_a_new_store(object value)
    {
        using var folder = new TempFolder();
        var log = new LogBook();
        var store = new KeyValueStore(folder.Root, log);
        // The boxed runtime type picks the setter, so adding a value of another type to the list
        // would fail at the string cast.
        switch (value)
        {
            case int i: store.SetInt("k", i); break;
            case float f: store.SetFloat("k", f); break;
            default: store.SetString("k", (string)value); break;
        }

        // This store has only the file to read from, while the first still answers from its own
        // state; the loop holds both to the same result.
        var reopened = new KeyValueStore(folder.Root, log);
        foreach (var s in new[] { store, reopened })
        {
            Assert.True(s.TryGet("k", out var entry));
            switch (value)
            {
                case int i:
                    Assert.Equal(PrefKind.Int, entry.Kind);
                    // 12345 is not among the tested values, so falling back to the default can't
                    // pass for a successful read.
                    Assert.Equal(i, s.GetInt("k", 12345));
                    break;
                case float f:
                    Assert.Equal(PrefKind.Float, entry.Kind);
                    // Compared by bits because -0f and 0f are equal as numbers, and a lost sign
                    // would go unnoticed.
                    Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits(s.GetFloat("k", 12345f)));
                    break;
                default:
                    Assert.Equal(PrefKind.String, entry.Kind);
                    Assert.Equal((string)value, s.GetString("k", "default"));
                    break;
            }
        }
        Assert.Empty(log.Lines);
        Assert.Equal(["prefs.json", "prefs.json.bak"], folder.FileNames());
    }

    [Fact]
    public void File_is_a_json_object_of_typed_entries()
    {
        using var folder = new TempFolder();
        var store = new KeyValueStore(folder.Root, new LogBook());
        store.SetInt("level", 7);
        store.SetFloat("volume", 0.25f);
        store.SetString("name", "Ada");

        // Save is not called before this read, so the three setters must have reached the file by
        // themselves.
        using var doc = JsonDocument.Parse(File.ReadAllText(folder["prefs.json"]));
        var root = doc.RootElement;
        Assert.Equal("int", root.GetProperty("level").GetProperty("t").GetString());
        Assert.Equal(7, root.GetProperty("level").GetProperty("v").GetInt32());
        Assert.Equal("float", root.GetProperty("volume").GetProperty("t").GetString());
        Assert.Equal(0.25f, root.GetProperty("volume").GetProperty("v").GetSingle());
        Assert.Equal("string", root.GetProperty("name").GetProperty("t").GetString());
        Assert.Equal("Ada", root.GetProperty("name").GetProperty("v").GetString());
    }

    [Fact]
    public void Missing_keys_and_reads_of_another_kind_give_the_default()
    {
        using var folder = new TempFolder();
        var store = new KeyValueStore(folder.Root, new LogBook());
        store.SetInt("i", 5);
        store.SetFloat("f", 2.5f);
        store.SetString("s", "5");

        Assert.Equal((0, 0f, ""), (store.GetInt("none"), store.GetFloat("none"), store.GetString("none")));
        Assert.Equal((9, 9f, "d"), (store.GetInt("none", 9), store.GetFloat("none", 9f), store.GetString("none", "d")));

        // Reads don't convert between kinds: the int 5 read as a float gives the default 9f, and
        // even the string "5" read as an int gives 9.
        Assert.Equal((9f, "d"), (store.GetFloat("i", 9f), store.GetString("i", "d")));
        Assert.Equal((9, "d"), (store.GetInt("f", 9), store.GetString("f", "d")));
        Assert.Equal((9, 9f), (store.GetInt("s", 9), store.GetFloat("s", 9f)));

        // Writing another kind replaces the entry and its kind.
        store.SetString("i", "now text");
        Assert.Equal(9, store.GetInt("i", 9));
        Assert.Equal("now text", store.GetString("i"));
    }

    [Fact]
    public void HasKey_DeleteKey_and_DeleteAll_persist()
    {
        using var folder = new TempFolder();
        var log = new LogBook();
        var store = new KeyValueStore(folder.Root, log);
        store.SetInt("a", 1);
        store.SetFloat("b", 2);
        store.SetString("c", "3");
        Assert.True(store.HasKey("a") && store.HasKey("b") && store.HasKey("c"));
        Assert.False(store.HasKey("d"));

        store.DeleteKey("b");
        // Deleting an absent key must neither throw nor log; the empty log at the end covers this
        // too.
        store.DeleteKey("not there");
        Assert.False(store.HasKey("b"));
        var reopened = new KeyValueStore(folder.Root, log);
        Assert.Equal(["a", "c"], reopened.Keys);

        reopened.DeleteAll();
        Assert.Equal(0, reopened.Count);
        // The backup has to go as well, since a damaged prefs.json falls back to it and could
        // bring deleted keys back.
        Assert.False(File.Exists(reopened.BackupPath));
        Assert.Equal(0, new KeyValueStore(folder.Root, log).Count);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Entries_list_kind_and_text_in_key_order()
    {
        using var folder = new TempFolder();
        var store = new KeyValueStore(folder.Root, new LogBook());
        // Added in reverse key order, so a list in insertion order would fail.
        store.SetString("zeta", "last");
        store.SetFloat("beta", 0.1f);
        store.SetInt("alpha", -3);

        Assert.Equal(
            [new PrefEntry("alpha", PrefKind.Int, -3), new PrefEntry("beta", PrefKind.Float, 0.1f), new PrefEntry("zeta", PrefKind.String, "last")],
            store.Entries);
        Assert.Equal(["-3", "0.1", "last"], store.Entries.Select(e => e.Text));
    }

    /// <summary>
    /// Numbers may have spaces around them, but a string keeps its own. 99999999999 is above
    /// int.MaxValue (2147483647) and is refused, not wrapped. "1,5" is refused instead of being
    /// read as 15 or 1.5. The last column is the stored value turned back into text, so "1e-7"
    /// becomes "1E-07".
    /// </summary>
    [Theory]
    [InlineData(PrefKind.Int, "42", true, "42")]
    [InlineData(PrefKind.Int, " -7 ", true, "-7")]
    [InlineData(PrefKind.Int, "4.2", false, null)]
    [InlineData(PrefKind.Int, "99999999999", false, null)]
    [InlineData(PrefKind.Float, "0.1", true, "0.1")]
    [InlineData(PrefKind.Float, "1e-7", true, "1E-07")]
    [InlineData(PrefKind.Float, "1,5", false, null)]
    [InlineData(PrefKind.Float, "abc", false, null)]
    [InlineData(PrefKind.String, " spaced 1 ", true, " spaced 1 ")]
    public void TrySet_parses_invariant_text(PrefKind kind, string text, bool ok, string? stored)
    {
        using var folder = new TempFolder();
        var store = new KeyValueStore(folder.Root, new LogBook());
        Assert.Equal(ok, store.TrySet("k", kind, text));
        if (ok)
        {
            Assert.True(store.TryGet("k", out var entry));
            Assert.Equal((kind, stored), (entry.Kind, entry.Text));
        }
        else
        {
            // Refused text must not leave an entry behind, not even one with a default value.
            Assert.False(store.HasKey("k"));
        }
    }

    /// <summary>
    /// The cases go from text that doesn't parse, through JSON with the wrong root or entry shape,
    /// to an unknown kind and values that don't match their kind. One bad entry is enough to make
    /// the whole file count as damaged.
    /// </summary>
    [Theory]
    [InlineData("{ \"a\": { \"t\": \"int\", \"v\": ")]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"a\": 5}")]
    [InlineData("{\"a\": {\"t\": \"bool\", \"v\": true}}")]
    [InlineData("{\"a\": {\"t\": \"int\", \"v\": 1.5}}")]
    [InlineData("{\"a\": {\"t\": \"string\", \"v\": 3}}")]
    [InlineData("\u0000\u0001\u0002garbage")]
    public void Damaged_file_is_logged_kept_aside_and_the_store_starts_empty(string content)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder["prefs.json"], content);
        var log = new LogBook();

        var store = new KeyValueStore(folder.Root, log);

        Assert.Equal(0, store.Count);
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("is damaged", line.Text);
        Assert.Contains("starting empty", line.Text);
        // The single name shows that the damaged file was moved, not copied, and that opening
        // wrote no new prefs.json.
        var aside = Assert.Single(folder.FileNames());
        Assert.StartsWith("prefs.json.corrupt-", aside);
        Assert.Equal(content, File.ReadAllText(folder[aside]));

        // The store works normally afterwards and the next start is clean.
        store.SetInt("fresh", 1);
        // A new log is needed because the first one already holds the damage report.
        var log2 = new LogBook();
        Assert.Equal(1, new KeyValueStore(folder.Root, log2).GetInt("fresh"));
        Assert.Empty(log2.Lines);
        Assert.Equal(content, File.ReadAllText(folder[aside]));
    }

    [Fact]
    public void Damaged_file_falls_back_to_the_copy_from_the_last_clean_start()
    {
        using var folder = new TempFolder();
        var first = new KeyValueStore(folder.Root, new LogBook());
        first.SetInt("coins", 250);
        first.SetString("name", "Ada");
        _ = new KeyValueStore(folder.Root, new LogBook()); // a clean start keeps the backup
        // Cut in the middle of 250, so a reader that salvaged the visible part would return 25
        // instead of the backup's 250.
        File.WriteAllText(folder["prefs.json"], "{\"coins\": {\"t\": \"int\", \"v\": 25");

        var log = new LogBook();
        var recovered = new KeyValueStore(folder.Root, log);

        Assert.Equal((250, "Ada"), (recovered.GetInt("coins"), recovered.GetString("name")));
        var line = Assert.Single(log.Lines);
        Assert.Contains("is damaged", line.Text);
        Assert.Contains("starting from the backup", line.Text);
        Assert.Single(folder.FileNames(), n => n.StartsWith("prefs.json.corrupt-", StringComparison.Ordinal));

        // Recovery must also leave good files behind: the next open finds the same value and has
        // nothing to report.
        var log2 = new LogBook();
        Assert.Equal(250, new KeyValueStore(folder.Root, log2).GetInt("coins"));
        Assert.Empty(log2.Lines);
    }

    [Fact]
    public void Failed_write_is_logged_once_kept_in_memory_and_retried_by_Save()
    {
        using var folder = new TempFolder();
        var log = new LogBook();
        var store = new KeyValueStore(folder.Root, log);
        // A directory where the file should go makes the rename fail, whatever the user's rights.
        Directory.CreateDirectory(folder["prefs.json"]);

        // Both writes fail against the directory, yet the log check below allows only one error
        // for the pair.
        store.SetInt("a", 1);
        store.SetInt("b", 2);

        Assert.True(store.HasUnsavedChanges);
        Assert.Equal((1, 2), (store.GetInt("a"), store.GetInt("b")));
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("Could not write preferences"));
        // The temp file written before the failed rename must be cleaned up as well.
        Assert.DoesNotContain(Directory.GetFiles(folder.Root), p => p.EndsWith(".tmp", StringComparison.Ordinal));

        Directory.Delete(folder["prefs.json"]);
        // No setter runs after the obstacle is gone, so Save alone has to write both pending
        // values.
        store.Save();

        Assert.False(store.HasUnsavedChanges);
        Assert.Equal((1, 2), (new KeyValueStore(folder.Root, log).GetInt("a"), new KeyValueStore(folder.Root, log).GetInt("b")));
    }

    [Fact]
    public void Temp_files_left_by_a_crash_are_removed_on_open_and_do_not_count()
    {
        using var folder = new TempFolder();
        new KeyValueStore(folder.Root, new LogBook()).SetInt("kept", 3);
        // Holds a newer but cut-off value, 4 against the stored 3, so reading 3 shows that the
        // leftover was ignored.
        File.WriteAllText(folder["prefs.json.0123abcd.tmp"], "{\"kept\": {\"t\": \"int\", \"v\": 4");
        File.WriteAllText(folder["prefs.json.bak.0123abcd.tmp"], "{");
        // Lacks the prefs.json prefix, so the clean-up must leave it alone.
        File.WriteAllText(folder["notes.tmp"], "not ours");

        var log = new LogBook();
        var store = new KeyValueStore(folder.Root, log);

        Assert.Equal(3, store.GetInt("kept"));
        Assert.Empty(log.Lines);
        Assert.Equal(["notes.tmp", "prefs.json", "prefs.json.bak"], folder.FileNames());
    }
}
