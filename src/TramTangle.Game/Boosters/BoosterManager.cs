using TramTangle.Game.Core;

namespace TramTangle.Game.Boosters;

/// <summary>Stand-in until the boosters exist: the two mode switches the board reads, and the
/// announcement that a booster changed the board.</summary>
public sealed class BoosterManager : Manager<BoosterManager>
{
    public bool onTimeFreezeMode;
    public bool onHammerMode;

    /// <summary>A booster was used or a blow ended; coloured paths try to rise again.</summary>
    public event Action? OnBoosterUpdated;

    public void RaiseBoosterUpdated() => OnBoosterUpdated?.Invoke();
}
