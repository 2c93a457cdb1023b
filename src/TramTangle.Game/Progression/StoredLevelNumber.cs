using System.Globalization;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Storage;
using TramTangle.Game.Persistence;

namespace TramTangle.Game.Progression;

/// <summary>
/// Reads the stored level number ("SceneSaved") so that progress is never reset silently: a
/// number stored as text or as a float reads as that number; one that does not read at all goes
/// on after the levels won in the play counts. Either is written back as an int, with one log line.
/// </summary>
internal static class StoredLevelNumber
{
    public static int Read()
    {
        var context = EngineContext.Current;
        var prefs = context.Prefs;
        if (!prefs.TryGet(SceneManagement.LevelKey, out var entry)) return 1;
        if (entry.Value is int n) return n;

        var key = SceneManagement.LevelKey;
        var stored = $"{entry.Kind.ToString().ToLowerInvariant()} \"{entry.Text}\"";
        if (TryNumber(entry, out var number))
        {
            context.Log.Warning($"Level number \"{key}\" was stored as the {stored}; reading it as {number}.");
            prefs.SetInt(key, number);
            return number;
        }
        var won = LevelsWon();
        var level = won < int.MaxValue ? won + 1 : int.MaxValue;
        context.Log.Error($"Level number \"{key}\" (the {stored}) can't be read; going on at level {level}, after the {won} levels won in the play counts.");
        prefs.SetInt(key, level);
        return level;
    }

    private static bool TryNumber(PrefEntry entry, out int number)
    {
        number = 0;
        switch (entry.Value)
        {
            case string s when int.TryParse(s.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed):
                number = parsed;
                break;
            case float f when float.IsFinite(f) && f >= 1 && f < int.MaxValue:
                number = (int)f;
                break;
            default:
                return false;
        }
        return number >= 1;
    }

    // Every win adds one to the play count of the level won.
    private static int LevelsWon()
    {
        var table = SaveManager.GetJSON<LevelDatas>(SceneManagement.LevelDataKey);
        var won = table?.mLevelDatas?.Where(d => d != null && d.PCount > 0).Sum(d => (long)d.PCount) ?? 0;
        return (int)Math.Min(won, int.MaxValue);
    }
}
