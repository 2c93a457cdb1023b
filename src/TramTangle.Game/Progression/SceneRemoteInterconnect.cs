using System.Collections;
using TramTangle.Engine.Timing;
using TramTangle.Game.Core;

namespace TramTangle.Game.Progression;

/// <summary>
/// Prepares the level lists and the level settings once per run from the remote configuration:
/// unique ids above the highest allowed id and recurring ids that are not unique ids are dropped.
/// Long lists give up the frame every 50 entries.
/// </summary>
public sealed class SceneRemoteInterconnect : RunLongSingleton<SceneRemoteInterconnect>
{
    private const int EntriesPerFrame = 50;
    private const float RecurWait = 0.1f;

    private int[] _uniqLevels = [];
    private int[] _recurLevels = [];
    private LevelSettings _levelSettings = new();

    public bool uniqsInitialized;
    public bool recursInitialized;
    public bool levelSettingsInitialized;

    public int[] UniqLevels => _uniqLevels;
    public int[] RecurLevels => _recurLevels;
    public LevelSettings LevelSettings => _levelSettings;
    public bool Initialized => uniqsInitialized && recursInitialized && levelSettingsInitialized;

    protected override void OnInstanceAwake()
    {
        StartCoroutine(InitUniqs());
        StartCoroutine(InitRecurs());
        StartCoroutine(InitLevelSettings());
    }

    private static LevelOptions Options => RemoteManager.Instance?.CurrentLevelOptions ?? new LevelOptions();

    private IEnumerator InitUniqs()
    {
        var list = Options.uniqueLevels.ToList();
        foreach (var wait in Filter(list, id => id > SceneManagement.MaxLevel)) yield return wait;
        _uniqLevels = list.ToArray();
        yield return null;
        uniqsInitialized = true;
    }

    private IEnumerator InitRecurs()
    {
        while (!uniqsInitialized) yield return new WaitForSeconds(RecurWait);
        var list = Options.recurringLevels.ToList();
        var uniqs = _uniqLevels;
        foreach (var wait in Filter(list, id => Array.IndexOf(uniqs, id) < 0)) yield return wait;
        _recurLevels = list.ToArray();
        yield return null;
        recursInitialized = true;
    }

    private IEnumerator InitLevelSettings()
    {
        yield return null;
        _levelSettings = RemoteManager.Instance?.CurrentLevelSettings ?? new LevelSettings();
        yield return null;
        levelSettingsInitialized = true;
    }

    // Walks by index; a dropped entry removes the first occurrence of its value and steps back.
    // After each index that is a multiple of 50 (the stepped-back one after a removal) a frame passes.
    private static IEnumerable<object?> Filter(List<int> list, Func<int, bool> drop)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (drop(list[i]))
            {
                list.Remove(list[i]);
                i--;
            }
            if (i >= 0 && i % EntriesPerFrame == 0) yield return null;
        }
    }
}
