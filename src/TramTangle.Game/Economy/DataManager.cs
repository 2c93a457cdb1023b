using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;
using TramTangle.Game.Core;

namespace TramTangle.Game.Economy;

/// <summary>Stand-in until coins and boosters exist: the full interface over an in-memory purse.</summary>
public sealed class DataManager : Manager<DataManager>
{
    public List<BoosterData> BoosterDatas = new();
    public Transform? CoinTarget;
    public Transform? CoinParent;
    public GameObject? flyingCoinPrefab;
    public Sprite? CoinIcon;

    public event Action? OnEarnedCoin;
    public event Action? OnSpentCoin;
    public event Action? OnEarnedGem;
    public event Action? OnSpentGem;
    public event Action? OnBoosterUpdated;
    public Action? OnFlyAnimCompleted;

    private readonly Dictionary<BoosterType, int> boosters = new();
    private int coin;

    public int Coin { get => coin; set => coin = value; }

    public void AddCoin(int amount, bool useFlyAnim)
    {
        coin += amount;
        if (amount >= 1) OnEarnedCoin?.Invoke();
        if (amount <= -1) OnSpentCoin?.Invoke();
        _ = useFlyAnim;
        _ = OnEarnedGem;
        _ = OnSpentGem;
    }

    public void AddCoinWithFlyAnim(int amount, Action? onFlyAnimCompleted)
    {
        OnFlyAnimCompleted = onFlyAnimCompleted;
        AddCoin(amount, true);
        FlyAnimCompleted();
    }

    public bool CheckAndSpendMoney(int price, MoneyType moneyType)
    {
        if (!MoneyIsEnough(price, moneyType)) return false;
        AddCoin(-price, false);
        return true;
    }

    public bool MoneyIsEnough(int price, MoneyType moneyType) => moneyType == MoneyType.Coin && Coin >= price;

    public Sprite? GetMoneyIcon(MoneyType moneyType) => moneyType == MoneyType.Coin ? CoinIcon : null;

    public bool AddValueToBooster(BoosterType type, int amount)
    {
        boosters[type] = GetBoosterValue(type) + amount;
        OnBoosterUpdated?.Invoke();
        return true;
    }

    public int GetBoosterValue(BoosterType type) => boosters.TryGetValue(type, out var n) ? n : 0;

    public void FlyAnimCompleted() => OnFlyAnimCompleted?.Invoke();
}
