using TramTangle.Game.Core;
using TramTangle.Game.Publisher;

namespace TramTangle.Game.Monetisation;

/// <summary>
/// The thin layer over the billing service, kept for the whole run. A paid purchase is delivered
/// through <see cref="GrantReceipt"/>, which grants it and records the grant in the same save;
/// only once that save is on disk is the receipt acknowledged. A receipt left unacknowledged by
/// a stop anywhere on that road is handed over again when the billing service starts next, and
/// the recorded grant keeps it from being granted twice.
/// </summary>
public sealed class TWIAPController : RunLongSingleton<TWIAPController>, IBillingListener
{
    public Action? OnIAPInitialized;
    public Action<BillingFailureReason, string>? OnPurchaseFail;
    public Action<string>? OnPendingPurchase;

    /// <summary>Grants a paid receipt (or finds it granted already); false leaves it for a later start.</summary>
    public Func<BillingReceipt, bool>? GrantReceipt;

    private static BillingService Service => BillingService.Instance;

    public bool IsInitialized { get; private set; }

    /// <summary>Registers the catalogue with the billing service; onIAPInitialized runs once it is ready.</summary>
    public void InitializePurchasing(IReadOnlyList<IAPData> products, Action onIAPInitialized)
    {
        OnIAPInitialized = onIAPInitialized;
        Service.Initialize(products.Where(p => p.StoreID.Length > 0).Select(p => (p.StoreID, (int)p.ProductType, p.Price, p.Title)), this);
    }

    public BillingProduct? GetProduct(string storeId) => Service.GetProduct(storeId);

    public void Buy(string storeId, Action<BillingFailureReason, string> onPurchaseFailed, Action<string>? onPurchasePending = null)
    {
        OnPurchaseFail = onPurchaseFailed;
        OnPendingPurchase = onPurchasePending;
        Service.Purchase(storeId);
    }

    public void Restore(Action<string> onPurchaseRestored)
    {
        Service.Restore((ok, error) =>
        {
            if (!ok)
            {
                Context.Log.Warning("Restore Failed with error: " + error);
                return;
            }
            Context.Log.Info("Restore Successful");
            onPurchaseRestored("Restore Successful");
        });
    }

    public void OnInitialized()
    {
        var first = !IsInitialized;
        IsInitialized = true;
        if (first) Context.Log.Info("In-App Purchasing successfully initialized");
        OnIAPInitialized?.Invoke();
        foreach (var receipt in Service.Unacknowledged()) ProcessPurchase(receipt);
    }

    public void ProcessPurchase(BillingReceipt receipt)
    {
        if (GrantReceipt is not { } grant || !grant(receipt)) return;
        // The grant and its record must be on disk before the service forgets the receipt.
        if (!Context.Saves.Commit())
        {
            Context.Log.Warning($"Purchase of {receipt.ProductId} is granted but not saved yet; its receipt stays open.");
            return;
        }
        if (receipt.Acknowledged || Service.Acknowledge(receipt.Id)) Context.Log.Info("Purchase Complete - Product: " + receipt.ProductId);
    }

    public void OnPurchaseFailed(string productId, BillingFailureReason reason, string message)
    {
        var text = $"Purchase failed - Product: '{productId}', PurchaseFailureReason: {reason}, Purchase failure details: {message}";
        Context.Log.Info(text);
        OnPurchaseFail?.Invoke(reason, text);
    }

    public void OnPurchasePending(string productId)
    {
        Context.Log.Info("Purchase pending - Product: " + productId);
        OnPendingPurchase?.Invoke(productId);
    }
}
