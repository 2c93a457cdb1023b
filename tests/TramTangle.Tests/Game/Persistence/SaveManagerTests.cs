/*
 * Checks how SaveManager stores records and simple values, using a temporary host that must be
 * entered before the static methods are called. Records are files named data_ plus key plus .json
 * in the host's data folder, so the tests compare their exact text or plant their own; integers,
 * floats and strings go into the preferences. The covered cases are the written format, missing
 * and unknown members, damaged files, reading from a second host and clearing everything.
 */
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Logging;
using TramTangle.Game.Persistence;

namespace TramTangle.Tests.Game.Persistence;

public class SaveManagerTests
{
    /// <summary>
    /// These types use public fields instead of properties, which System.Text.Json skips by
    /// default, so they also show that the record options include fields.
    /// </summary>
    public sealed class Row { public int Id; public int PCount; }
    public sealed class Table { public List<Row> mLevelDatas = []; }
    public enum Tint { Red, Green, Blue }
    /// <summary>
    /// One member for each kind of value a record may hold, so that a single written line shows how
    /// each of them is formatted.
    /// </summary>
    public sealed class Mixed { public int I; public float F; public bool B; public Tint E; public string S = ""; public int[] A = []; public Row? R; }

    [Fact]
    public void A_record_is_one_compact_object_in_data_key_json_with_field_names_and_enums_as_numbers()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        // A key that was never written is reported as absent and reads as null, without an error.
        Assert.False(SaveManager.HasJSONKey("levelDataPrefs"));
        Assert.Null(SaveManager.GetJSON<Table>("levelDataPrefs"));

        SaveManager.SetJSON("levelDataPrefs", new Table { mLevelDatas = [new Row { Id = 3, PCount = 1 }] });
        var path = Path.Combine(host.Context.Data.Root, "data_levelDataPrefs.json");
        // Comparing the whole text fixes member names, order and the lack of whitespace, which
        // files already on disk depend on.
        Assert.Equal("{\"mLevelDatas\":[{\"Id\":3,\"PCount\":1}]}", File.ReadAllText(path));
        Assert.True(SaveManager.HasJSONKey("levelDataPrefs"));

        SaveManager.SetJSON("mixed", new Mixed { I = -2, F = 1.5f, B = true, E = Tint.Blue, S = "x", A = [1, 2], R = new Row { Id = 7 } });
        // Blue is the third enum member and is written as 2. PCount was not set in the nested row
        // but still appears as 0, so default values are not left out.
        Assert.Equal("{\"I\":-2,\"F\":1.5,\"B\":true,\"E\":2,\"S\":\"x\",\"A\":[1,2],\"R\":{\"Id\":7,\"PCount\":0}}",
            File.ReadAllText(Path.Combine(host.Context.Data.Root, "data_mixed.json")));
    }

    [Fact]
    public void The_play_counts_table_reads_and_writes_through_generated_code_as_a_reflection_made_record_does()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var path = Path.Combine(host.Context.Data.Root, "data_levelDataPrefs.json");
        var info = SaveManager.RecordOptions.GetTypeInfo(typeof(TramTangle.Game.Progression.LevelDatas));
        // The resolver that supplied the type information shows where it comes from; this fails if
        // LevelDatas falls back to reflection, even though the text written might look the same.
        Assert.IsType<GameRecordJson>(info.OriginatingResolver);

        SaveManager.SetJSON("levelDataPrefs", new TramTangle.Game.Progression.LevelDatas { mLevelDatas = [new() { Id = 3, PCount = 1 }, new() { Id = 4 }] });
        Assert.Equal("{\"mLevelDatas\":[{\"Id\":3,\"PCount\":1},{\"Id\":4,\"PCount\":0}]}", File.ReadAllText(path));
        // The same text as the reflection-made writer gives for a look-alike type.
        SaveManager.SetJSON("lookalike", new Table { mLevelDatas = [new Row { Id = 3, PCount = 1 }, new Row { Id = 4 }] });
        // Table has the same members as LevelDatas but takes the reflection route, so equal files
        // mean that the two routes can read each other's records.
        Assert.Equal(File.ReadAllText(path), File.ReadAllText(Path.Combine(host.Context.Data.Root, "data_lookalike.json")));

        // Overwrites the record with one that lacks PCount and has two unknown members, to hold
        // the generated reader to the same tolerance as the reflection one.
        File.WriteAllText(path, "{\"mLevelDatas\":[{\"Id\":5,\"Extra\":9}],\"Other\":1}");
        var row = Assert.Single(SaveManager.GetJSON<TramTangle.Game.Progression.LevelDatas>("levelDataPrefs")!.mLevelDatas);
        Assert.Equal((5, 0), (row.Id, row.PCount));
    }

    [Fact]
    public void Reading_keeps_zero_for_missing_members_ignores_unknown_ones_and_survives_a_new_host()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var root = host.Context.Data.Root;
        File.WriteAllText(Path.Combine(root, "data_levelDataPrefs.json"), "{\"mLevelDatas\":[{\"Id\":5,\"Extra\":9}],\"Other\":1}");
        var row = Assert.Single(SaveManager.GetJSON<Table>("levelDataPrefs")!.mLevelDatas);
        // The missing PCount stays at 0, and the unknown Extra and Other do no harm, so fields can
        // be added or dropped without breaking older records.
        Assert.Equal((5, 0), (row.Id, row.PCount));

        SaveManager.SetInt("SceneSaved", 4);
        SaveManager.SetFloat("f", 0.25f);
        SaveManager.SetString("s", "when");
        SaveManager.SetJSON("levelDataPrefs", new Table { mLevelDatas = [new Row { Id = 2, PCount = 3 }] });

        // Nothing is cached: a second host over the same folder reads what the first wrote.
        using var again = new HeadlessHost(new EngineOptions { DataDirectory = root });
        // The second host becomes the current one, so the static calls below go to it. The using
        // declarations are released in reverse order, which leaves this host before the first.
        using var enteredAgain = again.Enter();
        // The fallback of 1 differs from the stored 4, so a value that was not found could not
        // pass unnoticed.
        Assert.Equal(4, SaveManager.GetInt("SceneSaved", 1));
        Assert.Equal(0.25f, SaveManager.GetFloat("f"));
        Assert.Equal("when", SaveManager.GetString("s"));
        Assert.Equal(3, SaveManager.GetJSON<Table>("levelDataPrefs")!.mLevelDatas[0].PCount);
        // For a missing key the caller's fallback is returned, while a string without one reads as
        // empty and not as null.
        Assert.Equal(1, SaveManager.GetInt("missing", 1));
        Assert.Equal("", SaveManager.GetString("missing"));
    }

    [Fact]
    public void A_corrupted_record_is_logged_set_aside_and_reads_as_none()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        // Must come before the read, because that is when the damage is found and logged as an
        // error.
        host.ExpectError("data_levelDataPrefs.json is damaged");
        var path = Path.Combine(host.Context.Data.Root, "data_levelDataPrefs.json");
        File.WriteAllText(path, "{\"mLevelDatas\":[{\"Id\":");
        Assert.Null(SaveManager.GetJSON<Table>("levelDataPrefs"));
        Assert.Contains(host.Context.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("data_levelDataPrefs.json is damaged"));
        // The damaged file is moved away under a new name: the key is free for a fresh record, and
        // exactly one copy keeps the old content. The pattern ends in a wildcard, so the test does
        // not depend on what follows the word corrupt.
        Assert.False(File.Exists(path));
        Assert.Single(Directory.GetFiles(host.Context.Data.Root, "data_levelDataPrefs.json.corrupt*"));
    }

    [Fact]
    public void ClearAllSave_removes_every_key_and_the_data_files_but_leaves_other_files()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var root = host.Context.Data.Root;
        SaveManager.SetInt("coin", 50);
        SaveManager.SetString("lastTime", "t");
        SaveManager.SetJSON("levelDataPrefs", new Table());
        // These two files share the folder but do not carry the data_ prefix of the records, so
        // clearing must pass them by.
        File.WriteAllText(Path.Combine(root, "analytics.jsonl"), "{}\n");
        File.WriteAllText(Path.Combine(root, "remote-config.json"), "{}");

        SaveManager.ClearAllSave();

        Assert.False(SaveManager.HasKey("coin"));
        Assert.False(SaveManager.HasKey("lastTime"));
        Assert.False(SaveManager.HasJSONKey("levelDataPrefs"));
        Assert.True(File.Exists(Path.Combine(root, "analytics.jsonl")));
        Assert.True(File.Exists(Path.Combine(root, "remote-config.json")));
        // The count covers the whole preference store, so a key left behind under another name
        // would fail as well.
        Assert.Equal(0, host.Context.Prefs.Count);
    }
}
