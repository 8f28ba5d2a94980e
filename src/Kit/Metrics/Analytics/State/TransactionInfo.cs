/*
 * Holds one purchase as four read-only strings set at construction; nothing is checked, so each of
 * them may be null.
 */
namespace Quorvel.Metrics.Analytics;

/// <summary>The store's record of one purchase.</summary>
public sealed class TransactionInfo
{
    /// <summary>
    /// Delegates with a null product id, so ProductId is null for purchases recorded without one.
    /// </summary>
    public TransactionInfo(string? transactionId, string? receiptData, string? receiptSignature)
        : this(transactionId, receiptData, receiptSignature, null)
    {
    }

    public TransactionInfo(string? transactionId, string? receiptData, string? receiptSignature, string? productId)
    {
        TransactionId = transactionId;
        ReceiptData = receiptData;
        ReceiptSignature = receiptSignature;
        ProductId = productId;
    }

    public string? TransactionId { get; }

    public string? ReceiptData { get; }

    public string? ReceiptSignature { get; }

    public string? ProductId { get; }
}
