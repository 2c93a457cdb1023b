using System.Collections;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Timing;
using TramTangle.Game.Core;

namespace TramTangle.Game.Progression;

/// <summary>
/// Warns of a hard level: a full-screen banner for a moment, then a small badge that stays on
/// top during play. It reads the board's difficulty, so it waits for the board when it starts first.
/// </summary>
public sealed class HardLevelScreen : Component
{
    public const float BannerSeconds = 1.5f;

    public GameObject hardLevelScreen = null!;
    /// <summary>Index 0 hard, 1 very hard, 2 impossible.</summary>
    public List<HardLevelPanels> hardLevelPanels = new();

    private bool waiting;

    private static LevelProperties? Board => SceneManagement.Instance?.CurrentBoard;

    protected override void Start()
    {
        if (Board.IsAlive())
        {
            StartCoroutine(ControlLevel());
            return;
        }
        waiting = true;
        SceneManagement.OnSceneLoaded += BoardReady;
    }

    private void BoardReady()
    {
        Unsubscribe();
        if (!GameObject.IsDestroyed) StartCoroutine(ControlLevel());
    }

    private void Unsubscribe()
    {
        if (!waiting) return;
        waiting = false;
        SceneManagement.OnSceneLoaded -= BoardReady;
    }

    protected override void OnDestroy() => Unsubscribe();

    public IEnumerator ControlLevel()
    {
        var d = GameLoop.Instance?.GetCurrentLevel?.lvlDif ?? 0;
        var at = d - 2;
        if (at < 0 || at >= hardLevelPanels.Count) yield break;
        var panels = hardLevelPanels[at];
        hardLevelScreen.SetActive(true);
        panels.hardLevelPanel.SetActive(true);
        yield return new WaitForSeconds(BannerSeconds);
        hardLevelScreen.SetActive(false);
        panels.hardLevelTop.SetActive(true);
    }
}
