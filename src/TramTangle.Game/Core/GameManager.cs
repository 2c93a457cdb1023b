/*
 * Runs a play session as a state machine over GameStatus, while preferences carry intent and the
 * win streak from one scene load to the next. OnEnable subscribes to the scene-loaded event, Start
 * resolves the collaborating managers, and Init then decides whether to call Play at once or leave
 * the menu up. Play makes the session active, StartLevel marks the first pickup, and Win or Fail
 * closes it; KeepPlayingSucced can reopen a failed one. Panel buttons mostly write a preference
 * and restart the scene, and the next manager's Init acts on it. Collaborators are called
 * null-conditionally, so a missing one skips its step instead of throwing.
 */
using System.Collections;
using TramTangle.Engine.Timing;
using TramTangle.Game.Boosters;
using TramTangle.Game.Economy;
using TramTangle.Game.Monetisation;
using TramTangle.Game.Progression;
using TramTangle.Game.Publisher;
using TramTangle.Game.UI;

namespace TramTangle.Game.Core;

/// <summary>
/// One play session, from one load of the game scene to the next: start, first move, play time,
/// win or failure, and the buttons of the result and leave panels. Every way out reloads the scene.
/// </summary>
public sealed class GameManager : Manager<GameManager>
{
    public const string FirstKey = "first";
    public const string WinStreakKey = "win_streak";
    public const string InstantStartKey = "InstantStartActive";
    public const string StartGameKey = "StartGame";
    public const string WasClosedKey = "was_closed";

    /// <summary>Levels up to this number start without the menu.</summary>
    public const int InstantStartLastLevel = 14;

    public event Action? OnGameStart;
    public event Action? OnGameFail;
    public event Action? OnGameWin;
    public event Action? OnLevelStarted;

    public GameStatus GameStatus;
    /// <summary>
    /// Separate from GameStatus: Play sets the status, but this turns true at the first pickup.
    /// Nothing here sets it back, so it holds until a scene load brings a new manager.
    /// </summary>
    private bool levelStarted;
    public float playTime;
    public int moveCount;
    /// <summary>
    /// Counts failures since Play and sets the price of continuing. KeepPlayingSucced leaves it
    /// alone, so each further failure in the same session moves to the next price.
    /// </summary>
    public int failCountInLevel;
    public SceneManagement? sceneManagement;
    public FailReason lastFailReason;
    public bool fullHealtTaken;

    /// <summary>
    /// Limits OnEnable's setup to one pass; enabling again would otherwise subscribe the handlers a
    /// second time.
    /// </summary>
    private bool startedUp;

    // Resolved once at start; a missing one is logged then (Required). The loading screen is
    // optional: the game scene also opens without the first scene (tests, the simulator).
    private UIManager? ui;
    private GameLoop? loop;
    private QVL_HourlyHealtSystem? hearts;
    private DataManager? data;
    private EventManager? events;
    private RemoteManager? remote;
    private AdsController? ads;
    private PayWallManager? payWall;
    private BoosterPopUpManager? popUps;
    private AudioManager? audio;

    public bool LevelStarted => levelStarted;

    /// <summary>
    /// Stored inverted: a missing key or 0 means the first login has not been handled yet, 1 means
    /// it has.
    /// </summary>
    public bool IsFirstLogin
    {
        get => Context.Prefs.GetInt(FirstKey, 0) == 0;
        set => Context.Prefs.SetInt(FirstKey, value ? 0 : 1);
    }

    public int winStreak
    {
        get => Context.Prefs.GetInt(WinStreakKey, 0);
        set => Context.Prefs.SetInt(WinStreakKey, value);
    }

    private static int LevelNumber => SceneManagement.LoadLastIndex();
    private string LevelIdText => (loop?.GetCurrentLevel?.LevelID ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
    private int Hearts => hearts?.Healt ?? 0;
    private int Coins => data?.Coin ?? 0;
    private SceneManagement? Sequencing => sceneManagement;
    private LevelProperties? Board => loop?.GetCurrentLevel;

    protected override void OnEnable()
    {
        if (startedUp) return;
        startedUp = true;
        Context.App.TargetFrameRate = 60;
        GameStatus = GameStatus.Null;
        if (InstantStart()) LoadingScreenCanvas.Instance?.DarkScreen(true);
        SceneManagement.OnSceneLoaded += Init;
        Context.App.PauseChanged += OnApplicationPause;
    }

    /// <summary>Every manager of the scene exists now (some are made after this one), before the
    /// board is announced: the collaborators are resolved, then the first-login gifts are given.</summary>
    protected override void Start()
    {
        ui = Required.Of(this, UIManager.Instance);
        loop = Required.Of(this, GameLoop.Instance);
        hearts = Required.Of(this, QVL_HourlyHealtSystem.Instance);
        data = Required.Of(this, DataManager.Instance);
        events = Required.Of(this, EventManager.Instance);
        remote = Required.Of(this, RemoteManager.Instance);
        ads = Required.Of(this, AdsController.Instance);
        payWall = Required.Of(this, PayWallManager.Instance);
        popUps = Required.Of(this, BoosterPopUpManager.Instance);
        audio = Required.Of(this, AudioManager.Instance);
        // A scene manager assigned beforehand takes precedence over the shared instance.
        sceneManagement = Required.Of(this, sceneManagement ?? SceneManagement.Instance);
        if (IsFirstLogin)
        {
            data?.AddCoin(remote?.StartingCoinAmount ?? 0, false);
            data?.AddValueToBooster(BoosterType.TimeFreeze, 3);
            data?.AddValueToBooster(BoosterType.Hammer, 3);
            data?.AddValueToBooster(BoosterType.Propeller, 3);
            // Cleared after the gifts, so an exception while giving them leaves the flag set and
            // the next start tries again.
            IsFirstLogin = false;
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Init unsubscribes itself once it runs; this covers a manager destroyed before the board
        // was announced.
        SceneManagement.OnSceneLoaded -= Init;
        Context.App.PauseChanged -= OnApplicationPause;
    }

    /// <summary>
    /// A missing key counts as 1, so a new player skips the menu: level 14 starts by itself, level
    /// 15 waits. Leaving a level stores 0, which brings the menu up once, until Play writes 1
    /// again.
    /// </summary>
    private bool InstantStart() =>
        LevelNumber <= InstantStartLastLevel && Context.Prefs.GetInt(InstantStartKey, 1) == 1;

    public bool IsPlaying() => GameStatus == GameStatus.Playing;

    /// <summary>The board has been created and announced.</summary>
    public void Init()
    {
        // Comes before either route into Play, so the loss of an interrupted session is reported,
        // and the streak cleared, ahead of the new session's start event.
        CheckWasClosed();
        StartCoroutine(InitAsync());
        SceneManagement.OnSceneLoaded -= Init;
        if (InstantStart())
        {
            Play();
            LoadingScreenCanvas.Instance?.DarkScreen(false);
        }
    }

    /// <summary>
    /// Carries out the start requested by a refresh, which is how levels above the instant-start
    /// limit get past the menu after one. The request is cleared even if Play refused for lack of
    /// hearts, so it works for one load.
    /// </summary>
    public IEnumerator InitAsync()
    {
        if (Context.Prefs.GetInt(StartGameKey, 0) != 1) yield break;
        Play();
        Context.Prefs.SetInt(StartGameKey, 0);
        yield return new WaitForSeconds(0.2f);
        ui?.SetPointerFalseDelay();
    }

    /// <summary>Starts the session; does nothing while it is already playing (a refreshed early level
    /// reaches here twice, once for the instant start and once for the refresh).</summary>
    public void Play()
    {
        if (GameStatus == GameStatus.Playing) return;
        Context.Prefs.SetInt(InstantStartKey, 1);
        // Zero hearts stop the start unless unlimited hearts are active. The status stays as it
        // was, so Play can be called again later.
        if (hearts != null && hearts.Healt <= 0 && !hearts.IsUnlimitedHealtActive)
        {
            ui?.SetOutOfLives(true);
            return;
        }
        ads?.ShowBanner();
        GameStatus = GameStatus.Playing;
        ui?.MenuActivate(false);
        ui?.GameActivate(true);
        OnGameStart?.Invoke();
        failCountInLevel = 0;
        playTime = 0;
        moveCount = 0;
        ui?.SetPointerOverUI(false);
        events?.LevelStarted(LevelNumber, LevelIdText, Coins);
        popUps?.CheckTutorial();
    }

    /// <summary>The player first picked up a vehicle: the countdown runs and a heart is spent.</summary>
    public void StartLevel()
    {
        levelStarted = true;
        loop?.ChangeTimerStatus(true);
        hearts?.TakeHealt();
        OnLevelStarted?.Invoke();
    }

    /// <summary>
    /// Counts from the first pickup and pauses with the level timer's CanUpdateTimer flag. GameLoop
    /// handles a time freeze by a separate check, so the freeze alone does not stop this count.
    /// </summary>
    protected override void Update()
    {
        if (GameStatus == GameStatus.Playing && levelStarted && loop is { CanUpdateTimer: true })
            playTime += Time.DeltaTime;
    }

    public void Fail(FailReason failReason)
    {
        // The first result stands: a timeout arriving after a win, or a second failure, is
        // ignored. The status is set before the panels and events below, so handlers already see
        // the session as over.
        if (GameStatus is GameStatus.Win or GameStatus.GameOver) return;
        lastFailReason = failReason;
        GameStatus = GameStatus.GameOver;
        failCountInLevel++;
        ui?.LoseActivate(true, lastFailReason);
        OnGameFail?.Invoke();
        events?.LevelFailed(LevelNumber, LevelIdText, failReason, Hearts);
        audio?.PlaySound(audio.loseSound, 1, 1, 0);
        winStreak = 0;
    }

    public void Win()
    {
        if (GameStatus is GameStatus.Win or GameStatus.GameOver) return;
        GameStatus = GameStatus.Win;
        ui?.WinActivate(false, Board?.LevelPrize ?? 0);
        OnGameWin?.Invoke();
        events?.LevelCompleted(LevelNumber, LevelIdText, playTime, moveCount, Hearts);
        audio?.PlaySound(audio.winSound, 1, 1, 0);
        // Raised before the next report, so that report includes this win: a stored streak of 2 is
        // sent as 3.
        winStreak += 1;
        events?.ConsecutiveLevelCompleted(LevelNumber, winStreak);
        Sequencing?.LevelCompleted();
    }

    /// <summary>
    /// Fail counts before this is asked, so the first failure gives 1 and the _1st price, 2 to 4
    /// have their own, and 5 or more use _allTheRest. A count of 0 also falls to _1st.
    /// </summary>
    public int GetKeepPlayingPriceByFailCount(int failCount)
    {
        var c = remote?.CurrentKeepPlayingCost ?? new KeepPlayingCost();
        return failCount switch
        {
            > 4 => c._allTheRest,
            2 => c._2nd,
            3 => c._3rd,
            4 => c._4th,
            _ => c._1st,
        };
    }

    public void KeepPlaying()
    {
        events?.KeepPlayingEvent("clicked", LevelNumber, Coins, Hearts, failCountInLevel);
        // Taken once, so the amount spent and the amount reported are the same.
        var price = GetKeepPlayingPriceByFailCount(failCountInLevel);
        if (data?.CheckAndSpendMoney(price, MoneyType.Coin) == true)
        {
            KeepPlayingSucced();
            events?.KeepPlayingEvent("purchased", LevelNumber, Coins, Hearts, failCountInLevel);
            events?.Transaction(LevelNumber, MoneyType.Coin, -price, Coins, "keep_playing");
        }
        else
        {
            payWall?.ShowPayWallGold();
            events?.KeepPlayingEvent("cantafford", LevelNumber, Coins, Hearts, failCountInLevel);
        }
    }

    /// <summary>
    /// Resumes the same session without Play, so play time, moves and the failure count carry on
    /// and no start event is raised. A stuck board is unlocked first; extra time is added whatever
    /// the reason, and after a timeout that lifts the clock above zero so GameLoop counts down
    /// again.
    /// </summary>
    public void KeepPlayingSucced()
    {
        if (lastFailReason == FailReason.LevelStuck) Board?.UnlockLevel();
        loop?.AddTime();
        GameStatus = GameStatus.Playing;
        ui?.LoseActivate(false, FailReason.Default);
        ui?.SetPointerOverUI(false);
    }

    /// <summary>
    /// With unlimited hearts there is nothing to warn about, so the scene restarts directly; with
    /// none left the out-of-lives panel shows; otherwise the give-up panel asks first.
    /// </summary>
    public void GiveUp()
    {
        if (hearts is { IsUnlimitedHealtActive: true })
        {
            Sequencing?.RestartScene();
            return;
        }
        if (Hearts <= 0)
        {
            ui?.SetOutOfLives(true);
            return;
        }
        ui?.SetGiveUp(true);
        hearts?.ResetLastTimeIfHealtFull();
        events?.GiveUpClickedEvent(LevelNumber, Hearts);
    }

    public void TryAgainButtonClicked() => Sequencing?.RestartScene();

    /// <summary>
    /// Before the first pickup no heart has been spent, so leaving needs no confirmation.
    /// </summary>
    public void LeavePanel()
    {
        if (levelStarted)
        {
            ui?.leavePanel?.SetActive(true);
            return;
        }
        Context.Prefs.SetInt(InstantStartKey, 0);
        Sequencing?.RestartScene();
    }

    public void LeaveConfirmed()
    {
        Context.Prefs.SetInt(InstantStartKey, 0);
        hearts?.ResetLastTimeIfHealtFull();
        // Reported directly instead of through Fail, so no lose panel or OnGameFail appears on the
        // way out.
        events?.LevelFailed(LevelNumber, LevelIdText, FailReason.LeftTheLevel, Hearts);
        Sequencing?.RestartScene();
    }

    public void LeaveCancelled() => ui?.leavePanel?.SetActive(false);

    public void RefreshPanel()
    {
        if (levelStarted)
        {
            ui?.refreshPanel?.SetActive(true);
            return;
        }
        // Read by InitAsync after the reload, which then starts the level without the menu.
        Context.Prefs.SetInt(StartGameKey, 1);
        Sequencing?.RestartScene();
    }

    public void RefreshConfirmed()
    {
        hearts?.ResetLastTimeIfHealtFull();
        events?.LevelFailed(LevelNumber, LevelIdText, FailReason.RefreshLevel, Hearts);
        Context.Prefs.SetInt(StartGameKey, 1);
        Sequencing?.RestartScene();
    }

    public void RefreshCancelled() => ui?.refreshPanel?.SetActive(false);

    public void Refill()
    {
        events?.HeartRefillEvent("clicked", LevelNumber);
        var cost = remote?.HeartRefillCost ?? 0;
        if (data?.CheckAndSpendMoney(cost, MoneyType.Coin) == true)
        {
            hearts?.RefillHealth();
            events?.HeartRefillEvent("purchased", LevelNumber);
            events?.Transaction(LevelNumber, MoneyType.Coin, -cost, Coins, "heart_refill");
            Sequencing?.RestartScene();
        }
        else
        {
            payWall?.ShowPayWallGold();
            events?.HeartRefillEvent("cantafford", LevelNumber);
        }
    }

    public void UseMove() => moveCount++;

    public void NextButtonClicked()
    {
        // Returns the heart that StartLevel took at the first pickup.
        hearts?.GiveHealtBack();
        var prize = Board?.LevelPrize ?? 0;
        // The next scene loads from the callback, not here, so the coin animation is not cut off
        // by the change of scene.
        data?.AddCoinWithFlyAnim(prize, () =>
        {
            ads?.ShowInter(InterstitialAdSource.LevelComplete);
            Sequencing?.LoadNextScene();
        });
        events?.Transaction(LevelNumber, MoneyType.Coin, prize, Coins, "lv_win");
    }

    public void DoublePrizeNextButtonClicked()
    {
        var prize = 2 * (Board?.LevelPrize ?? 0);
        data?.AddCoinWithFlyAnim(prize, () => Sequencing?.LoadNextScene());
        events?.Transaction(LevelNumber, MoneyType.Coin, prize, Coins, "lv_win_x2claim");
    }

    /// <summary>The engine tells of the app going to the background (true) and back (false).</summary>
    public void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            if (GameStatus == GameStatus.Playing) Context.Prefs.SetInt(WasClosedKey, 1);
        }
        else Context.Prefs.SetInt(WasClosedKey, 0);
    }

    public void CheckWasClosed()
    {
        if (Context.Prefs.GetInt(WasClosedKey, 0) != 1) return;
        // Cleared before reporting, so one interrupted session is counted once.
        Context.Prefs.SetInt(WasClosedKey, 0);
        AppQuiting(true);
    }

    /// <summary>
    /// Passing true skips the playing check. CheckWasClosed needs that, because the lost session
    /// belonged to an earlier run and the new manager's status is still Null.
    /// </summary>
    public void AppQuiting(bool checkPlaying)
    {
        if (GameStatus != GameStatus.Playing && !checkPlaying) return;
        try
        {
            events?.LevelFailed(LevelNumber, LevelIdText, FailReason.AppQuit, Hearts);
        }
        catch (Exception)
        {
            // A failed report of a lost session must not stop the start.
        }
        // Outside the try, so the streak ends even when the report throws.
        winStreak = 0;
    }
}
