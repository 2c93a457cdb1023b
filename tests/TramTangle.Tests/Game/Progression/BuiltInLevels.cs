using System.Text.Json;
using TramTangle.Game.Progression;

namespace TramTangle.Tests.Game.Progression;

/// <summary>
/// The level order and settings the game ships with, read from its built-in texts, so tests that
/// depend on which id a level number plays follow the lists as levels are added.
/// </summary>
internal static class BuiltInLevels
{
    private static readonly JsonSerializerOptions Fields = new() { IncludeFields = true };

    private static T Read<T>(string name) =>
        JsonSerializer.Deserialize<T>(File.ReadAllText(Path.Combine(RemoteManager.BuiltInFolder, name + ".json")), Fields)
        ?? throw new InvalidDataException($"built-in {name} is empty");

    public static LevelOptions Options => Read<LevelOptions>("LevelOptions");

    public static LevelSettings Settings => Read<LevelSettings>("LevelSettings");

    /// <summary>The id a fresh save at that level number plays within the unique run.</summary>
    public static int UniqueIdAt(int levelNumber) => Options.uniqueLevels[levelNumber - 1];

    public static int Difficulty(int id) => Settings.levelSettings.Single(s => s.Id == id).LvDif;

    /// <summary>The coins the built-in settings pay for winning the level played at that number.</summary>
    public static int PrizeAt(int levelNumber)
    {
        var coins = Read<CoinSettings>("CoinSettings");
        return Difficulty(UniqueIdAt(levelNumber)) switch
        {
            0 => coins.Easy,
            1 => coins.Medium,
            2 => coins.Hard,
            3 => coins.VeryHard,
            _ => coins.Impossible,
        };
    }

    /// <summary>
    /// A data folder's remote-config.json text whose level settings are the built-in ones with the
    /// level played at that number given the difficulty: for tests of how a level of some
    /// difficulty looks, whatever the shipped levels measure.
    /// </summary>
    public static string RemoteConfigWithDifficulty(int levelNumber, int difficulty)
    {
        var id = UniqueIdAt(levelNumber);
        var settings = Settings;
        foreach (var s in settings.levelSettings.Where(s => s.Id == id)) s.LvDif = difficulty;
        return JsonSerializer.Serialize(new Dictionary<string, string> { ["LevelSettings"] = JsonSerializer.Serialize(settings, Fields) });
    }
}
