using TramTangle.Game.Core;
using TramTangle.Game.Publisher;

namespace TramTangle.Game.Monetisation;

/// <summary>
/// Stand-in until the advertising rules exist: starts the ad service once, and shows nothing yet
/// (when banners and interstitials may show is decided by those rules).
/// </summary>
public sealed class AdsController : RunLongSingleton<AdsController>
{
    public const string LevelComplete = "LevelComplete";

    protected override void Start()
    {
        if (IsTheInstance) VTAdvertisementManager.Instance.init(false);
    }

    public void ShowBanner() { }
    public void HideBanner() { }
    public void ShowInter(string placement) { }
}
