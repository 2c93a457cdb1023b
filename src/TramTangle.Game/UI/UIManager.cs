/*
 * Shows and hides the game's panels and writes their texts, through references that code such as
 * TopCountersBuilder puts in the public fields. Panel, button and text references are checked
 * before use, so a missing one is skipped. The methods for the menu, HUD, lose and win screens
 * also switch the shared coin, heart and HUD panels, so the last call decides what is visible.
 * Blocking the board is separate: apart from the first OnEnable, only SetPointerOverUI and
 * SetPointerFalseDelay change IsPointerOverUI, so code that opens a pop-up must call them too.
 */
using System.Globalization;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Tweening;
using TramTangle.Engine.UI;
using TramTangle.Game.Board;
using TramTangle.Game.Core;
using TramTangle.Game.Economy;
using TramTangle.Game.Progression;

namespace TramTangle.Game.UI;

/// <summary>
/// The in-game screens: menu, in-level HUD, win and lose panels, the give-up, out-of-lives, leave
/// and refresh panels, and the coin and heart counters at the top. It also owns the switch that
/// blocks the board and holds the countdown while a pop-up is open.
/// </summary>
public sealed class UIManager : Manager<UIManager>
{
    public const float WinPanelDelay = 0.25f;

    /// <summary>
    /// PulseWhite is also the colour the countdown is left with after each pulse.
    /// </summary>
    public static readonly Color PulseRed = new(1, 0, 0, 1);
    public static readonly Color PulseWhite = new(1, 1, 1, 1);

    /// <summary>
    /// Keeps a later OnEnable from blocking the board again in the middle of a session.
    /// </summary>
    private bool enabledOnce;

    /// <summary>A pop-up covers the board: vehicles may not be touched and the countdown holds.</summary>
    public bool IsPointerOverUI { get; private set; }

    public GameObject? GamePanel;
    public GameObject? MenuPanel;
    public GameObject? WinPanel;
    public GameObject? LosePanel;
    public GameObject? MoneyPanel;
    public GameObject? HealthTopPanel;

    public Text? CoinText;
    public Text? keepPlayingPriceText;
    public Text? LevelText;
    public Text? GemText;
    public Text? TimeText;
    public Text? FailReasonText;
    public Text? TopHealthTotalTxt;
    public Text? TopHealthTimeTxt;
    public Text? failScreenHealthTotalTxt;
    public Text? failScreenHealthTimeTxt;
    public Text? outOfLivesPriceText;

    public GameObject? giveUpPanel;
    public GameObject? leavePanel;
    public GameObject? refreshPanel;
    public GameObject? outOfLivesPanel;

    /// <summary>
    /// LoseActivate shows exactly one of these two, depending on whether unlimited hearts are
    /// running.
    /// </summary>
    public GameObject? normalGiveUpButton;
    public GameObject? unlimitedGiveUpButton;

    /// <summary>
    /// Must be filled before the first OnEnable, the only place where this class writes these
    /// labels.
    /// </summary>
    public List<Text> extraTimeTexts = new();

    public Text? LevelPrizeTextInWinPanel;
    public Text? LevelDoublePrizeTextInWinPanel;

    public Button? doublePrizeButton;
    public Button? normalWinButton;

    public GameObject? TopHealthEndlessIcon;

    protected override void OnEnable()
    {
        if (enabledOnce) return;
        enabledOnce = true;
        // Nothing on the board can be touched until a session starts.
        IsPointerOverUI = true;
        if (LevelText != null) LevelText.Value = "Lv." + Number(SceneManagement.LoadLastIndex());
        // Without a RemoteManager the label reads "+0" above "Secs".
        var extra = "+" + Number(RemoteManager.Instance?.ExtraTimeFromKeepPlaying ?? 0) + "\nSecs";
        foreach (var label in extraTimeTexts)
            if (label.IsAlive()) label.Value = extra;
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void Show(GameObject? panel, bool show)
    {
        if (panel.IsAlive()) panel!.SetActive(show);
    }

    /// <summary>
    /// False when there is no heart system, so callers then fall back to the counted hearts.
    /// </summary>
    private static bool UnlimitedHearts => QVL_HourlyHealtSystem.Instance is { IsUnlimitedHealtActive: true };

    public void MenuActivate(bool activate)
    {
        // Without a menu panel the counters stay as they are too, instead of following a menu that
        // isn't there.
        if (!MenuPanel.IsAlive()) return;
        Show(MenuPanel, activate);
        Show(MoneyPanel, activate);
        Show(HealthTopPanel, activate);
    }

    public void GameActivate(bool activate)
    {
        if (!GamePanel.IsAlive()) return;
        Show(GamePanel, activate);
        // The counters are the inverse of the HUD: entering a level hides them, leaving it brings
        // them back.
        Show(MoneyPanel, !activate);
        Show(HealthTopPanel, !activate);
    }

    public void LoseActivate(bool activate, FailReason failReason)
    {
        if (!LosePanel.IsAlive()) return;
        // The reason is written even when the panel is being hidden, so a later opening must pass
        // its own reason again.
        if (FailReasonText != null)
        {
            switch (failReason)
            {
                case FailReason.Default: FailReasonText.Value = ""; break;
                case FailReason.TimeOut: FailReasonText.Value = "Time Is Over!"; break;
                case FailReason.BombExplode: FailReasonText.Value = "The Bomb Exploded!"; break;
                case FailReason.LevelStuck: FailReasonText.Value = "No More Moves Left!"; break;
            }
        }
        var unlimited = UnlimitedHearts;
        Show(normalGiveUpButton, !unlimited);
        Show(unlimitedGiveUpButton, unlimited);
        Show(LosePanel, activate);
        Show(MoneyPanel, activate);
        Show(HealthTopPanel, activate);
        // Hiding the lose panel brings the HUD back, which is what continuing the level relies on.
        Show(GamePanel, !activate);
        var session = GameManager.Instance;
        // The price follows the session's fail count at this moment, so the count must be up to
        // date before the call.
        if (keepPlayingPriceText != null && session != null)
            keepPlayingPriceText.Value = Number(session.GetKeepPlayingPriceByFailCount(session.failCountInLevel));
        // Drops whatever the player is holding, so no drag carries on under the panel.
        InputManager.Instance?.ReleaseCurrentItem();
    }

    /// <summary>The win panel opens a moment after the win. Called before the stored level number
    /// advances, so the double-prize rule sees the level just won.</summary>
    public void WinActivate(bool activate, int levelPrize)
    {
        _ = activate;
        // Only the opening waits; the button and prize texts below are set at once, so they are
        // ready when the panel appears.
        Invoke(WinActiv, WinPanelDelay);
        // With no RemoteManager the threshold is the largest int, which in effect keeps the
        // double-prize button hidden.
        var firstX2Level = RemoteManager.Instance?.x2Claim_FirstLevel ?? int.MaxValue;
        if (doublePrizeButton.IsAlive())
            doublePrizeButton!.GameObject.SetActive(SceneManagement.LoadLastIndex() >= firstX2Level);
        if (LevelPrizeTextInWinPanel != null) LevelPrizeTextInWinPanel.Value = Number(levelPrize);
        // A prize of 40 shows here as 80.
        if (LevelDoublePrizeTextInWinPanel != null) LevelDoublePrizeTextInWinPanel.Value = Number(2 * levelPrize);
    }

    /// <summary>
    /// Runs from the delayed call in WinActivate. It leaves the heart counter as it is, while
    /// LoseActivate shows it.
    /// </summary>
    public void WinActiv()
    {
        if (!WinPanel.IsAlive()) return;
        Show(WinPanel, true);
        Show(MoneyPanel, true);
        Show(GamePanel, false);
    }

    public void SetOutOfLives(bool activate)
    {
        Show(outOfLivesPanel, activate);
        // The price is rewritten on closing as well as opening, and reads 0 without a
        // RemoteManager.
        if (outOfLivesPriceText != null)
            outOfLivesPriceText.Value = Number(RemoteManager.Instance?.HeartRefillCost ?? 0);
    }

    public void SetGiveUp(bool activate)
    {
        // The give-up panel and the lose panel swap places. Closing give-up reopens the lose panel
        // with the Default reason, so its reason line is then blank; opening give-up also switches
        // the HUD on and the counters off through LoseActivate.
        LoseActivate(!activate, FailReason.Default);
        Show(giveUpPanel, activate);
    }

    public void SetLeavePanel(bool activate) => Show(leavePanel, activate);
    public void SetRefreshPanel(bool activate) => Show(refreshPanel, activate);
    public void SetTopMoney(bool activate) => Show(MoneyPanel, activate);
    public void SetTopHealth(bool activate) => Show(HealthTopPanel, activate);

    public void SetWinPanelButtons(bool active)
    {
        if (doublePrizeButton.IsAlive()) doublePrizeButton!.Interactable = active;
        if (normalWinButton.IsAlive()) normalWinButton!.Interactable = active;
    }

    /// <summary>True blocks the board and holds the countdown. Clearing is honoured only during
    /// play, so closing a pop-up over a result panel frees nothing.</summary>
    public void SetPointerOverUI(bool state)
    {
        // Blocking passes in every state. Clearing after a win or loss, or with no session,
        // returns before the timer and the flag are touched, so the two stay in step.
        if (!state && GameManager.Instance is not { GameStatus: GameStatus.Playing }) return;
        // The timer takes the opposite value: true means it runs, so blocking the board passes
        // false.
        GameLoop.Instance?.ChangeTimerStatus(!state);
        IsPointerOverUI = state;
    }

    /// <summary>Frees the board and the countdown whatever the session's state.</summary>
    public void SetPointerFalseDelay()
    {
        GameLoop.Instance?.ChangeTimerStatus(true);
        IsPointerOverUI = false;
    }

    public void UpdateCoinText(float value)
    {
        if (CoinText != null) CoinText.Value = FormatCash(value);
    }

    public void UpdateGemText(float value)
    {
        if (GemText != null) GemText.Value = FormatCash(value);
    }

    public void UpdateTimeText(string text)
    {
        if (TimeText != null) TimeText.Value = text;
    }

    /// <summary>One pulse of one second: a little larger and red, then back.</summary>
    public void TimeTextLastSecondsAnimation()
    {
        if (TimeText == null) return;
        var t = TimeText.Transform;
        // This sequence and the colour one below run side by side, each 0.5 s out and 0.5 s back.
        // Both end at rest, at scale 1 and white, so a call each second starts the next pulse from
        // the same look.
        Tweens.Sequence().Append(t.DOScale(1.1f, 0.5f)).Append(t.DOScale(1f, 0.5f));
        Tweens.Sequence().Append(TimeText.DOColor(PulseRed, 0.5f)).Append(TimeText.DOColor(PulseWhite, 0.5f));
    }

    public void UpdateTotalHealthText()
    {
        var hearts = QVL_HourlyHealtSystem.Instance;
        var unlimited = hearts is { IsUnlimitedHealtActive: true };
        Show(TopHealthEndlessIcon, unlimited);
        // The endless sign and the number share the same place on the heart, so only one may show.
        if (TopHealthTotalTxt != null) TopHealthTotalTxt.Enabled = !unlimited;
        var count = Number(hearts?.Healt ?? 0);
        // The number is written even while hidden, so it is right once unlimited hearts end. The
        // lose screen's count has no endless sign here and keeps showing the number.
        if (TopHealthTotalTxt != null) TopHealthTotalTxt.Value = count;
        if (failScreenHealthTotalTxt != null) failScreenHealthTotalTxt.Value = count;
    }

    public void UpdateHealthTimeText()
    {
        // Read once, so both labels show the same time; without a heart system both are emptied.
        var text = QVL_HourlyHealtSystem.Instance?.PrintRemainingTime() ?? "";
        if (TopHealthTimeTxt != null) TopHealthTimeTxt.Value = text;
        if (failScreenHealthTimeTxt != null) failScreenHealthTimeTxt.Value = text;
    }

    /// <summary>The menu's play button.</summary>
    public void Play() => GameManager.Instance?.Play();

    /// <summary>A coin amount with K, M, B, BB or AA, at most one or two decimals.</summary>
    public static string FormatCash(double Value)
    {
        // The first row whose threshold is reached wins. 1500 meets only the 1e3 row and gives
        // "1.5K"; 123456 meets the 1e5 row first and gives "123.5K".
        foreach (var (threshold, divisor, format) in CashRows)
            if (Value >= threshold) return (Value / divisor).ToString(format, CultureInfo.InvariantCulture);
        // Amounts below 1000, negative ones included, reach this line and keep at most one
        // decimal: 999.5 stays "999.5".
        return Value.ToString("0.#", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Must stay sorted from the highest threshold down, or a smaller row would catch large
    /// amounts. Each unit has two rows: two decimals at first, then one, from 100 units up for K
    /// and M and from 10 units up for B, BB and AA. The unit letters are literal text in the
    /// format.
    /// </summary>
    private static readonly (double Threshold, double Divisor, string Format)[] CashRows =
    {
        (1e16, 1e15, "0.#AA"),
        (1e15, 1e15, "0.##AA"),
        (1e13, 1e12, "0.#BB"),
        (1e12, 1e12, "0.##BB"),
        (1e10, 1e9, "0.#B"),
        (1e9, 1e9, "0.##B"),
        (1e8, 1e6, "0.#M"),
        (1e6, 1e6, "0.##M"),
        (1e5, 1e3, "0.#K"),
        (1e3, 1e3, "0.##K"),
    };
}
