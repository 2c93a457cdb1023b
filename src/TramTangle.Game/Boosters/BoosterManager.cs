using TramTangle.Game.Core;

namespace TramTangle.Game.Boosters;

/// <summary>Stand-in until the boosters exist: the two mode switches the board reads.</summary>
public sealed class BoosterManager : Manager<BoosterManager>
{
    public bool onTimeFreezeMode;
    public bool onHammerMode;
}
