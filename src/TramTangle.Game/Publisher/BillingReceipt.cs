using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace TramTangle.Game.Publisher;

/// <summary>Where a purchase stands in the billing service.</summary>
public enum BillingReceiptState { Pending = 0, Paid = 1 }

/// <summary>What a purchase request came to, when it did not end in a payment.</summary>
public enum BillingFailureReason { UserCancelled, PaymentDeclined, ProductUnavailable, DuplicateTransaction, PaymentPending, ServiceUnavailable }

/// <summary>
/// One purchase as the billing service keeps it. The signature is an HMAC over every other field
/// with the service's per-install key, so a receipt that was made or changed outside the service
/// is recognised and honoured nowhere.
/// </summary>
public sealed class BillingReceipt
{
    public string Id { get; set; } = "";
    public string ProductId { get; set; } = "";
    public int ProductType { get; set; }
    public BillingReceiptState State { get; set; }
    public string Time { get; set; } = "";
    public bool Acknowledged { get; set; }
    public string Signature { get; set; } = "";

    public bool IsPaid => State == BillingReceiptState.Paid;

    internal void Sign(byte[] key) => Signature = Compute(key);

    internal bool Verify(byte[] key)
    {
        if (Signature.Length == 0) return false;
        byte[] given;
        try { given = Convert.FromBase64String(Signature); }
        catch (FormatException) { return false; }
        return CryptographicOperations.FixedTimeEquals(given, Convert.FromBase64String(Compute(key)));
    }

    private string Compute(byte[] key)
    {
        var text = string.Join('\n', Id, ProductId, ProductType.ToString(CultureInfo.InvariantCulture),
            ((int)State).ToString(CultureInfo.InvariantCulture), Time, Acknowledged ? "1" : "0");
        return Convert.ToBase64String(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(text)));
    }
}
