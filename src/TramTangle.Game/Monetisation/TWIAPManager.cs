/*
 * Runs the store from catalogue to delivery. Start merges the remote record into the local
 * products, hands them to TWIAPController and, once billing is ready, fills in prices and builds
 * the entries. A tap goes through BuyItem to the controller, which answers with a failure or
 * pending callback, or brings a paid receipt to GrantReceipt. That method records the receipt and
 * lets ItemPurchased hand out the contents, refresh the entries and show the result. IAPDatas is
 * shared by all these steps, and products are found in it by store id.
 */
using TramTangle.Engine.Scene;
using TramTangle.Game.Boosters;
using TramTangle.Game.Core;
using TramTangle.Game.Economy;
using TramTangle.Game.Persistence;
using TramTangle.Game.Progression;
using TramTangle.Game.Publisher;
using RemoteProducts = TramTangle.Game.Progression.IAPSettings;

namespace TramTangle.Game.Monetisation;

/// <summary>
/// The store: the catalogue (the scene's products overridden by the remote record), the entries
/// in the store's three sections, purchases through <see cref="TWIAPController"/>, granting what a
/// bought product contains and the record of non-consumables. Every grant is recorded under its
/// receipt ("iap_granted_" + receipt) in the same save as its effect, so a receipt handed over
/// again grants nothing.
/// </summary>
public sealed class TWIAPManager : Manager<TWIAPManager>
{
    public const string RestoredKey = "restoredPurchasing";
    public const string GrantedKeyPrefix = "iap_granted_";
    public const string StoreSource = "iap_store";
    public const string PendingText = "Your items arrive as soon as the payment goes through.";

    /// <summary>
    /// ApplyRemote edits these objects in place, and receipts are matched against this list, so a
    /// product removed from it can no longer be granted.
    /// </summary>
    public List<IAPData> IAPDatas = StoreCatalog.Local();
    public List<TWIAPItemUI> OfferUISNotOnPaywall = new();
    public List<StoreIcon> IAPItemIcons = StoreCatalog.Icons();
    public GameObject? singlePref, doublePref, triplePref;
    public Transform? noAdsBundles, premiumBundles, coinBundles;
    public List<TWIAPItemUI> createdUIs = new();
    public string lastPurchaseSource = "";
    /// <summary>
    /// Remembered because the failure callback carries no product id; the "failed" and "purchased"
    /// events read it from here.
    /// </summary>
    public string lastClickedItemId = "";
    public readonly List<Action<string>> OnPurchaseSuccess = new();

    /// <summary>Runs after entries are built or shown anew, so the store can lay them out.</summary>
    public Action? OnEntriesChanged;

    public bool restoredPurchasing
    {
        get => SaveManager.GetInt(RestoredKey, 0) == 1;
        set => SaveManager.SetInt(RestoredKey, value ? 1 : 0);
    }

    public bool IsReady { get; private set; }

    protected override void Start() => InitIAPSettings();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        var controller = TWIAPController.Instance;
        // Delegates are equal when target and method match, so this clears only this object's own
        // handler. One set by a newer manager stays in place.
        if (controller != null && controller.GrantReceipt == GrantReceipt) controller.GrantReceipt = null;
    }

    public void InitIAPSettings()
    {
        var remote = RemoteManager.Instance?.CurrentIapSettings;
        var controller = TWIAPController.Instance;
        // Without a remote record, or with an empty one, nothing is registered with billing, no
        // entries are built and IsReady stays false.
        if (remote == null || remote.IapDatas.Length == 0 || controller == null) return;
        ApplyRemote(remote);
        // Must be set before InitializePurchasing. When billing is ready the controller goes
        // straight on to the unacknowledged receipts, and it skips every receipt while no handler
        // is set.
        controller.GrantReceipt = GrantReceipt;
        controller.InitializePurchasing(IAPDatas, () =>
        {
            // This callback runs before the controller hands over open receipts, so the entries
            // exist by the time a grant refreshes them.
            foreach (var p in IAPDatas) p.localPrice = controller.GetProduct(p.StoreID)?.LocalizedPriceString ?? IAPData.UnknownPrice;
            CreateUIs();
            UpdateUIs();
            IsReady = true;
        });
    }

    // The remote record says what is sold: identifiers, types, prices and content lines replace
    // the scene's by position (icons and glow stay the scene's); products and lines the remote
    // record does not name are not sold.
    private void ApplyRemote(RemoteProducts remote)
    {
        for (var i = 0; i < remote.IapDatas.Length; i++)
        {
            var r = remote.IapDatas[i];
            // A product beyond the local ones takes its title from its first line's text, or its
            // store id when it has no lines. Local products keep their own titles.
            if (i >= IAPDatas.Count) IAPDatas.Add(new IAPData { Title = r.Items.FirstOrDefault()?.Text ?? r.StoreId });
            var p = IAPDatas[i];
            p.StoreID = r.StoreId;
            p.ProductType = (ProductType)r.ProductType;
            p.Price = r.Price;
            // Large and small lines are matched separately, each by its place among its own kind.
            // Remote lines large A, small B, large C give the large list A, C and the small list
            // B.
            p.BigItems = Overwrite(p.BigItems, r.Items.Where(x => !x.mini));
            p.MiniItems = Overwrite(p.MiniItems, r.Items.Where(x => x.mini));
        }
        // With four local products and three remote ones, index 3 is dropped here.
        if (IAPDatas.Count > remote.IapDatas.Length) IAPDatas.RemoveRange(remote.IapDatas.Length, IAPDatas.Count - remote.IapDatas.Length);
    }

    /// <summary>
    /// Reuses the scene's line at the same index, which keeps its glow and shine flags. Extra
    /// remote lines get a new item, and local lines past the end of the remote ones are left out of
    /// the result.
    /// </summary>
    private static List<IAPItem> Overwrite(List<IAPItem> own, IEnumerable<IAPDataItem> lines) => lines.Select((line, k) =>
    {
        var item = k < own.Count ? own[k] : new IAPItem { IconID = StoreCatalog.IconFor(line.ContentType) };
        // Has to compare before ContentType is overwritten below. A local coin line that becomes a
        // hammer line changes from icon 0 to icon 4; a line whose type stays the same keeps its
        // icon.
        if (k >= own.Count || own[k].ContentType != line.ContentType) item.IconID = StoreCatalog.IconFor(line.ContentType);
        item.ContentType = line.ContentType;
        item.ContentAmount = line.ContentAmount;
        item.Text = line.Text;
        return item;
    }).ToList();

    public void CreateUIs()
    {
        // Entries from an earlier build are removed first, so building again does not double them.
        // The check skips those already destroyed.
        foreach (var ui in createdUIs)
            if (ui.IsAlive()) Objects.Destroy(ui.GameObject);
        createdUIs.Clear();
        foreach (var product in IAPDatas)
        {
            if (product.dontShowinPaywall)
            {
                // Such an offer already has its own entry elsewhere, found by the store id set on
                // it. It is not added to createdUIs, so UpdateUIs does not hide it.
                OfferUISNotOnPaywall.FirstOrDefault(o => o.storeId == product.StoreID)?.Init(product);
                continue;
            }
            var section = SectionFor(product);
            var template = TemplateFor(product);
            // A product with no section or template gets no entry but stays in IAPDatas, so a
            // receipt for it can still be granted.
            if (section == null || template == null) continue;
            var entry = Objects.Instantiate(template, section).GetComponent<TWIAPItemUI>()!;
            entry.GameObject.SetActive(true);
            entry.Init(product);
            createdUIs.Add(entry);
        }
    }

    public Transform? SectionFor(IAPData p)
    {
        // Checked first, so a bundle holding both coins and no-ads goes to the no-ads section.
        if (p.AllItems.Any(i => i.ContentType == IapContent.NoAds)) return noAdsBundles;
        // Only a single large coin line with nothing beside it counts as a coin pack. The local
        // "Big Coin Pack" also has a small line and so lands in the premium section.
        if (p.BigItems.Count == 1 && p.MiniItems.Count == 0 && p.BigItems[0].ContentType == IapContent.Coin) return coinBundles;
        return premiumBundles;
    }

    /// <summary>
    /// The count of large lines decides. The local "Booster Bundle" has none and uses singlePref
    /// despite its three small lines, while one large line with small ones uses doublePref.
    /// </summary>
    public GameObject? TemplateFor(IAPData p) => p.BigItems.Count switch
    {
        0 => singlePref,
        1 => p.MiniItems.Count == 0 ? singlePref : doublePref,
        _ => triplePref,
    };

    public void UpdateUIs()
    {
        PayWallManager.Instance?.CheckNoAds();
        foreach (var ui in createdUIs)
        {
            var product = IAPDatas.FirstOrDefault(p => p.StoreID == ui.storeId);
            // Entries are only hidden here, not shown again; CreateUIs makes fresh active ones.
            if (ui.IsAlive() && product is { IsPurchasedNonConsumable: true }) ui.GameObject.SetActive(false);
        }
        // Comes last so that the layout sees which entries have just been hidden.
        OnEntriesChanged?.Invoke();
    }

    public void BuyItem(string storeId, string source)
    {
        // Both fields are set before anything can fail, since the missing-controller branch below
        // already reports the id through PurchaseFailed.
        lastPurchaseSource = source;
        lastClickedItemId = storeId;
        EventManager.Instance?.IapItemEvent("tapped", storeId, SceneManagement.LoadLastIndex(), source, "");
        // The failure, pending and success paths each show their own screen after this one.
        IAPResultScreen.Instance?.ShowLoadingScreen();
        var controller = TWIAPController.Instance;
        if (controller == null)
        {
            PurchaseFailed(BillingFailureReason.ServiceUnavailable, "the store is not available");
            return;
        }
        controller.Buy(storeId, FailCallbackCameFromStore, PendingCallbackCameFromStore);
    }

    public void FailCallbackCameFromStore(BillingFailureReason reason, string message) => PurchaseFailed(reason, message);

    public void PendingCallbackCameFromStore(string storeId)
    {
        // Not a failure, and not a purchase yet: "purchased" is sent when the payment goes through.
        IAPResultScreen.Instance?.ShowPendingScreen(PendingText);
    }

    public void PurchaseFailed(BillingFailureReason reason, string message)
    {
        Context.Log.Info("<color=red>Purchase Fail: " + message + "</color>");
        // Only a cancellation by the user gets the "Cancelled" title; the line beneath is chosen
        // from the reason by FailureLine.
        IAPResultScreen.Instance?.ShowCancelScreen(reason == BillingFailureReason.UserCancelled ? "Purchase Cancelled" : "Purchase Failed",
            FailureLine(reason));
        EventManager.Instance?.IapItemEvent("failed", lastClickedItemId, SceneManagement.LoadLastIndex(), "", message);
    }

    private static string FailureLine(BillingFailureReason reason) => reason switch
    {
        BillingFailureReason.UserCancelled => "Nothing was charged.",
        BillingFailureReason.PaymentDeclined => "The payment was declined. Nothing was charged.",
        BillingFailureReason.DuplicateTransaction => "You already own this item.",
        BillingFailureReason.PaymentPending => "A payment for this item is still waiting.",
        _ => "The store is not available right now. Nothing was charged.",
    };

    /// <summary>Delivers a paid receipt once: a receipt already granted, or a non-consumable already owned, grants nothing again.</summary>
    public bool GrantReceipt(BillingReceipt receipt)
    {
        var key = GrantedKeyPrefix + receipt.Id;
        // Returning true tells the controller to save and acknowledge. A receipt granted earlier
        // but not yet acknowledged therefore gets closed without a second grant.
        if (SaveManager.GetInt(key, 0) == 1) return true;
        var product = IAPDatas.FirstOrDefault(p => p.StoreID == receipt.ProductId);
        if (product == null)
        {
            Context.Log.Warning($"Purchase of {receipt.ProductId} is not in the catalogue; it is kept for a later start.");
            // False stops the controller before it acknowledges, so the receipt stays open and can
            // succeed once the catalogue names the product.
            return false;
        }
        // Recorded before ItemPurchased calls its listeners, so the same receipt arriving again
        // during the grant stops at the check above. The controller commits the save after this
        // method returns.
        SaveManager.SetInt(key, 1);
        // A new receipt for something already owned is recorded and acknowledged, but hands out
        // nothing and shows no result screen.
        if (product.IsPurchasedNonConsumable) return true;
        // A receipt left from an earlier run has no tap behind it, so the id for the "purchased"
        // event is set here.
        lastClickedItemId = product.StoreID;
        ItemPurchased(product.StoreID);
        return true;
    }

    /// <summary>Grants a product's contents and shows them; callers make sure it happens once per payment.</summary>
    public void ItemPurchased(string storeId)
    {
        var product = IAPDatas.FirstOrDefault(p => p.StoreID == storeId);
        if (product == null || product.StoreID.Length == 0) return;
        // Set before UpdateUIs runs below, which hides the entry on the strength of this flag.
        // Consumables are not marked and stay on sale.
        if (product.ProductType == ProductType.NonConsumable) product.IsPurchasedNonConsumable = true;
        var data = DataManager.Instance;
        var lines = new List<IAPResultData>();
        foreach (var item in product.AllItems)
        {
            switch (item.ContentType)
            {
                case IapContent.Coin: data?.AddCoin(item.ContentAmount, false); break;
                case IapContent.UnlimitedHealth: QVL_HourlyHealtSystem.Instance?.ActivateUnlimitedHealt(item.ContentAmount); break;
                case IapContent.NoAds: NoAdsGrant.Activate(); break;
                case IapContent.TimeFreeze: data?.AddValueToBooster(BoosterType.TimeFreeze, item.ContentAmount); break;
                case IapContent.Hammer: data?.AddValueToBooster(BoosterType.Hammer, item.ContentAmount); break;
                case IapContent.Propeller: data?.AddValueToBooster(BoosterType.Propeller, item.ContentAmount); break;
            }
            lines.Add(new IAPResultData(item.IconID, item.Text));
        }
        // The copy lets a listener add or remove itself while the loop runs.
        foreach (var listener in OnPurchaseSuccess.ToArray()) listener(storeId);
        UpdateUIs();
        PurchaseSuccess(lines.ToArray());
    }

    public void PurchaseSuccess(IAPResultData[] data)
    {
        IAPResultScreen.Instance?.ShowSuccessScreen(data);
        EventManager.Instance?.IapItemEvent("purchased", lastClickedItemId, SceneManagement.LoadLastIndex(), "", "");
    }

    /// <summary>The settings screen's restore button.</summary>
    public void RestorePurchases()
    {
        // The controller calls back only when the restore succeeds; a failure is just logged
        // there, so the flag and the entries stay as they were.
        TWIAPController.Instance?.Restore(message =>
        {
            ScreenTextManager.instance?.CreateText(message, false);
            restoredPurchasing = true;
            UpdateUIs();
        });
    }

    /// <summary>
    /// An id outside the list gives null, for which TWIAPItemContent draws no icon.
    /// </summary>
    public StoreIcon? GetIapItemIconWithId(int id) => id >= 0 && id < IAPItemIcons.Count ? IAPItemIcons[id] : null;

    /// <summary>Grants a product's contents without payment (a reward, not a purchase).</summary>
    public void GetItemWithADS(string storeId) => ItemPurchased(storeId);
}
