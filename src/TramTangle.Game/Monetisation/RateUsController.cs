using TramTangle.Engine.Scene;
using TramTangle.Game.Core;
using TramTangle.Game.Progression;
using TramTangle.Game.Publisher;

namespace TramTangle.Game.Monetisation;

/// <summary>
/// The rating prompt: it opens by itself when a level starts at the remote rating level, and the
/// menu offers a rate button from that level on.
/// </summary>
public sealed class RateUsController : Component
{
    public GameObject? RateUsButtonInMenu;

    private GameManager? listened;

    protected override void Start()
    {
        var at = RemoteManager.Instance?.RateUs_Level ?? 5;
        var level = SceneManagement.LoadLastIndex();
        RateUsButtonInMenu?.SetActive(level >= at);
        if (level != at || GameManager.Instance is not { } game) return;
        listened = game;
        game.OnGameStart += ShowRateUs;
    }

    protected override void OnDestroy()
    {
        if (listened != null) listened.OnGameStart -= ShowRateUs;
    }

    public void ShowRateUs() => RatingPrompt.ShowNow();
}
