using TramTangle.Engine.Hosting;
using TramTangle.Engine.Rendering;
using TramTangle.Game.Progression;

namespace TramTangle.Game.Monetisation;

public enum ProductType { Consumable = 0, NonConsumable = 1, Subscription = 2 }

/// <summary>One content line of a product: what it grants and how it shows.</summary>
public sealed class IAPItem
{
    public int IconID;
    public string Text = "";
    public IapContent ContentType;
    public int ContentAmount;
    public bool isRadial;
    public bool isShine;
}

/// <summary>A line of the success screen.</summary>
public readonly record struct IAPResultData(int IconId, string Text);

/// <summary>One product of the store: its identifier in the billing service, its look and its contents.</summary>
public sealed class IAPData
{
    public const string PurchasedKeyPrefix = "nonConsumable_purchased_";
    public const string UnknownPrice = "$0.00";

    public string StoreID = "";
    public ProductType ProductType;
    public float Price;
    public string localPrice = UnknownPrice;
    public string Title = "";
    public Color iapBackGround = Color.White;
    public bool dontShowinPaywall;
    public List<IAPItem> BigItems = new();
    public List<IAPItem> MiniItems = new();

    /// <summary>Kept in the key-value store; only a non-consumable can be marked purchased.</summary>
    public bool IsPurchasedNonConsumable
    {
        get => ProductType == ProductType.NonConsumable && EngineContext.Current.Prefs.GetInt(PurchasedKeyPrefix + StoreID, 0) == 1;
        set => EngineContext.Current.Prefs.SetInt(PurchasedKeyPrefix + StoreID, value && ProductType == ProductType.NonConsumable ? 1 : 0);
    }

    public IEnumerable<IAPItem> AllItems => BigItems.Concat(MiniItems);
}
