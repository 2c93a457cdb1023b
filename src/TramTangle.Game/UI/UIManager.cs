using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Tweening;
using TramTangle.Engine.UI;
using TramTangle.Game.Board;
using TramTangle.Game.Core;

namespace TramTangle.Game.UI;

/// <summary>
/// Stand-in until the game HUD and result panels exist: the pointer-over-UI switch, the time
/// text with its pulse, and flags where the panels will open.
/// </summary>
public sealed class UIManager : Manager<UIManager>
{
    public const float WinPanelDelay = 0.25f;
    public const float PointerFalseDelay = 0.1f;

    public Text? timeText;
    public GameObject? leavePanel;
    public GameObject? refreshPanel;

    /// <summary>A pop-up covers the board: vehicles may not be touched.</summary>
    public bool IsPointerOverUI { get; private set; }

    public bool OutOfLivesShown { get; private set; }
    public bool MenuShown { get; private set; }
    public bool GameShown { get; private set; }
    public bool LoseShown { get; private set; }
    public FailReason LoseReason { get; private set; }
    public bool WinShown { get; private set; }
    public int WinPrize { get; private set; }
    public bool GiveUpShown { get; private set; }
    public int LastSecondsPulses { get; private set; }

    public void SetOutOfLives(bool show) => OutOfLivesShown = show;
    public void MenuActivate(bool show) => MenuShown = show;
    public void GameActivate(bool show) => GameShown = show;

    /// <summary>Pop-ups pause the countdown while they cover the board.</summary>
    public void SetPointerOverUI(bool over)
    {
        IsPointerOverUI = over;
        GameLoop.Instance?.ChangeTimerStatus(!over);
    }

    public void SetPointerFalseDelay() => Invoke(() => SetPointerOverUI(false), PointerFalseDelay);

    public void LoseActivate(bool show, FailReason reason)
    {
        LoseShown = show;
        LoseReason = reason;
        if (show)
        {
            InputManager.Instance?.ReleaseCurrentItem();
            // The panel covers the board; the countdown is left alone.
            IsPointerOverUI = true;
        }
    }

    public void WinActivate(bool show, int prize)
    {
        WinPrize = prize;
        if (show) WinShown = true;
        else Invoke(() => WinShown = true, WinPanelDelay);
    }

    public void SetGiveUp(bool show)
    {
        GiveUpShown = show;
        if (show) LoseShown = false;
    }

    public void UpdateTimeText(string text)
    {
        if (timeText != null) timeText.Value = text;
    }

    /// <summary>The time text pulses red once.</summary>
    public void TimeTextLastSecondsAnimation()
    {
        LastSecondsPulses++;
        if (timeText == null) return;
        var t = timeText.Transform;
        t.DOKill();
        t.LocalScale = System.Numerics.Vector3.One;
        Tweens.Sequence()
            .Append(t.DOScale(1.25f, 0.2f))
            .Append(t.DOScale(1f, 0.2f))
            .SetTarget(t);
        timeText.Color = new Color(0.9f, 0.15f, 0.15f);
        Invoke(() => { if (timeText.IsAlive()) timeText.Color = Palette.Wheel; }, 0.4f);
    }
}
