/*
 * Writes the members of the goods purchase, goods use, economy and payment records. Purchase and
 * use both go through WriteGoods, which tests the input and writes the shared members, and then
 * each adds its own; economy and payment do their own tests and writes. The tests come before the
 * first write, so a false result means the call added no members to the writer. The caller owns
 * the writer and has to open and close the JSON object around the call.
 */
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.JsonUtil;
using C = Quorvel.Drak.Services.Track.TrackServiceConstants;

namespace Quorvel.Drak.Services.Track;

public static partial class TrackUtils
{
    public static bool WriteGoodsPurchase(
        IJsonWriter? json, string? goodsName, GoodsType goodsType, GoodsSubtype goodsSubtype, Taxonomy? taxonomy = null,
        double? amount1 = null, double? totalAmount = null, string? currency1 = null, string? currency2 = null,
        string? currency3 = null, string? currency4 = null, string? currencyFlow = null, double? value1 = null,
        double? value2 = null, double? value3 = null, double? value4 = null, double? paidAmount = null,
        double? paidBalance = null, double? freeAmount = null, double? freeBalance = null, double? sampleRate = null,
        string? itemCode = null, string? imageUrl = null, DateTime? clientDeviceTs = null)
    {
        // The arguments go by position, and the long runs of string? and double? look alike to the
        // compiler. A swapped pair, such as paidBalance and freeAmount, would still build but land
        // under the wrong member, so this order has to follow the parameter list of WriteGoods.
        if (!WriteGoods(
                json, goodsName, goodsType, goodsSubtype, taxonomy, amount1, totalAmount, currency1, currency2, currency3,
                currency4, currencyFlow, value1, value2, value3, value4, paidAmount, paidBalance, freeAmount, freeBalance,
                sampleRate, clientDeviceTs))
        {
            return false;
        }

        // WriteGoods has returned true, so JsonGiven has passed, and json! rests on that. These
        // members follow the shared ones, taxonomy included.
        PutIfSet(json!, C.ItemCode, itemCode);
        PutIfSet(json!, C.ImageUrl, imageUrl);
        return true;
    }

    public static bool WriteGoodsUse(
        IJsonWriter? json, string? goodsName, GoodsType goodsType, GoodsSubtype goodsSubtype, Taxonomy? taxonomy = null,
        double? amount1 = null, double? totalAmount = null, string? currency1 = null, string? currency2 = null,
        string? currency3 = null, string? currency4 = null, string? currencyFlow = null, double? value1 = null,
        double? value2 = null, double? value3 = null, double? value4 = null, double? paidAmount = null,
        double? paidBalance = null, double? freeAmount = null, double? freeBalance = null, double? sampleRate = null,
        string? useType = null, DateTime? clientDeviceTs = null)
    {
        // False covers both a missing writer and an empty goodsName. Returning at once keeps a use
        // type from being written without the record it belongs to. The positional order matters
        // here just as in WriteGoodsPurchase.
        if (!WriteGoods(
                json, goodsName, goodsType, goodsSubtype, taxonomy, amount1, totalAmount, currency1, currency2, currency3,
                currency4, currencyFlow, value1, value2, value3, value4, paidAmount, paidBalance, freeAmount, freeBalance,
                sampleRate, clientDeviceTs))
        {
            return false;
        }

        PutIfSet(json!, C.UseType, useType);
        return true;
    }

    public static bool WriteEconomy(
        IJsonWriter? json, double amount1, string? currency1, Taxonomy? taxonomy = null, string? currency2 = null,
        string? currency3 = null, string? currency4 = null, string? currencyFlow = null, double? amount2 = null,
        double? amount3 = null, double? amount4 = null, double? totalAmount = null, DateTime? clientDeviceTs = null)
    {
        // currency1 is required here, while the goods records let it be left out. amount1 gets no
        // range test, so zero and negative amounts pass.
        if (!JsonGiven(json) || !Preconditions.NotNullOrEmpty(currency1, "!string.IsNullOrEmpty(currency1)"))
        {
            return false;
        }

        // A plain double has no unset state, so an amount of 0 is written as 0 and not taken for a
        // missing value.
        json!.Put(C.Amount1, amount1);
        json.Put(C.Currency1, currency1);
        PutClientDeviceTs(json, C.ClientDeviceTs, clientDeviceTs);
        PutIfSet(json, C.TotalAmount, totalAmount);
        PutIfSet(json, C.Currency2, currency2);
        PutIfSet(json, C.Currency3, currency3);
        PutIfSet(json, C.Currency4, currency4);
        PutIfSet(json, C.CurrencyFlow, currencyFlow);
        PutIfSet(json, C.Amount2, amount2);
        PutIfSet(json, C.Amount3, amount3);
        PutIfSet(json, C.Amount4, amount4);
        WriteTaxonomy(json, taxonomy);
        return true;
    }

    public static bool WritePayment(
        IJsonWriter? json, int amount1, string? currency1, Provider provider, string? transId = null, string? status = null,
        string? kingdom = null, string? phylum = null, int? amount2 = null, DateTime? clientDeviceTs = null)
    {
        // Both payment amounts are whole numbers, while WriteEconomy takes doubles, so a caller
        // with a fractional amount has to settle unit and rounding before the call.
        if (!JsonGiven(json) || !Preconditions.NotNullOrEmpty(currency1, "!string.IsNullOrEmpty(currency1)"))
        {
            return false;
        }

        json!.Put(C.Amount1, amount1);
        json.Put(C.Currency1, currency1);
        // The record carries the text that TrackEnums.StringValue gives for the provider, not its
        // number, so that mapping is part of the record's format.
        json.Put(C.Provider, TrackEnums.StringValue(provider));
        PutClientDeviceTs(json, C.ClientDeviceTs, clientDeviceTs);
        PutIfSet(json, C.TransId, transId);
        PutIfSet(json, C.Status, status);
        // This record takes no Taxonomy, so kingdom and phylum arrive as separate strings and are
        // put one by one instead of through WriteTaxonomy.
        PutIfSet(json, C.Kingdom, kingdom);
        PutIfSet(json, C.Phylum, phylum);
        PutIfSet(json, C.Amount2, amount2);
        return true;
    }

    // The members the purchase and use records share; their own members follow only when these were written.
    private static bool WriteGoods(
        IJsonWriter? json, string? goodsName, GoodsType goodsType, GoodsSubtype goodsSubtype, Taxonomy? taxonomy,
        double? amount1, double? totalAmount, string? currency1, string? currency2, string? currency3, string? currency4,
        string? currencyFlow, double? value1, double? value2, double? value3, double? value4, double? paidAmount,
        double? paidBalance, double? freeAmount, double? freeBalance, double? sampleRate, DateTime? clientDeviceTs)
    {
        // This is the one gate for both goods records: a rule added here applies to purchases and
        // uses alike. JsonGiven comes first, so goodsName is not tested when there is no writer.
        if (!JsonGiven(json) || !Preconditions.NotNullOrEmpty(goodsName, "!string.IsNullOrEmpty(goodsName)"))
        {
            return false;
        }

        json!.Put(C.GoodsName, goodsName);
        json.Put(C.GoodsType, TrackEnums.StringValue(goodsType));
        json.Put(C.GoodsSubtype, TrackEnums.StringValue(goodsSubtype));
        PutClientDeviceTs(json, C.ClientDeviceTs, clientDeviceTs);
        // From here on the arguments are nullable, which keeps a real 0 apart from a value left
        // out: a freeBalance of 0 is set, null is not.
        PutIfSet(json, C.Amount1, amount1);
        PutIfSet(json, C.TotalAmount, totalAmount);
        PutIfSet(json, C.Currency1, currency1);
        PutIfSet(json, C.Currency2, currency2);
        PutIfSet(json, C.Currency3, currency3);
        PutIfSet(json, C.Currency4, currency4);
        PutIfSet(json, C.CurrencyFlow, currencyFlow);
        PutIfSet(json, C.SampleRate, sampleRate);
        PutIfSet(json, C.Value1, value1);
        PutIfSet(json, C.Value2, value2);
        PutIfSet(json, C.Value3, value3);
        PutIfSet(json, C.Value4, value4);
        PutIfSet(json, C.PaidAmount, paidAmount);
        PutIfSet(json, C.PaidBalance, paidBalance);
        PutIfSet(json, C.FreeAmount, freeAmount);
        PutIfSet(json, C.FreeBalance, freeBalance);
        WriteTaxonomy(json, taxonomy);
        return true;
    }
}
