using TramTangle.Game.Core;

namespace TramTangle.Game.Monetisation;

/// <summary>Stand-in until advertising exists: shows nothing.</summary>
public sealed class AdsController : RunLongSingleton<AdsController>
{
    public const string LevelComplete = "LevelComplete";

    public void ShowBanner() { }
    public void ShowInter(string placement) { }
}
