/*
 * Holds the identifiers and receipt of one purchase, fixed at construction. The longer
 * constructors chain to the three-argument one, so the receipt signature is never null, while
 * fields that a chosen constructor does not take keep their defaults. When a purchase event is
 * sent, the strategy reads only the transaction id from it.
 */
using System.Globalization;

namespace Quorvel.Metrics.UserAcquisition;

/// <summary>One purchase as the store reported it.</summary>
public sealed class TransactionInfo
{
    public TransactionInfo(string? transactionId, string? receiptData, string? receiptSignature)
    {
        TransactionId = transactionId;
        ReceiptData = receiptData;
        ReceiptSignature = receiptSignature ?? string.Empty;
    }

    public TransactionInfo(string? transactionId, string? receiptData, string? receiptSignature, string? productId, bool isFree)
        : this(transactionId, receiptData, receiptSignature)
    {
        ProductId = productId;
        IsFree = isFree;
    }

    public TransactionInfo(
        string? transactionId, string? receiptData, string? receiptSignature, string? itemSku, string? developerPayload, string? purchaseToken)
        : this(transactionId, receiptData, receiptSignature)
    {
        ItemSku = itemSku;
        DeveloperPayload = developerPayload;
        PurchaseToken = purchaseToken;
    }

    /// <summary>
    /// Turns the numeric SKU into text with the invariant culture, so 1200 becomes "1200" on every
    /// device, then follows the string overload.
    /// </summary>
    public TransactionInfo(
        string? transactionId, string? receiptData, string? receiptSignature, int itemSku, string? developerPayload, string? purchaseToken)
        : this(transactionId, receiptData, receiptSignature, itemSku.ToString(CultureInfo.InvariantCulture), developerPayload, purchaseToken)
    {
    }

    public string? TransactionId { get; }

    public string? ReceiptData { get; }

    public string ReceiptSignature { get; }

    public string? ProductId { get; }

    public bool IsFree { get; }

    public string? ItemSku { get; }

    public string? DeveloperPayload { get; }

    public string? PurchaseToken { get; }
}
