using TramTangle.Game.Core;
using TramTangle.Game.Progression;

namespace TramTangle.Game.Monetisation;

/// <summary>
/// Stand-in until the pay wall exists: remembers that it was asked to open and tells the player
/// in a floating message that the coins do not reach, so a refused purchase never looks like a
/// dead button.
/// </summary>
public sealed class PayWallManager : Manager<PayWallManager>
{
    public const string NotEnoughCoinsText = "Not enough coins!";

    public bool GoldShown { get; private set; }

    public void ShowPayWallGold()
    {
        GoldShown = true;
        ScreenTextManager.instance?.CreateText(NotEnoughCoinsText, false);
    }
}
