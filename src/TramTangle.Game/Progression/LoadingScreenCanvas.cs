using System.Collections;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Timing;
using TramTangle.Engine.Tweening;
using TramTangle.Engine.UI;
using TramTangle.Game.Core;

namespace TramTangle.Game.Progression;

/// <summary>
/// The loading screen shown while the app starts (a bar that fills to one half, the version
/// label) and the dark overlay that hides the screen while the game scene reloads between levels.
/// </summary>
public sealed class LoadingScreenCanvas : RunLongSingleton<LoadingScreenCanvas>
{
    public const float FillDuration = 0.5f;
    public const float DarkFadeIn = 0.085f;
    public const float DarkFadeOutDelay = 0.3f;
    public const float DarkFadeOut = 0.3f;

    public GameObject loadingScreen = null!;
    public Image loadingBar = null!;
    public Image darkScreen = null!;
    public Text versionTxt = null!;

    private Routine? startUp;
    private bool closing;

    public bool IsLoadingScreenShown => loadingScreen.ActiveSelf;

    protected override void Start()
    {
        if (!IsTheInstance) return;
        PrintAppVersion();
        startUp = StartCoroutine(ShowLoadingScreen());
    }

    public void PrintAppVersion() => versionTxt.Value = "v" + Context.App.Version;

    public IEnumerator ShowLoadingScreen()
    {
        loadingScreen.SetActive(true);
        FillLoadingBar(0.1f);
        yield return new WaitForSeconds(1f);
        FillLoadingBar(0.3f);
        yield return new WaitForSeconds(1f);
        FillLoadingBar(0.5f);
    }

    /// <summary>Animates the bar from where it is to amount.</summary>
    public void FillLoadingBar(float amount) => TweenBarTo(amount);

    private Tween TweenBarTo(float amount)
    {
        loadingBar.DOKill();
        return Tweens.To(() => loadingBar.FillAmount, v => loadingBar.FillAmount = v, amount, FillDuration)
            .SetEase(Ease.Linear)
            .SetTarget(loadingBar);
    }

    /// <summary>Fills the bar from one half to the end, then hides the loading screen for good.</summary>
    public void CloseLoadingPanel()
    {
        // A second call while the closing fill runs would restart it from one half.
        if (!loadingScreen.ActiveSelf || closing) return;
        closing = true;
        // The start-up steps must not pull the bar back while it completes.
        StopCoroutine(startUp);
        loadingBar.DOKill();
        loadingBar.FillAmount = 0.5f;
        TweenBarTo(1f).OnComplete(() =>
        {
            loadingScreen.SetActive(false);
            closing = false;
        });
    }

    /// <summary>Shows or hides the dark overlay that covers a scene reload.</summary>
    public void DarkScreen(bool show)
    {
        darkScreen.DOKill();
        if (show)
        {
            // The loading screen already covers everything.
            if (loadingScreen.ActiveSelf) return;
            darkScreen.GameObject.SetActive(true);
            darkScreen.DOFade(1f, DarkFadeIn);
            return;
        }
        darkScreen.DOFade(0f, DarkFadeOut)
            .SetDelay(DarkFadeOutDelay)
            .OnComplete(() =>
            {
                darkScreen.GameObject.SetActive(false);
                darkScreen.DOFade(0f, 0.01f);
            });
    }
}
