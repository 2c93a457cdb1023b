/*
 * Checks the commands that keep their state in a data folder: simulate, which plays and stores
 * levels, and prefs, which reads and writes single entries. Every test runs the command line
 * in-process on its own temporary folder. State passes between runs only through that folder, so a
 * second run shows what the first one stored.
 */
using System.Text.Json;
using TramTangle.Cli;
using TramTangle.Tests.Engine.Storage;

namespace TramTangle.Tests.Cli;

public class DataFolderCommandTests
{
    /// <summary>
    /// Captures both streams, so tests can check output and error text apart.
    /// </summary>
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = CliApp.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// The output holds one JSON value per line, and the first describes the loaded level, so only
    /// that line is parsed.
    /// </summary>
    private static JsonElement LevelLoaded(string output) =>
        JsonDocument.Parse(output.Split('\n')[0]).RootElement;

    [Fact]
    public void Simulating_in_a_data_folder_plays_the_sequenced_level_and_stores_the_win_there()
    {
        using var folder = new TempFolder();
        var dir = folder.Root;
        var first = Run("simulate", "--data-dir", dir, "--solution");
        Assert.Equal(0, first.Code);
        Assert.Equal((1, 1), (LevelLoaded(first.Out).GetProperty("id").GetInt32(), LevelLoaded(first.Out).GetProperty("number").GetInt32()));
        Assert.Contains("\"outcome\":\"win\"", first.Out);

        // The same arguments again: level 2 loads only because the first win was stored.
        var second = Run("simulate", "--data-dir", dir, "--solution");
        Assert.Equal((2, 2), (LevelLoaded(second.Out).GetProperty("id").GetInt32(), LevelLoaded(second.Out).GetProperty("number").GetInt32()));
        // Continue after the second win opened level 3, so sequencing has counted it unplayed.
        Assert.Equal("{\"mLevelDatas\":[{\"Id\":1,\"PCount\":1},{\"Id\":2,\"PCount\":1},{\"Id\":3,\"PCount\":0}]}",
            File.ReadAllText(Path.Combine(dir, "data_levelDataPrefs.json")));

        var prefs = JsonDocument.Parse(Run("prefs", "--data-dir", dir).Out).RootElement;
        // Two wins from level 1 leave SceneSaved at 3, the next level to play, and lastPlayedUniq
        // at 2, the last one won.
        Assert.Equal((3, 2, -1), (prefs.GetProperty("SceneSaved").GetInt32(), prefs.GetProperty("lastPlayedUniq").GetInt32(),
            prefs.GetProperty("lastPlayedLV").GetInt32()));
    }

    /// <summary>
    /// Numbers come back as bare JSON and text in quotes, so the printed form shows that the type
    /// was kept.
    /// </summary>
    [Theory]
    [InlineData("int", "7", "7")]
    [InlineData("float", "0.5", "0.5")]
    [InlineData("string", "two words", "\"two words\"")]
    public void Prefs_set_stores_one_typed_entry_and_prints_it_back(string type, string value, string json)
    {
        using var folder = new TempFolder();
        var dir = folder.Root;
        Assert.Equal(0, Run("prefs", "--data-dir", dir, "set", "k", type, value).Code);
        // The folder started empty, so the whole output can be compared: "k" must be the only
        // entry.
        Assert.Equal("{\"k\":" + json + "}", Run("prefs", "--data-dir", dir).Out.Trim());
    }

    /// <summary>
    /// The expected message comes first because the arguments after it vary in number.
    /// </summary>
    [Theory]
    [InlineData("prefs needs --data-dir", "prefs")]
    [InlineData("'x' is not a int value", "prefs", "--data-dir", "DIR", "set", "k", "int", "x")]
    [InlineData("unknown value type 'bool'", "prefs", "--data-dir", "DIR", "set", "k", "bool", "1")]
    [InlineData("prefs set needs KEY", "prefs", "--data-dir", "DIR", "set", "k")]
    public void Bad_prefs_arguments_exit_with_2(string message, params string[] args)
    {
        using var folder = new TempFolder();
        var dir = folder.Root;
        // Attribute values must be constants, so "DIR" marks where the real temporary path goes.
        var (code, _, error) = Run(args.Select(a => a == "DIR" ? dir : a).ToArray());
        Assert.Equal(2, code);
        Assert.Contains(message, error);
    }
}
