using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;
using TramTangle.Game.Core;
using TramTangle.Game.UI;

namespace TramTangle.Game.Economy;

/// <summary>
/// The purse: the coin balance and the booster counts, kept only in the key-value store so every
/// read is current. Grants and spends go through here, tell the HUD, and a granted prize can be
/// shown with coins flying into the coin counter.
/// </summary>
public sealed class DataManager : Manager<DataManager>
{
    public const string CoinKey = "coin";
    public const string BoosterNotEnough = "Booster is not enough!";

    public List<BoosterData> BoosterDatas = new();

    /// <summary>The coin counter, where flying coins land.</summary>
    public Transform? CoinTarget;

    /// <summary>The screen layer flying coins appear in.</summary>
    public Transform? CoinParent;

    public GameObject? flyingCoinPrefab;
    public Sprite? CoinIcon;

    public event Action? OnEarnedCoin;
    public event Action? OnSpentCoin;
#pragma warning disable CS0067 // gems are not sold; the events exist for listeners written for both currencies
    public event Action? OnEarnedGem;
    public event Action? OnSpentGem;
#pragma warning restore CS0067
    public event Action? OnBoosterUpdated;

    /// <summary>What the last <see cref="AddCoinWithFlyAnim"/> asked to run when its coins have landed.</summary>
    public Action? OnFlyAnimCompleted;

    public int Coin
    {
        get => Context.Prefs.GetInt(CoinKey, 0);
        set => Context.Prefs.SetInt(CoinKey, value);
    }

    /// <summary>The coin counter the balance shows on; resolved at start.</summary>
    internal UIManager? Ui { get; private set; }

    protected override void Start()
    {
        Ui = Required.Of(this, UIManager.Instance);
        AddCoin(0, false);
    }

    /// <summary>Adds amount (negative spends; the balance is not clamped) and shows the balance.</summary>
    public void AddCoin(int amount, bool useFlyAnim)
    {
        Coin += amount;
        if (amount >= 1 && useFlyAnim) CurrencyFlyAnimation(amount, MoneyType.Coin);
        else Ui?.UpdateCoinText(Coin);
        if (amount >= 1) OnEarnedCoin?.Invoke();
        if (amount <= -1) OnSpentCoin?.Invoke();
    }

    /// <summary>
    /// Grants a prize with the coin sound and the flying coins; onFlyAnimCompleted runs once they
    /// have landed. A prize of nothing has no coins to wait for, so it runs at once.
    /// </summary>
    public void AddCoinWithFlyAnim(int amount, Action? onFlyAnimCompleted)
    {
        var audio = AudioManager.Instance;
        audio?.PlaySound(audio.coinSound, 1, 1, 0);
        OnFlyAnimCompleted = onFlyAnimCompleted;
        AddCoin(amount, true);
        if (amount < 1) FlyAnimCompleted();
    }

    /// <summary>Spends price coins when the balance covers it; gems are never enough.</summary>
    public bool CheckAndSpendMoney(int price, MoneyType moneyType)
    {
        if (!MoneyIsEnough(price, moneyType)) return false;
        AddCoin(-price, false);
        return true;
    }

    public bool MoneyIsEnough(int price, MoneyType moneyType) => moneyType == MoneyType.Coin && Coin >= price;

    public Sprite? GetMoneyIcon(MoneyType moneyType) => moneyType == MoneyType.Coin ? CoinIcon : null;

    /// <summary>Changes a booster count; refuses a type without a line, and a use the count cannot cover.</summary>
    public bool AddValueToBooster(BoosterType type, int amount)
    {
        var line = Line(type);
        if (line == null) return false;
        var value = line.Value;
        if (amount < 0 && value + amount < 0)
        {
            Context.Log.Error(BoosterNotEnough);
            return false;
        }
        line.Value = value + amount;
        OnBoosterUpdated?.Invoke();
        return true;
    }

    public int GetBoosterValue(BoosterType type) => Line(type)?.Value ?? 0;

    /// <summary>Runs the continuation of the last prize; the animation calls it after the last coin.</summary>
    public void FlyAnimCompleted() => OnFlyAnimCompleted?.Invoke();

    private void CurrencyFlyAnimation(int amount, MoneyType moneyType)
    {
        if (moneyType != MoneyType.Coin) return;
        CoinRewardAnimation.Play(this, amount);
    }

    private BoosterData? Line(BoosterType type)
    {
        foreach (var line in BoosterDatas)
            if (line.BoosterType == type) return line;
        return null;
    }
}
