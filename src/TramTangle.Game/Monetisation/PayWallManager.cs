using TramTangle.Game.Core;

namespace TramTangle.Game.Monetisation;

/// <summary>Stand-in until the pay wall exists: only remembers that it was asked to open.</summary>
public sealed class PayWallManager : Manager<PayWallManager>
{
    public bool GoldShown { get; private set; }

    public void ShowPayWallGold() => GoldShown = true;
}
