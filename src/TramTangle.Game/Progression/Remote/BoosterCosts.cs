using TramTangle.Game.Core;

namespace TramTangle.Game.Progression;

/// <summary>Booster packs on sale.</summary>
public sealed class BoosterCosts
{
    public BoosterCost[] BoosterCostsData = [];
}

/// <summary>One pack: how many boosters of a type for how many coins.</summary>
public sealed class BoosterCost
{
    public BoosterType Type;
    public int Amount;
    public int Price;
}
