using System.Collections;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Timing;
using TramTangle.Game.Board;
using TramTangle.Game.Core;
using TramTangle.Game.Levels;
using TramTangle.Game.Persistence;
using TramTangle.Game.Scenes;

namespace TramTangle.Game.Progression;

/// <summary>
/// Level sequencing for one load of the game scene: chooses the level id for the level number
/// (the unique run first, then the recurring cycle), keeps the play counts, loads and creates the
/// board, announces it, and reloads the game scene between levels.
/// </summary>
public sealed class SceneManagement : Manager<SceneManagement>
{
    public const string LevelKey = "SceneSaved";
    public const string LastPlayedUniqKey = "lastPlayedUniq";
    public const string LastPlayedLVKey = "lastPlayedLV";
    public const string LevelDataKey = "levelDataPrefs";
    public const string AdminLoadKey = "SceneLoadedByAdminController";
    public const int v1_6_0_levelCount = 200;
    public const string GameScene_Address = SceneAddresses.GameScene_Address;
    public const float InitWait = 0.1f;
    public const float NextSceneDelay = 0.1f;

    public static int MaxLevel => 300;

    private static readonly HostEvent onSceneLoaded = new();
    private static readonly HostLocal<Func<int, GameObject?>?> boardSource = new();
    private static readonly HostLocal<int?> startLevelId = new();

    /// <summary>The board is created, set as the current level and has read its settings.</summary>
    public static event Action OnSceneLoaded
    {
        add => onSceneLoaded.Add(value);
        remove => onSceneLoaded.Remove(value);
    }

    /// <summary>Gives the board template for a level id instead of the loader (tests, the simulator);
    /// none from it: the built-in demo board.</summary>
    public static Func<int, GameObject?>? BoardSource
    {
        get => boardSource.Value;
        set => boardSource.Value = value;
    }

    /// <summary>Level id to play instead of the chosen one (a tester's --level); a win moves it on to the next id.</summary>
    public static int? StartLevelId
    {
        get => startLevelId.Value;
        set => startLevelId.Value = value;
    }

    /// <summary>The id of the level being played (or about to be).</summary>
    public static int CurrentLevelId() =>
        StartLevelId ?? (Instance is { CurrentUniq: > 0 } s ? s.CurrentUniq : LoadLastIndex());

    internal static void RaiseSceneLoaded() => onSceneLoaded.Raise();

    public static int LoadLastIndex() => StoredLevelNumber.Read();

    public static string GetLevelAddress(int uniqId) => LevelAddresses.Address(uniqId);

    public LevelProperties? level;
    public LevelDatas? MyLevelDatas;
    public int CurrentUniq;
    public bool recurringPlaying;

    /// <summary>The board created by the last announcement.</summary>
    public LevelProperties? CurrentBoard => level;

    public int lastPlayedLV
    {
        get => SaveManager.GetInt(LastPlayedLVKey, -1);
        set => SaveManager.SetInt(LastPlayedLVKey, value);
    }

    public int lastPlayedUniq
    {
        get => SaveManager.GetInt(LastPlayedUniqKey, 1);
        set => SaveManager.SetInt(LastPlayedUniqKey, value);
    }

    public int LastPlayedUniq { get => lastPlayedUniq; set => lastPlayedUniq = value; }

    private static int[] U => SceneRemoteInterconnect.Instance?.UniqLevels ?? [];
    private static int[] R => SceneRemoteInterconnect.Instance?.RecurLevels ?? [];

    private GameManager? session;
    private GameLoop? loop;

    protected override void Start()
    {
        session = Required.Of(this, GameManager.Instance);
        loop = Required.Of(this, GameLoop.Instance);
        StartCoroutine(Init());
    }

    public IEnumerator Init()
    {
        var remembered = LoadLastIndex();
        while (true)
        {
            var ready = SceneRemoteInterconnect.Instance is not { } sri || sri.Initialized;
            yield return new WaitForSeconds(InitWait);
            if (ready) break;
        }

        if (StartLevelId is { } forced)
        {
            LoadWithAddressable(forced);
            yield break;
        }

        var id = GetLevelIDX();
        if (SaveManager.GetInt(AdminLoadKey, 0) == 1)
        {
            SaveManager.SetInt(AdminLoadKey, 0);
            if (TryGetLevelID(remembered, out var direct) && BoardSource == null)
            {
                var fallback = id;
                Context.Assets.LoadTemplate(GetLevelAddress(direct), t => CreateLevel(t, direct), _ => LoadWithAddressable(fallback));
                yield break;
            }
        }
        LoadWithAddressable(id);
    }

    // Choosing ------------------------------------------------------------------------------------

    /// <summary>The level id to play now: a pinned recurring level, the next unplayed unique one, or the recurring cycle.</summary>
    public int GetLevelIDX()
    {
        var pinned = lastPlayedLV;
        if (pinned != -1) return pinned;
        var n = LoadLastIndex();
        if (!SaveManager.HasKey(LastPlayedUniqKey))
        {
            if (n <= 1) lastPlayedUniq = 0;
            else if (n > v1_6_0_levelCount) lastPlayedUniq = v1_6_0_levelCount;
        }
        Context.Log.Info("lastPlayedUniq: " + lastPlayedUniq);

        var u = U;
        var last = lastPlayedUniq;
        var start = 0;
        if (last != 0)
        {
            var at = Array.IndexOf(u, last);
            if (at < 0) return Recurring(n);
            start = at + 1;
        }
        if (start >= u.Length) return Recurring(n);

        Context.Log.Info("Uniq level playing <<<");
        var chosen = 0;
        for (var k = 0; k < u.Length; k++)
        {
            var p = start + k;
            if (p >= u.Length) return GetLevelID(n);
            if (GetOrCreatePlayCountDataForLevel(u[p]).PCount < 1)
            {
                chosen = u[p];
                break;
            }
        }
        if (session is { } game)
        {
            var won = chosen;
            game.OnGameWin += () => lastPlayedUniq = won;
        }
        return chosen;
    }

    private int Recurring(int n)
    {
        Context.Log.Info("Recurring level playing <<<");
        recurringPlaying = true;
        return TryRecurring(n, out var id) ? id : GetLevelID(n);
    }

    private static bool TryRecurring(int n, out int id)
    {
        var u = U;
        var r = R;
        id = 0;
        if (r.Length == 0) return false;
        var i = (n - u.Length - 1) % r.Length;
        if (i < 0) return false;
        id = r[i];
        return true;
    }

    private static bool TryGetLevelID(int n, out int id)
    {
        var u = U;
        id = 0;
        if (n < 1) return false;
        if (n <= u.Length)
        {
            id = u[n - 1];
            return true;
        }
        return TryRecurring(n, out id);
    }

    /// <summary>The direct mapping of a level number to a level id; when none exists, an error and a fallback level.</summary>
    public int GetLevelID(int originalID) =>
        TryGetLevelID(originalID, out var id) ? id : Fallback($"no level id maps to level number {originalID}");

    /// <summary>The replacement for a level id whose asset is missing: the next unplayed unique id, else the recurring pick.</summary>
    public int GetFirstUnplayedLevelID(int curUniq)
    {
        var u = U;
        var start = Array.IndexOf(u, curUniq) + 1;
        for (var p = start; p < u.Length; p++)
        {
            if (GetOrCreatePlayCountDataForLevel(u[p]).PCount != 0) continue;
            if (u[p] == -1) break;
            return u[p];
        }
        if (!TryRecurring(LoadLastIndex(), out var id))
            return Fallback($"no replacement for the missing level {curUniq}");
        Context.Log.Info("*-*-recur-*-*-  " + id);
        return id;
    }

    // When nothing can be chosen: the first unique level, else the first level id.
    private int Fallback(string why)
    {
        var id = U.Length > 0 ? U[0] : 1;
        Context.Log.Error($"Level sequencing: {why}; playing level {id} instead.");
        return id;
    }

    // Play counts ---------------------------------------------------------------------------------

    public void InitLevelDataPrefs() => LoadLevelDatas(save: true);

    // Without save the caller stores the table itself once it is done with it: a win built,
    // extended and counted it in one go, serialising the same table three times.
    private void LoadLevelDatas(bool save)
    {
        if (MyLevelDatas is { mLevelDatas.Count: > 0 }) return;
        if (SaveManager.HasJSONKey(LevelDataKey) && SaveManager.GetJSON<LevelDatas>(LevelDataKey) is { } stored)
        {
            stored.mLevelDatas ??= new();
            MyLevelDatas = stored;
            // An empty entry would stop every sort of the table, and so every start.
            var dropped = stored.mLevelDatas.RemoveAll(d => d is null);
            if (dropped > 0)
            {
                Context.Log.Warning($"Play counts \"{LevelDataKey}\": dropped {dropped} empty entries.");
                if (save) SaveManager.SetJSON(LevelDataKey, stored);
            }
            return;
        }
        // A damaged file was logged and set aside by the store; the table is rebuilt like a migration,
        // so the level number (kept elsewhere) still decides what counts as played.
        var n = LoadLastIndex();
        var m = n >= v1_6_0_levelCount ? v1_6_0_levelCount : n - 1;
        var u = U;
        var table = new LevelDatas();
        for (var p = 0; p < m && p < u.Length; p++)
            table.mLevelDatas.Add(new LevelData { Id = u[p], PCount = u[p] == 1 ? 0 : 1 });
        table.mLevelDatas = table.mLevelDatas.OrderBy(d => d.Id).ToList();
        MyLevelDatas = table;
        if (save) SaveManager.SetJSON(LevelDataKey, table);
    }

    public LevelData GetOrCreatePlayCountDataForLevel(int uniqId) => PlayCountData(uniqId, save: true);

    private LevelData PlayCountData(int uniqId, bool save)
    {
        if (MyLevelDatas == null) LoadLevelDatas(save);
        var table = MyLevelDatas!;
        var found = table.mLevelDatas.FirstOrDefault(d => d != null && d.Id == uniqId);
        if (found != null) return found;
        var entry = new LevelData { Id = uniqId };
        table.mLevelDatas.Add(entry);
        table.mLevelDatas = table.mLevelDatas.OrderBy(d => d.Id).ToList();
        if (save) SaveManager.SetJSON(LevelDataKey, table);
        return entry;
    }

    public void IncreasePlayCountTheLevel(int uniqId)
    {
        PlayCountData(uniqId, save: false).PCount++;
        SaveManager.SetJSON(LevelDataKey, MyLevelDatas);
    }

    public int GetPlayCountTheLevel(int uniqId) => GetOrCreatePlayCountDataForLevel(uniqId).PCount;

    // Loading -------------------------------------------------------------------------------------

    /// <summary>Loads the level with that id; a missing asset is replaced, and a search that comes
    /// back to a tried id ends with an error and the demo board.</summary>
    public void LoadWithAddressable(int idx) => LoadWithAddressable(idx, new HashSet<int>());

    private void LoadWithAddressable(int idx, HashSet<int> tried)
    {
        tried.Add(idx);
        if (BoardSource is { } source)
        {
            CreateLevel(source(idx), idx);
            return;
        }
        var key = GetLevelAddress(idx);
        Exists(key, exists =>
        {
            if (GameObject.IsDestroyed) return;
            if (exists)
            {
                Load(key, t => CreateLevel(t, idx), () =>
                {
                    Context.Log.Error($"Level {idx} could not be loaded; playing the demo board instead.");
                    CreateLevel(null, idx);
                });
                return;
            }
            var next = GetFirstUnplayedLevelID(idx);
            if (tried.Contains(next))
            {
                Context.Log.Error($"Level sequencing: no level asset exists among levels {string.Join(", ", tried)}; playing the demo board instead.");
                CreateLevel(null, idx);
                return;
            }
            LoadWithAddressable(next, tried);
        });
    }

    private void Exists(string key, Action<bool> done)
    {
        if (AddressableManager.Instance is { } loader) loader.AddressExists(key, done);
        else Context.Assets.Exists(key, done);
    }

    private Engine.Assets.AssetHandle? loadHandle;

    private void Load(string key, Action<GameObject> loaded, Action failed) =>
        loadHandle = Context.Assets.LoadTemplate(key, loaded, _ => failed());

    /// <summary>Builds the loaded board (none: the demo board), makes it the current level and announces it.</summary>
    public void CreateLevel(GameObject? template, int idx)
    {
        if (GameObject.IsDestroyed) return;
        var board = Objects.Instantiate(template ?? BoardBuilder.DemoBoard());
        // The scene holds its own copy; the loader may drop the template.
        Context.Assets.Release(loadHandle);
        loadHandle = null;
        level = board.GetComponent<LevelProperties>()
            ?? throw new InvalidOperationException($"Board template for level {idx} has no LevelProperties.");
        if (loop != null) loop.GetCurrentLevel = level;
        level.InitLevelSettings(idx);
        if (session is { } game)
        {
            var recurring = recurringPlaying;
            game.OnGameStart += () => { if (recurring) lastPlayedLV = idx; };
            game.OnGameWin += () =>
            {
                IncreasePlayCountTheLevel(idx);
                lastPlayedLV = -1;
            };
        }
        CurrentUniq = idx;
        onSceneLoaded.Raise();
        LoadingScreenCanvas.Instance?.DarkScreen(false);
    }

    // Between levels ------------------------------------------------------------------------------

    /// <summary>A win moves the stored level number on at once (and a tester's start level with it).</summary>
    public void LevelCompleted()
    {
        var n = LoadLastIndex();
        if (n < int.MaxValue) SaveManager.SetInt(LevelKey, n + 1);
        else Context.Log.Warning($"Level number {n} is the highest level number there is; it stays.");
        if (StartLevelId is { } started) StartLevelId = started + 1;
    }

    public void LoadNextScene()
    {
        LoadingScreenCanvas.Instance?.DarkScreen(true);
        Invoke(LoadGameScene, NextSceneDelay);
    }

    public void RestartScene()
    {
        LoadingScreenCanvas.Instance?.DarkScreen(true);
        LoadGameScene();
    }

    public void LoadGameScene() => AddressableManager.LoadScene(GameScene_Address);
}
