using System.Globalization;
using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;
using TramTangle.Game.Core;
using TramTangle.Game.Economy;
using TramTangle.Game.Persistence;
using TramTangle.Game.Progression;

namespace TramTangle.Game.DevTools;

/// <summary>
/// The testers' panel: level jumps, coins and boosters, the level's id and the log console. It
/// opens only while the remote configuration switches it on ("admin_controller"); then five taps
/// on the hidden control, or the stored flag at the first board of a run, show it. Whatever is
/// stored, every operation does nothing while the switch is off, so a player who edits the data
/// folder gets no panel and no gifts.
/// </summary>
public sealed class AdminController : RunLongSingleton<AdminController>
{
    public const string EnabledKey = "admin_enabled";
    public const string SceneLoadedKey = SceneManagement.AdminLoadKey;
    public const int TapsToOpen = 5;
    public const int CoinGift = 1000;
    public const int BoosterGift = 5;
    public const string UniqueIdPrefix = "Unique ID: ";
    public const string LoadingText = "Loading...";

    public string listenedLevel = "";
    public GameObject? AdminPanel;
    public Text? originalLvlid;
    public NumberField? levelIF;
    public LogConsole? debugConsole;
    /// <summary>The panel's answer to a jump it cannot make.</summary>
    public Text? answerText;
    public int clickCounter;

    private bool listening;

    /// <summary>The stored wish: 1 while the panel was opened and not cancelled.</summary>
    public bool adminControllerEnabled
    {
        get => SaveManager.GetInt(EnabledKey, 0) == 1;
        set => SaveManager.SetInt(EnabledKey, value ? 1 : 0);
    }

    /// <summary>What the rest of the game may trust: the stored flag, and the remote switch on.</summary>
    public bool AdminControllerEnabled => RemoteSwitch && adminControllerEnabled;

    public bool SceneLoadedByAdminController
    {
        get => SaveManager.GetInt(SceneLoadedKey, 0) == 1;
        set => SaveManager.SetInt(SceneLoadedKey, value ? 1 : 0);
    }

    /// <summary>The remote configuration's switch; off when there is none.</summary>
    public static bool RemoteSwitch => RemoteManager.Instance is { AdminController: true };

    /// <summary>The panel shows (and the switch is on).</summary>
    public bool IsOpen => RemoteSwitch && AdminPanel.IsAlive() && AdminPanel!.ActiveSelf;

    protected override void OnInstanceAwake()
    {
        SceneManagement.OnSceneLoaded += Init;
        SceneManagement.OnSceneLoaded += UpdateTexts;
        listening = true;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (!listening) return;
        SceneManagement.OnSceneLoaded -= Init;
        SceneManagement.OnSceneLoaded -= UpdateTexts;
    }

    /// <summary>At the first board of the run: reopens the panel a tester left open.</summary>
    public void Init()
    {
        SceneManagement.OnSceneLoaded -= Init;
        if (adminControllerEnabled) OpenAdminController();
    }

    /// <summary>After every board: the level's id and the stored level number in the field.</summary>
    public void UpdateTexts()
    {
        try
        {
            if (originalLvlid != null) originalLvlid.Value = UniqueIdPrefix + (GameLoop.Instance?.GetCurrentLevel?.LevelID.ToString(CultureInfo.InvariantCulture) ?? "-");
            if (levelIF != null) levelIF.Value = SceneManagement.LoadLastIndex().ToString(CultureInfo.InvariantCulture);
            if (answerText != null) answerText.Value = "";
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException)
        {
            Context.Log.Warning("Admin panel: the texts could not be updated: " + e.Message);
        }
    }

    /// <summary>The hidden control: the fifth tap opens the panel (when the switch is on).</summary>
    public void ClickAdminController()
    {
        clickCounter++;
        if (clickCounter >= TapsToOpen) OpenAdminController();
    }

    public void OpenAdminController()
    {
        clickCounter = 0;
        if (!RemoteSwitch) return;
        adminControllerEnabled = true;
        if (AdminPanel.IsAlive()) AdminPanel!.SetActive(true);
        Context.Log.Info("Admin panel opened.");
    }

    public void CancelAdminController()
    {
        adminControllerEnabled = false;
        if (AdminPanel.IsAlive()) AdminPanel!.SetActive(false);
        if (debugConsole.IsAlive()) debugConsole!.GameObject.SetActive(false);
    }

    // Level jumps: the next load takes the level for the stored number directly.

    public void NextLevelButtonPressed()
    {
        if (Sequencing() is not { } s) return;
        StartJump();
        s.LevelCompleted();
        s.LoadNextScene();
    }

    /// <summary>Back one level; level 1 is the first there is, so there it plays level 1 again.</summary>
    public void PreviousLevelButtonPressed()
    {
        if (Sequencing() is not { } s) return;
        StartJump();
        SaveManager.SetInt(SceneManagement.LevelKey, Math.Max(1, SceneManagement.LoadLastIndex() - 1));
        s.RestartScene();
    }

    /// <summary>To the level number in the field; a text that is not one is answered and nothing moves.</summary>
    public void GoToLevel()
    {
        if (Sequencing() is not { } s) return;
        var text = levelIF?.Value.Trim() ?? "";
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var number) || number < 1)
        {
            var shown = text.Length == 0 ? "An empty field" : $"\"{text}\"";
            Answer($"{shown} is not a level number (a whole number from 1).");
            return;
        }
        StartJump();
        SaveManager.SetInt(SceneManagement.LevelKey, number);
        s.LoadNextScene();
    }

    public void AddCoin()
    {
        if (!IsOpen || DataManager.Instance is not { } data) return;
        data.AddCoin(CoinGift, false);
    }

    public void AddBooster()
    {
        if (!IsOpen || DataManager.Instance is not { } data) return;
        foreach (var type in new[] { BoosterType.TimeFreeze, BoosterType.Hammer, BoosterType.Propeller })
            data.AddValueToBooster(type, BoosterGift);
    }

    /// <summary>Shows or hides the log console.</summary>
    public void DebugPanel()
    {
        if (!IsOpen) return;
        try
        {
            debugConsole ??= Context.Scenes.FindObjectOfType<LogConsole>(includeInactive: true);
            if (debugConsole == null) throw new InvalidOperationException("there is no log console in the scene");
            var go = debugConsole.GameObject;
            go.SetActive(!go.ActiveSelf);
            // A card still in the middle would hide the lines.
            if (go.ActiveSelf && AdminPanel?.GetComponent<AdminControllerPopup>() is { HasPlace: false } popup) popup.MoveToBottomEdge();
        }
        catch (InvalidOperationException e)
        {
            Context.Log.Warning("Admin panel: the log console could not be toggled: " + e.Message);
        }
    }

    // The game scene's sequencing, while the panel is open and a board is there to leave.
    private SceneManagement? Sequencing() => IsOpen ? SceneManagement.Instance : null;

    private void StartJump()
    {
        if (originalLvlid != null) originalLvlid.Value = LoadingText;
        if (answerText != null) answerText.Value = "";
        SceneLoadedByAdminController = true;
    }

    private void Answer(string text)
    {
        if (answerText != null) answerText.Value = text;
        Context.Log.Warning("Admin panel: " + text);
    }
}
