/*
 * Declares the calls that report messages, clicks, social actions, goods, economy changes and
 * payments, with bodies only for overloads that can be reduced to another one. The overloads with
 * player ids drop those ids and call the abstract form, so a service without player ids still
 * answers both. The economy overload with fractional amounts converts them and calls the
 * whole-number form. PlayerIdTrackServiceBase reverses the first of these directions; a derived
 * class must not leave the two members of a pair calling each other.
 */
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Track;

// The classic calls of messages, social actions, goods, economy and payments.
public abstract partial class TrackServiceBase
{
    /// <summary>
    /// The overload with toPidList ends up here unless a derived class overrides it, so this is the
    /// one form of the pair that a service must implement.
    /// </summary>
    public abstract Task<Result> LogMessageSendKey(
        string? sendKey, string? status, Yelmid[]? toYelmidList = null, DateTime? clientDeviceTs = null);

    /// <summary>
    /// toPidList is left out of the call, so a service that sends player ids has to override this
    /// overload. The four arguments passed on bind to the abstract form, since this one requires
    /// five.
    /// </summary>
    public virtual Task<Result> LogMessageSendKey(
        string? sendKey, string? status, Yelmid[]? toYelmidList, DateTime? clientDeviceTs, Pid[]? toPidList) =>
        LogMessageSendKey(sendKey, status, toYelmidList, clientDeviceTs);

    public abstract Task<Result> LogMessage(
        Yelmid[]? toYelmidList, string? channel, string? sendKey = null, string? overrideKey1 = null,
        string? overrideKey2 = null, string? overrideKey3 = null, string? overrideKey4 = null,
        string? overrideKey5 = null, DateTime? overrideFromTime = null, int? overrideExternalSendId = null,
        Taxonomy? overrideTaxonomy = null, ClientId? overrideToClientId = null, int? overrideToGameId = null,
        Snid? overrideToSnid = null, string? status = null);

    /// <summary>
    /// Fifteen of the seventeen arguments are passed on; fromPlayerId and targetPlayerIds end here.
    /// No parameter has a default, which keeps shorter calls on the abstract form.
    /// </summary>
    public virtual Task<Result> LogMessage(
        Yelmid[]? toYelmidList, string? channel, string? sendKey, string? overrideKey1, string? overrideKey2,
        string? overrideKey3, string? overrideKey4, string? overrideKey5, DateTime? overrideFromTime,
        int? overrideExternalSendId, Taxonomy? overrideTaxonomy, ClientId? overrideToClientId,
        int? overrideToGameId, Snid? overrideToSnid, string? status, Pid? fromPlayerId, Pid[]? targetPlayerIds) =>
        LogMessage(
            toYelmidList, channel, sendKey, overrideKey1, overrideKey2, overrideKey3, overrideKey4, overrideKey5,
            overrideFromTime, overrideExternalSendId, overrideTaxonomy, overrideToClientId, overrideToGameId,
            overrideToSnid, status);

    /// <summary>
    /// Has no counterpart with player ids, so PlayerIdTrackServiceBase does not forward it and a
    /// concrete service implements it directly. sendKey must be given, though it may be null; in
    /// LogMessageClick it can be left out.
    /// </summary>
    public abstract Task<Result> LogMessageClickSendKey(
        string? sendKey, string? clickType1 = null, string? clickType2 = null, string? clickType3 = null,
        Snid? sendPrimarySnid = null, Yelmid? sendPrimaryYelmid = null, DateTime? clientDeviceTs = null);

    public abstract Task<Result> LogMessageClick(
        string? sendKey = null, string? overrideChannel = null, string? overrideKey1 = null,
        string? overrideKey2 = null, string? overrideKey3 = null, string? overrideKey4 = null,
        string? overrideKey5 = null, string? clickType1 = null, string? clickType2 = null,
        string? clickType3 = null, Taxonomy? overrideTaxonomy = null, int? overrideExternalSendId = null,
        Snid? overrideFromSnid = null, Yelmid? overrideFromYelmid = null, Snid? sendPrimarySnid = null,
        Yelmid? sendPrimaryYelmid = null, DateTime? clientDeviceTs = null);

    /// <summary>
    /// targetPlayerId and sendPlayerId stop here, while the account ids in overrideFromYelmid and
    /// sendPrimaryYelmid still go through.
    /// </summary>
    public virtual Task<Result> LogMessageClick(
        string? sendKey, string? overrideChannel, string? overrideKey1, string? overrideKey2, string? overrideKey3,
        string? overrideKey4, string? overrideKey5, string? clickType1, string? clickType2, string? clickType3,
        Taxonomy? overrideTaxonomy, int? overrideExternalSendId, Snid? overrideFromSnid, Yelmid? overrideFromYelmid,
        Snid? sendPrimarySnid, Yelmid? sendPrimaryYelmid, DateTime? clientDeviceTs, Pid? targetPlayerId,
        Pid? sendPlayerId) =>
        LogMessageClick(
            sendKey, overrideChannel, overrideKey1, overrideKey2, overrideKey3, overrideKey4, overrideKey5,
            clickType1, clickType2, clickType3, overrideTaxonomy, overrideExternalSendId, overrideFromSnid,
            overrideFromYelmid, sendPrimarySnid, sendPrimaryYelmid, clientDeviceTs);

    public abstract Task<Result> LogSocial(
        string? action, Yelmid[]? targetYelmidList, Taxonomy? taxonomy = null, string? actionObject = null,
        int? amount = null, string? attribute1 = null, bool? sampleByUser = null, double? sampleRate = null,
        ClientId? targetClientId = null, int? targetGameId = null, Snid? targetSnid = null,
        DateTime? clientDeviceTs = null);

    /// <summary>
    /// A caller that names its targets only in targetPlayerIds reaches the abstract form with a
    /// null targetYelmidList, so a service that works with player ids overrides this overload.
    /// </summary>
    public virtual Task<Result> LogSocial(
        string? action, Yelmid[]? targetYelmidList, Taxonomy? taxonomy, string? actionObject, int? amount,
        string? attribute1, bool? sampleByUser, double? sampleRate, ClientId? targetClientId, int? targetGameId,
        Snid? targetSnid, DateTime? clientDeviceTs, Pid[]? targetPlayerIds) =>
        LogSocial(
            action, targetYelmidList, taxonomy, actionObject, amount, attribute1, sampleByUser, sampleRate,
            targetClientId, targetGameId, targetSnid, clientDeviceTs);

    /// <summary>
    /// The nullable amounts let an implementation tell a value that was left out (null) from a
    /// zero. goodsType and goodsSubtype have no default, so the caller must choose both.
    /// </summary>
    public abstract Task<Result> LogGoodsPurchase(
        string? goodsName, GoodsType goodsType, GoodsSubtype goodsSubtype, Taxonomy? taxonomy = null,
        double? amount1 = null, double? totalAmount = null, string? currency1 = null, string? currency2 = null,
        string? currency3 = null, string? currency4 = null, string? currencyFlow = null, double? value1 = null,
        double? value2 = null, double? value3 = null, double? value4 = null, double? paidAmount = null,
        double? paidBalance = null, double? freeAmount = null, double? freeBalance = null,
        double? sampleRate = null, string? itemCode = null, string? imageUrl = null,
        DateTime? clientDeviceTs = null);

    /// <summary>
    /// The tail differs from LogGoodsPurchase: useType stands where that call has itemCode and
    /// imageUrl. A positional string after sampleRate therefore means something else here, and
    /// named arguments avoid a mix-up.
    /// </summary>
    public abstract Task<Result> LogGoodsUse(
        string? goodsName, GoodsType goodsType, GoodsSubtype goodsSubtype, Taxonomy? taxonomy = null,
        double? amount1 = null, double? totalAmount = null, string? currency1 = null, string? currency2 = null,
        string? currency3 = null, string? currency4 = null, string? currencyFlow = null, double? value1 = null,
        double? value2 = null, double? value3 = null, double? value4 = null, double? paidAmount = null,
        double? paidBalance = null, double? freeAmount = null, double? freeBalance = null,
        double? sampleRate = null, string? useType = null, DateTime? clientDeviceTs = null);

    /// <summary>
    /// A short call such as LogEconomy(5, "a") can bind only here, because the fractional overload
    /// requires eleven arguments. With all arguments given, whole numbers still prefer this form
    /// and a single double among the amounts selects the other. That preference also brings the
    /// fractional overload's converted call here instead of back to itself.
    /// </summary>
    public abstract Task<Result> LogEconomy(
        int amount1, string? currency1, Taxonomy? taxonomy = null, string? currency2 = null,
        string? currency3 = null, string? currency4 = null, string? currencyFlow = null, int? amount2 = null,
        int? amount3 = null, int? amount4 = null, int? totalAmount = null, DateTime? clientDeviceTs = null);

    /// <summary>Amounts are cut toward zero to whole numbers; absent ones stay absent.</summary>
    public virtual Task<Result> LogEconomy(
        double amount1, string? currency1, Taxonomy? taxonomy, string? currency2, string? currency3,
        string? currency4, string? currencyFlow, double? amount2, double? amount3, double? amount4,
        double? totalAmount, DateTime? clientDeviceTs = null) =>
        LogEconomy(
            (int)amount1, currency1, taxonomy, currency2, currency3, currency4, currencyFlow, Truncate(amount2),
            Truncate(amount3), Truncate(amount4), Truncate(totalAmount), clientDeviceTs);

    /// <summary>
    /// There is no fractional overload as for LogEconomy, so a caller that holds a double must
    /// convert it first and decide how to round.
    /// </summary>
    public abstract Task<Result> LogPayment(
        int amount1, string? currency1, Provider provider, string? transId = null, string? status = null,
        string? kingdom = null, string? phylum = null, int? amount2 = null, DateTime? clientDeviceTs = null);

    /// <summary>
    /// Returning int? keeps a missing amount from turning into 0. The cast does not round to the
    /// nearest number: 2.9 gives 2, -2.9 gives -2 and 0.5 gives 0. The amount must fit in an int,
    /// as an unchecked cast has no defined result outside that range.
    /// </summary>
    private static int? Truncate(double? amount) => amount.HasValue ? (int)amount.Value : null;
}
