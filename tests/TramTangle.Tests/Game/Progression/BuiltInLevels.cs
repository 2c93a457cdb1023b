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

    /// <summary>The first level number from <paramref name="from"/> on whose unique id has that difficulty.</summary>
    public static int FirstLevelNumber(int from, int difficulty)
    {
        var unique = Options.uniqueLevels;
        for (var n = from; n <= unique.Length; n++)
            if (Difficulty(unique[n - 1]) == difficulty) return n;
        throw new InvalidDataException($"no level from {from} on plays difficulty {difficulty}");
    }
}
