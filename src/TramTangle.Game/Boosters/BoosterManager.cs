using TramTangle.Game.Core;

namespace TramTangle.Game.Boosters;

/// <summary>Stand-in until the boosters exist: the two mode switches the board reads, and the
/// announcement that a booster changed the board.</summary>
public sealed class BoosterManager : Manager<BoosterManager>
{
    public bool onTimeFreezeMode;
    public bool onHammerMode;

    /// <summary>A time freeze started or a hammer blow landed.</summary>
    public event Action? boosterUsed;

    /// <summary>A booster was switched or a blow ended: the modes may have changed.</summary>
    public event Action? OnBoosterUpdated;

    public void RaiseBoosterUsed() => boosterUsed?.Invoke();

    public void RaiseBoosterUpdated() => OnBoosterUpdated?.Invoke();
}
