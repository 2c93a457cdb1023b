using TramTangle.Game.Core;

namespace TramTangle.Game.Economy;

/// <summary>Stand-in until coins and boosters exist: an in-memory purse and booster counts.</summary>
public sealed class DataManager : Manager<DataManager>
{
    private readonly Dictionary<BoosterType, int> boosters = new();

    public int Coin { get; private set; }

    public void AddCoin(int amount, bool useFlyAnim) => Coin += amount;

    public void AddValueToBooster(BoosterType type, int amount) =>
        boosters[type] = GetBoosterCount(type) + amount;

    public int GetBoosterCount(BoosterType type) => boosters.TryGetValue(type, out var n) ? n : 0;

    /// <summary>True when the price was paid.</summary>
    public bool CheckAndSpendMoney(int price, MoneyType type)
    {
        if (type != MoneyType.Coin || Coin < price) return false;
        Coin -= price;
        return true;
    }

    /// <summary>No fly animation yet: the coins land at once and the callback runs.</summary>
    public void AddCoinWithFlyAnim(int amount, Action? onAnimationEnd)
    {
        Coin += amount;
        onAnimationEnd?.Invoke();
    }
}
