using TramTangle.Game.Core;

namespace TramTangle.Game.Boosters;

/// <summary>Stand-in until the boosters exist: the two mode switches the board reads, and the
/// announcement that a booster changed the board.</summary>
public sealed class BoosterManager : Manager<BoosterManager>
{
    public bool onTimeFreezeMode;
    public bool onHammerMode;
    public bool onPropellerMode;

    /// <summary>A time freeze started or a hammer blow landed.</summary>
    public event Action? boosterUsed;

    /// <summary>A booster was switched or a blow ended: the modes may have changed.</summary>
    public event Action? OnBoosterUpdated;

    /// <summary>Stand-in: the time freeze switches on, the hammer and the propeller toggle their mode.</summary>
    public void UseBooster(BoosterType _type)
    {
        switch (_type)
        {
            case BoosterType.TimeFreeze: onTimeFreezeMode = true; break;
            case BoosterType.Hammer: onHammerMode = !onHammerMode; break;
            case BoosterType.Propeller: onPropellerMode = !onPropellerMode; break;
        }
        boosterUsed?.Invoke();
    }

    public void RaiseBoosterUsed() => boosterUsed?.Invoke();

    public void RaiseBoosterUpdated() => OnBoosterUpdated?.Invoke();
}
