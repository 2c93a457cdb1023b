using System.Security.Cryptography;
using System.Text.Json;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Storage;
using TramTangle.Game.Persistence;

namespace TramTangle.Game.Publisher;

/// <summary>What the billing service tells the game; every call arrives between frames, on the main thread.</summary>
public interface IBillingListener
{
    void OnInitialized();
    /// <summary>A paid purchase to deliver. It comes again (at every start, and on restore for
    /// non-consumables) until <see cref="BillingService.Acknowledge"/> is called for it.</summary>
    void ProcessPurchase(BillingReceipt receipt);
    void OnPurchaseFailed(string productId, BillingFailureReason reason, string message);
    /// <summary>The payment is waiting (for example for a parent's approval); no receipt is paid yet.</summary>
    void OnPurchasePending(string productId);
}

/// <summary>A product as the service sells it, with its price in the player's region.</summary>
public sealed record BillingProduct(string Id, int ProductType, string Title, string LocalizedPriceString);

/// <summary>The player's answer in the purchase dialog (a sandbox dialog also offers the test outcomes).</summary>
public enum PurchaseAnswer { Buy, Cancel, Decline, PayLater }

/// <summary>
/// The local sandbox billing service: products registered by the game, a purchase dialog drawn
/// over the game, and the receipts of every payment in "billing_receipts.json" of the data
/// folder, each signed with a per-install key kept in "billing_settings.json" (made at the first
/// start, never logged). A paid receipt stays unacknowledged until the game confirms delivery, and
/// is handed to the game again at every start until then. Testers preset the dialog's answer with
/// the key-value entry "billing_sandbox_answer" (buy, cancel, decline or later) and the price
/// region with "billing_sandbox_region" (US, EU, GB or JP).
/// </summary>
public sealed class BillingService
{
    public const string ReceiptsFileName = "billing_receipts.json";
    public const string SettingsFileName = "billing_settings.json";
    public const string AnswerKey = "billing_sandbox_answer";
    public const string RegionKey = "billing_sandbox_region";
    public const int NonConsumable = 1;

    private static readonly HostLocal<BillingService> instance = new(() => new BillingService(EngineContext.Current));
    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    private readonly EngineContext context;
    private readonly Dictionary<string, (int Type, float Price, string Title)> catalogue = new();
    private List<BillingReceipt>? receipts;
    private byte[]? key;
    private string? asking;
    private BillingDialog? dialog;

    private BillingService(EngineContext context) => this.context = context;

    public static BillingService Instance => instance.Value;

    public bool IsInitialized { get; private set; }

    public IBillingListener? Listener { get; private set; }

    /// <summary>The product whose purchase dialog is open, if any.</summary>
    public string? Asking => asking;

    public BillingDialog? Dialog => dialog.IsAlive() ? dialog : null;

    /// <summary>Called before every file operation ("write billing_receipts.json"); tests stop a process there.</summary>
    public Action<string>? BeforeFileStep { get; set; }

    public IReadOnlyList<BillingReceipt> Receipts => Load();

    public string ReceiptsPath => Path.Combine(context.Data.Root, ReceiptsFileName);

    /// <summary>Registers the products (a later call adds to them) and reports ready to the listener.</summary>
    public void Initialize(IEnumerable<(string Id, int Type, float Price, string Title)> products, IBillingListener listener)
    {
        foreach (var p in products)
            if (p.Id.Length > 0) catalogue[p.Id] = (p.Type, p.Price, p.Title);
        Listener = listener;
        Load();
        IsInitialized = true;
        context.Post(listener.OnInitialized);
    }

    public BillingProduct? GetProduct(string id) =>
        catalogue.TryGetValue(id, out var p) ? new BillingProduct(id, p.Type, p.Title, PriceText(p.Price)) : null;

    /// <summary>Paid receipts the game has not confirmed yet, oldest first.</summary>
    public IReadOnlyList<BillingReceipt> Unacknowledged() => Load().Where(r => r.IsPaid && !r.Acknowledged).ToList();

    /// <summary>Starts a purchase: the dialog asks the player, unless a tester preset the answer.</summary>
    public void Purchase(string productId)
    {
        var listener = Listener;
        if (listener == null) return;
        string? refusal = null;
        var reason = BillingFailureReason.ProductUnavailable;
        if (!IsInitialized) (refusal, reason) = ("the billing service is not initialized", BillingFailureReason.ServiceUnavailable);
        else if (!catalogue.TryGetValue(productId, out var product)) refusal = "no such product";
        else if (asking != null) (refusal, reason) = ("another purchase is in progress", BillingFailureReason.ServiceUnavailable);
        else if (product.Type == NonConsumable && Load().FirstOrDefault(r => r.ProductId == productId) is { } held)
            (refusal, reason) = held.IsPaid
                ? ("the product is already owned", BillingFailureReason.DuplicateTransaction)
                : ("a payment for the product is waiting", BillingFailureReason.PaymentPending);
        if (refusal != null)
        {
            context.Post(() => listener.OnPurchaseFailed(productId, reason, refusal));
            return;
        }
        asking = productId;
        var preset = PresetAnswer();
        if (preset is { } answer) context.Post(() => Answer(answer));
        else dialog = BillingDialog.Show(this, GetProduct(productId)!);
    }

    /// <summary>Gives the open purchase its answer, as the dialog's buttons do.</summary>
    public void Answer(PurchaseAnswer answer)
    {
        var productId = asking;
        var listener = Listener;
        if (productId == null || listener == null) return;
        asking = null;
        if (dialog.IsAlive()) dialog!.Close();
        dialog = null;
        switch (answer)
        {
            case PurchaseAnswer.Cancel:
                context.Post(() => listener.OnPurchaseFailed(productId, BillingFailureReason.UserCancelled, "the player cancelled"));
                return;
            case PurchaseAnswer.Decline:
                context.Post(() => listener.OnPurchaseFailed(productId, BillingFailureReason.PaymentDeclined, "the payment was declined"));
                return;
        }
        var receipt = new BillingReceipt
        {
            Id = "sbx-" + Guid.NewGuid().ToString("N"),
            ProductId = productId,
            ProductType = catalogue[productId].Type,
            State = answer == PurchaseAnswer.Buy ? BillingReceiptState.Paid : BillingReceiptState.Pending,
            Time = context.Clock.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture),
        };
        var all = Load();
        all.Add(receipt);
        if (!Save(receipt))
        {
            all.Remove(receipt);
            context.Post(() => listener.OnPurchaseFailed(productId, BillingFailureReason.ServiceUnavailable, "the receipt could not be kept"));
            return;
        }
        if (receipt.IsPaid) context.Post(() => listener.ProcessPurchase(receipt));
        else context.Post(() => listener.OnPurchasePending(productId));
    }

    /// <summary>A waiting payment went through (the sandbox's stand-in for an approval arriving later).</summary>
    public bool CompletePending(string receiptId)
    {
        var receipt = Load().FirstOrDefault(r => r.Id == receiptId && r.State == BillingReceiptState.Pending);
        if (receipt == null || Listener is not { } listener) return false;
        receipt.State = BillingReceiptState.Paid;
        if (!Save(receipt))
        {
            receipt.State = BillingReceiptState.Pending;
            return false;
        }
        context.Post(() => listener.ProcessPurchase(receipt));
        return true;
    }

    /// <summary>The game has delivered the purchase: it is not handed out again at start.</summary>
    public bool Acknowledge(string receiptId)
    {
        var receipt = Load().FirstOrDefault(r => r.Id == receiptId && r.IsPaid);
        if (receipt == null) return false;
        if (receipt.Acknowledged) return true;
        receipt.Acknowledged = true;
        if (Save(receipt)) return true;
        receipt.Acknowledged = false;
        return false;
    }

    /// <summary>Hands every paid non-consumable to the listener again, then reports (success, error).</summary>
    public void Restore(Action<bool, string?> done)
    {
        if (!IsInitialized || Listener is not { } listener)
        {
            context.Post(() => done(false, "the billing service is not initialized"));
            return;
        }
        var owned = Load().Where(r => r.IsPaid && r.ProductType == NonConsumable).ToList();
        context.Post(() =>
        {
            foreach (var r in owned) listener.ProcessPurchase(r);
            done(true, null);
        });
    }

    private PurchaseAnswer? PresetAnswer() => SaveManager.GetString(AnswerKey, "").Trim().ToLowerInvariant() switch
    {
        "buy" => PurchaseAnswer.Buy,
        "cancel" => PurchaseAnswer.Cancel,
        "decline" => PurchaseAnswer.Decline,
        "later" => PurchaseAnswer.PayLater,
        _ => null,
    };

    // Prices are set per region in the store's console; the sandbox's regions share one price list.
    private string PriceText(float price)
    {
        var p = (decimal)price;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        return SaveManager.GetString(RegionKey, "US").Trim().ToUpperInvariant() switch
        {
            "EU" => p.ToString("0.00", inv).Replace('.', ',') + " €",
            "GB" => "£" + p.ToString("0.00", inv),
            "JP" => "¥" + Math.Round(p * 150m).ToString("0", inv),
            _ => "$" + p.ToString("0.00", inv),
        };
    }

    private List<BillingReceipt> Load()
    {
        if (receipts != null) return receipts;
        key ??= LoadKey();
        receipts = new List<BillingReceipt>();
        var path = ReceiptsPath;
        AtomicFile.DeleteLeftoverTemps(context.Data.Root, ReceiptsFileName);
        if (!File.Exists(path)) return receipts;
        List<BillingReceipt>? read = null;
        try
        {
            read = JsonSerializer.Deserialize<ReceiptsFile>(File.ReadAllBytes(path))?.Receipts;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException) { }
        if (read == null)
        {
            var aside = AtomicFile.MoveAside(path);
            context.Log.Warning($"Billing: {ReceiptsFileName} is unreadable; no receipt in it is honoured" +
                (aside != null ? $" (kept as {Path.GetFileName(aside)})." : "."));
            return receipts;
        }
        var good = read.Where(r => r != null && r.Verify(key)).ToList();
        if (good.Count < read.Count)
            context.Log.Warning($"Billing: {read.Count - good.Count} of {read.Count} receipts in {ReceiptsFileName} failed their check and are ignored.");
        receipts = good;
        return receipts;
    }

    // Only receipts that passed their check are written back, each signed anew.
    private bool Save(BillingReceipt changed)
    {
        changed.Sign(key!);
        var bytes = JsonSerializer.SerializeToUtf8Bytes(new ReceiptsFile { Receipts = receipts! }, Json);
        try
        {
            BeforeFileStep?.Invoke("write " + ReceiptsFileName);
            AtomicFile.WriteAllBytes(ReceiptsPath, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            context.Log.Error($"Billing: could not write {ReceiptsFileName}: {e.Message}");
            return false;
        }
    }

    private byte[] LoadKey()
    {
        var path = Path.Combine(context.Data.Root, SettingsFileName);
        AtomicFile.DeleteLeftoverTemps(context.Data.Root, SettingsFileName);
        try
        {
            if (File.Exists(path) && JsonSerializer.Deserialize<SettingsFile>(File.ReadAllBytes(path)) is { ReceiptKey.Length: > 0 } s)
                return Convert.FromBase64String(s.ReceiptKey);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or FormatException or NotSupportedException) { }
        // A new key: receipts signed with a lost one no longer pass their check.
        var made = RandomNumberGenerator.GetBytes(32);
        try
        {
            if (File.Exists(path)) AtomicFile.MoveAside(path);
            AtomicFile.WriteAllBytes(path, JsonSerializer.SerializeToUtf8Bytes(new SettingsFile { ReceiptKey = Convert.ToBase64String(made) }, Json));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            context.Log.Error($"Billing: could not write {SettingsFileName}: {e.Message}");
        }
        return made;
    }

    private sealed class ReceiptsFile
    {
        public List<BillingReceipt> Receipts { get; set; } = new();
    }

    private sealed class SettingsFile
    {
        public string ReceiptKey { get; set; } = "";
    }
}
