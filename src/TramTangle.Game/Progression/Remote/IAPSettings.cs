namespace TramTangle.Game.Progression;

/// <summary>The store catalogue, matched by position to the store's products.</summary>
public sealed class IAPSettings
{
    public IAPData[] IapDatas = [];
}

/// <summary>One store product and its contents.</summary>
public sealed class IAPData
{
    public string StoreId = "";
    public int ProductType;
    public float Price;
    public IAPDataItem[] Items = [];
}

/// <summary>One content line of a product.</summary>
public sealed class IAPDataItem
{
    public IapContent ContentType;
    public int ContentAmount;
    public string Text = "";
    public bool mini;
}

public enum IapContent { Default = 0, Coin = 1, UnlimitedHealth = 2, NoAds = 3, TimeFreeze = 4, Hammer = 5, Propeller = 6 }
