using System.Collections;
using TramTangle.Engine.Assets;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Scene;
using TramTangle.Game.Board;
using TramTangle.Game.Core;
using TramTangle.Game.Levels;
using TramTangle.Game.Scenes;

namespace TramTangle.Game.Progression;

/// <summary>
/// Stand-in until level sequencing exists: reads the level number, creates that board, makes it
/// the current level and announces it; every way out reloads the game scene.
/// </summary>
public sealed class SceneManagement : Manager<SceneManagement>
{
    public const string LevelKey = "SceneSaved";

    private static readonly HostEvent onSceneLoaded = new();
    private static readonly HostLocal<Func<int, GameObject?>?> boardSource = new();
    private static readonly HostLocal<int?> startLevelId = new();

    /// <summary>The board is created, set as the current level and has read its settings.</summary>
    public static event Action OnSceneLoaded
    {
        add => onSceneLoaded.Add(value);
        remove => onSceneLoaded.Remove(value);
    }

    /// <summary>Gives the board template for a level id (none: the built-in demo board).</summary>
    public static Func<int, GameObject?>? BoardSource
    {
        get => boardSource.Value;
        set => boardSource.Value = value;
    }

    /// <summary>Level id to play instead of the stored level number's (the desktop's --level); a
    /// win moves it on to the next id.</summary>
    public static int? StartLevelId
    {
        get => startLevelId.Value;
        set => startLevelId.Value = value;
    }

    /// <summary>The id of the level the game scene opens on.</summary>
    public static int CurrentLevelId() => StartLevelId ?? LoadLastIndex();

    /// <summary>Announces the board again (tests check that listeners run once per load).</summary>
    internal static void RaiseSceneLoaded() => onSceneLoaded.Raise();

    public static int LoadLastIndex() => EngineContext.Current.Prefs.GetInt(LevelKey, 1);

    /// <summary>The board created by the last announcement.</summary>
    public LevelProperties? CurrentBoard { get; private set; }

    protected override void Start() => StartCoroutine(LoadBoard());

    private IEnumerator LoadBoard()
    {
        // One frame, so that every listener has subscribed when the board is announced.
        yield return null;
        var id = CurrentLevelId();
        GameObject? template = null;
        AssetHandle? handle = null;
        if (BoardSource is { } source)
            template = source(id);
        else
        {
            var done = false;
            handle = Context.Assets.LoadTemplate(LevelAddresses.Address(id), t => { template = t; done = true; }, _ => done = true);
            while (!done) yield return null;
        }
        if (template == null)
        {
            if (handle != null) Context.Log.Error($"Level {id} could not be loaded; playing the demo board instead.");
            template = BoardBuilder.DemoBoard();
        }
        var board = Objects.Instantiate(template);
        // The scene holds its own copy; the loader may drop the template.
        Context.Assets.Release(handle);
        var level = board.GetComponent<LevelProperties>()
            ?? throw new InvalidOperationException($"Board template for level {id} has no LevelProperties.");
        CurrentBoard = level;
        if (GameLoop.Instance != null) GameLoop.Instance.GetCurrentLevel = level;
        level.InitLevelSettings(id);
        onSceneLoaded.Raise();
    }

    /// <summary>A win moves the stored level number on at once.</summary>
    public void LevelCompleted()
    {
        Context.Prefs.SetInt(LevelKey, LoadLastIndex() + 1);
        if (StartLevelId is { } started) StartLevelId = started + 1;
    }

    public void RestartScene() => Context.Scenes.LoadScene(SceneAddresses.GameScene_Address);

    public void LoadNextScene() => Context.Scenes.LoadScene(SceneAddresses.GameScene_Address);
}
