/*
 * Checks saving, loading, listing and deleting JSON records, each kept in a file named after its
 * key. Every test works in its own temporary folder and looks at the results, the file names and
 * the log together, because a quiet miss and a reported error can return the same value. New
 * stores are opened on the same folder where a test must show that the data comes from disk. The
 * later tests cover damaged files, records of another type, serializer options and leftover temp
 * files.
 */
using System.Text.Json;
using TramTangle.Engine.Logging;
using TramTangle.Engine.Storage;

namespace TramTangle.Tests.Engine.Storage;

public class JsonRecordStoreTests
{
    /// <summary>
    /// Mixes public fields with properties on purpose: System.Text.Json skips fields unless
    /// IncludeFields is set, so the store's default options have to cover both.
    /// </summary>
    public sealed class Progress
    {
        public int Level;
        public float Best;
        public string Name = "";
        public List<int> Stars { get; set; } = [];
        public Dictionary<string, bool> Unlocked { get; set; } = [];
    }

    /// <summary>
    /// Builds a new object on each call, so a loaded record is never compared with the instance
    /// that was saved. The name holds characters that JSON must escape and one outside the 16-bit
    /// range.
    /// </summary>
    private static Progress Sample() => new()
    {
        Level = 12,
        Best = 0.1f,
        Name = "quote \" newline \n tab \t é 漢字 🚋",
        Stars = [3, 2, 0],
        Unlocked = new() { ["red"] = true, ["blue"] = false },
    };

    [Fact]
    public void Saved_record_loads_back_in_a_new_store()
    {
        using var folder = new TempFolder();
        var log = new LogBook();
        Assert.True(new JsonRecordStore(folder.Root, log).Save("progress", Sample()));
        Assert.Equal(["data_progress.json"], folder.FileNames());

        // A second store on the same folder, so nothing kept in memory by the first can make the
        // load succeed.
        var store = new JsonRecordStore(folder.Root, log);
        Assert.True(store.Exists("progress"));
        Assert.True(store.Load<Progress>("progress", out var loaded));
        var expected = Sample();
        Assert.NotNull(loaded);
        Assert.Equal((expected.Level, expected.Best, expected.Name), (loaded.Level, loaded.Best, loaded.Name));
        Assert.Equal(expected.Stars, loaded.Stars);
        Assert.Equal(expected.Unlocked, loaded.Unlocked);
        Assert.Equal(12, store.Load<Progress>("progress")!.Level);
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1e-7f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.Epsilon)]
    [InlineData(-0f)]
    public void Floats_round_trip_exactly(float value)
    {
        using var folder = new TempFolder();
        var store = new JsonRecordStore(folder.Root, new LogBook());
        store.Save("f", value);
        // Compared as bits because -0f == 0f is true and would hide a lost sign.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(store.Load<float>("f")));
    }

    [Fact]
    public void Missing_record_is_absent_without_noise()
    {
        using var folder = new TempFolder();
        var log = new LogBook();
        var store = new JsonRecordStore(folder.Root, log);

        Assert.False(store.Load<Progress>("none", out var value));
        Assert.Null(value);
        Assert.Null(store.Load<Progress>("none"));
        // A missing number loads as 0, just like a saved 0; only the overload that returns a bool
        // can tell them apart.
        Assert.Equal(0, store.Load<int>("none"));
        Assert.False(store.Exists("none"));
        Assert.False(store.Delete("none"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Delete_and_DeleteAll_touch_only_record_files()
    {
        using var folder = new TempFolder();
        var log = new LogBook();
        var store = new JsonRecordStore(folder.Root, log);
        new KeyValueStore(folder.Root, log).SetInt("keep", 1);
        // Neither this file nor the next is a record: one lacks the data_ prefix, the other
        // doesn't end in .json. Both must survive DeleteAll, as must the prefs.json written by the
        // KeyValueStore.
        File.WriteAllText(folder["notes.json"], "{}");
        File.WriteAllText(folder["data_old.json.corrupt-20250101-000000"], "x");
        store.Save("a", 1);
        store.Save("b", 2);
        store.Save("c", 3);
        Assert.Equal(["a", "b", "c"], store.Keys);

        Assert.True(store.Delete("b"));
        Assert.False(store.Exists("b"));
        // Returns how many records it removed; "b" is already gone, which leaves "a" and "c".
        Assert.Equal(2, store.DeleteAll());

        Assert.Empty(store.Keys);
        Assert.Equal(["data_old.json.corrupt-20250101-000000", "notes.json", "prefs.json"], folder.FileNames());
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData("")]
    [InlineData("..")]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("/abs")]
    [InlineData("c:x")]
    [InlineData("what?")]
    [InlineData("star*")]
    [InlineData("nul\0byte")]
    [InlineData("line\nbreak")]
    [InlineData("dot.")]
    [InlineData(" lead")]
    public void Keys_that_could_leave_the_folder_or_break_a_file_name_are_refused(string key)
    {
        using var folder = new TempFolder();
        // The store sits one level down, so that a key like "../escape" would leave its file in
        // the outer folder, where the last assert would see it.
        var inner = Path.Combine(folder.Root, "data");
        var log = new LogBook();
        var store = new JsonRecordStore(inner, log);

        Assert.False(store.Save(key, 1));
        Assert.False(store.Load<int>(key, out _));
        Assert.False(store.Exists(key));
        Assert.False(store.Delete(key));

        // One error from each of the four calls. A refused key is logged even by Exists and
        // Delete, unlike a key that is merely missing.
        Assert.Equal(4, log.Lines.Count(l => l.Level == LogLevel.Error && l.Text.Contains("is not allowed")));
        Assert.Empty(Directory.GetFileSystemEntries(inner));
        Assert.Equal(["data"], Directory.GetFileSystemEntries(folder.Root).Select(p => Path.GetFileName(p)));
    }

    [Fact]
    public void Ordinary_keys_with_dots_dashes_and_unicode_are_accepted()
    {
        using var folder = new TempFolder();
        var log = new LogBook();
        var store = new JsonRecordStore(folder.Root, log);
        // 100 characters is the longest key accepted; the check after the loop shows 101 refused.
        foreach (var key in new[] { "level.1", "slot-2_b", "Ünïcode", new string('k', 100) })
        {
            Assert.True(store.Save(key, key));
            Assert.Equal(key, store.Load<string>(key));
        }
        Assert.False(store.Save(new string('k', 101), "too long"));
    }

    /// <summary>
    /// Text cut off in the middle, no JSON at all, an empty file, and a complete object followed by
    /// an extra brace. The last one shows that trailing text counts as damage too.
    /// </summary>
    [Theory]
    [InlineData("{\"Level\": 3, \"Name\": \"cut")]
    [InlineData("garbage")]
    [InlineData("")]
    [InlineData("{\"Level\": 3}}")]
    public void Damaged_record_is_logged_kept_aside_and_treated_as_absent(string content)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder["data_progress.json"], content);
        var log = new LogBook();
        var store = new JsonRecordStore(folder.Root, log);

        Assert.False(store.Load<Progress>("progress", out var value));
        Assert.Null(value);
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith("Save file data_progress.json is damaged: ", line.Text);
        Assert.False(store.Exists("progress"));
        // The damaged file was renamed rather than copied or deleted: it is the only file left,
        // and its content is unchanged.
        var aside = Assert.Single(folder.FileNames());
        Assert.StartsWith("data_progress.json.corrupt-", aside);
        Assert.Equal(content, File.ReadAllText(folder[aside]));

        // Absent from now on: no second complaint, and a new save works.
        Assert.Null(store.Load<Progress>("progress"));
        Assert.Single(log.Lines);
        Assert.True(store.Save("progress", Sample()));
        Assert.Equal(12, store.Load<Progress>("progress")!.Level);
    }

    [Fact]
    public void Record_of_another_shape_is_reported_but_left_in_place()
    {
        using var folder = new TempFolder();
        var log = new LogBook();
        var store = new JsonRecordStore(folder.Root, log);
        // Valid JSON, but a string and not an object. Since the file isn't damaged it stays under
        // its own name, and loading it as a string still works.
        store.Save("progress", "just text");

        Assert.False(store.Load<Progress>("progress", out _));

        Assert.Contains(log.Lines, l => l.Text.Contains("does not hold a Progress"));
        Assert.Equal("just text", store.Load<string>("progress"));
        Assert.Equal(["data_progress.json"], folder.FileNames());
    }

    [Fact]
    public void Serializer_options_decide_the_layout()
    {
        using var folder = new TempFolder();
        var store = new JsonRecordStore(folder.Root, new LogBook());
        store.Save("a", Sample());
        // The default layout is indented. The newline inside Name is written as an escape, so a
        // raw line break in the file can only come from the layout.
        Assert.Contains('\n', File.ReadAllText(folder["data_a.json"]));

        // IncludeFields has to be repeated here because the new options replace the store's own;
        // without it Level, a field, would load as 0.
        store.SerializerOptions = new JsonSerializerOptions { IncludeFields = true };
        store.Save("a", Sample());
        Assert.DoesNotContain('\n', File.ReadAllText(folder["data_a.json"]));
        Assert.Equal(12, store.Load<Progress>("a")!.Level);
    }

    [Fact]
    public void Temp_files_left_by_a_crash_are_removed_on_open()
    {
        using var folder = new TempFolder();
        new JsonRecordStore(folder.Root, new LogBook()).Save("a", 1);
        File.WriteAllText(folder["data_a.json.0123abcd.tmp"], "{");
        // This temp file has no finished record beside it. It must go without "b" turning up as a
        // key.
        File.WriteAllText(folder["data_b.json.0123abcd.tmp"], "{");

        // Opening the store does the removal; no call on it is needed.
        var store = new JsonRecordStore(folder.Root, new LogBook());

        Assert.Equal(["data_a.json"], folder.FileNames());
        Assert.Equal(["a"], store.Keys);
    }
}
