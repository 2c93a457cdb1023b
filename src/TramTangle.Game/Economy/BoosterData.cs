using TramTangle.Game.Core;

namespace TramTangle.Game.Economy;

/// <summary>One inventory line: how many of one booster the player holds.</summary>
public sealed class BoosterData
{
    public BoosterType BoosterType;
}
