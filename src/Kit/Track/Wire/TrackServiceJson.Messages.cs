/*
 * Hands typed tracking calls to Direct, along with a TrackApi value, a "/track/..." path and a
 * lambda that has TrackUtils write the arguments into the request body. The four message calls
 * also pass HasUserAuth as a check and an after callback that adds members about the user; three
 * of them turn the standard members off and name their own set there. The social, goods, economy
 * and payment calls leave those options at their defaults. The shared serviceClient supplies the
 * session's player and the authentication state, both read when the delegates run and not when the
 * call is made.
 */
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Track;

// The direct calls of messages, social actions, goods, economy and payments.
public partial class TrackServiceJson
{
    /// <summary>
    /// With the standard members off, the after callback names the sender's members itself. It has
    /// no PutYelmid, which LogMessage does have, so the two lists are not interchangeable.
    /// </summary>
    public override Task<Result> LogMessageSendKey(string? sendKey, string? status, Yelmid[]? toYelmidList, DateTime? clientDeviceTs, Pid[]? toPidList) =>
        Direct(
            TrackApi.LogMessageSendKey,
            "/track/logMessageSendKey",
            r => TrackUtils.WriteMessageSendKey(r, sendKey, status, toYelmidList, clientDeviceTs, toPidList),
            HasUserAuth,
            standardMembers: false,
            after: r =>
            {
                PutClientId(r);
                // PutPrimary takes the JSON names from its caller because the role changes: the
                // primary user is the sender here, under "from" names, and the target in the click
                // calls, under "target" names.
                PutPrimary(r, "fromPrimarySn", "fromPrimaryYelmid");
                PutOverrideSnid(r);
            });

    /// <summary>
    /// An explicit fromPlayerId wins, otherwise the session's player stands in: with 7 given and 42
    /// in the session, 7 is written; with null given, 42. Without a session null goes on to
    /// WriteMessage. The session may be missing, but serviceClient must be set by the time the
    /// lambda runs, since it is dereferenced directly.
    /// </summary>
    public override Task<Result> LogMessage(
        Yelmid[]? toYelmidList, string? channel, string? sendKey, string? overrideKey1, string? overrideKey2, string? overrideKey3,
        string? overrideKey4, string? overrideKey5, DateTime? overrideFromTime, int? overrideExternalSendId, Taxonomy? overrideTaxonomy,
        ClientId? overrideToClientId, int? overrideToGameId, Snid? overrideToSnid, string? status, Pid? fromPlayerId,
        Pid[]? targetPlayerIds) =>
        Direct(
            TrackApi.LogMessage,
            "/track/logMessage",
            r => TrackUtils.WriteMessage(
                r, toYelmidList, channel, sendKey, overrideKey1, overrideKey2, overrideKey3, overrideKey4, overrideKey5, overrideFromTime,
                overrideExternalSendId, overrideTaxonomy, overrideToClientId, overrideToGameId, overrideToSnid, status,
                fromPlayerId ?? serviceClient!.Session?.PlayerId, targetPlayerIds),
            HasUserAuth,
            standardMembers: false,
            after: r =>
            {
                PutYelmid(r);
                PutClientId(r);
                PutOverrideSnid(r);
                PutPrimary(r, "fromPrimarySn", "fromPrimaryYelmid");
            });

    /// <summary>
    /// The standard members stay at Direct's default here, so the callback adds just the primary
    /// pair. That pair describes the target of the message, while sendPrimarySnid and
    /// sendPrimaryYelmid come from the caller and are handed to the writer.
    /// </summary>
    public override Task<Result> LogMessageClickSendKey(
        string? sendKey, string? clickType1 = null, string? clickType2 = null, string? clickType3 = null, Snid? sendPrimarySnid = null,
        Yelmid? sendPrimaryYelmid = null, DateTime? clientDeviceTs = null) =>
        Direct(
            TrackApi.LogMessageClickSendKey,
            "/track/logMessageClickSendKey",
            r => TrackUtils.WriteMessageClickSendKey(r, sendKey, clickType1, clickType2, clickType3, sendPrimarySnid, sendPrimaryYelmid, clientDeviceTs),
            HasUserAuth,
            after: r => PutPrimary(r, "targetPrimarySn", "targetPrimaryYelmid"));

    /// <summary>
    /// The session's player stands in for a missing targetPlayerId, the mirror of LogMessage, where
    /// it stands in for the sender. sendPlayerId has no such fallback and is passed on as given,
    /// null included, so the sender is not mistaken for the current player.
    /// </summary>
    public override Task<Result> LogMessageClick(
        string? sendKey, string? overrideChannel, string? overrideKey1, string? overrideKey2, string? overrideKey3, string? overrideKey4,
        string? overrideKey5, string? clickType1, string? clickType2, string? clickType3, Taxonomy? overrideTaxonomy,
        int? overrideExternalSendId, Snid? overrideFromSnid, Yelmid? overrideFromYelmid, Snid? sendPrimarySnid,
        Yelmid? sendPrimaryYelmid, DateTime? clientDeviceTs, Pid? targetPlayerId, Pid? sendPlayerId) =>
        Direct(
            TrackApi.LogMessageClick,
            "/track/logMessageClick",
            r => TrackUtils.WriteMessageClick(
                r, sendKey, overrideChannel, overrideKey1, overrideKey2, overrideKey3, overrideKey4, overrideKey5, clickType1, clickType2,
                clickType3, overrideTaxonomy, overrideExternalSendId, overrideFromSnid, overrideFromYelmid, sendPrimarySnid,
                sendPrimaryYelmid, clientDeviceTs, targetPlayerId ?? serviceClient!.Session?.PlayerId, sendPlayerId),
            HasUserAuth,
            standardMembers: false,
            after: r =>
            {
                // The same three members as in LogMessage, plus the primary pair under its target
                // names; the standard members are off, so a member dropped from this list is not
                // made up for by them.
                PutOverrideSnid(r);
                PutYelmid(r);
                PutClientId(r);
                PutPrimary(r, "targetPrimarySn", "targetPrimaryYelmid");
            });

    /// <summary>
    /// Passes no authentication check and no after callback, unlike the message calls. The target
    /// lists go to the writer as they came, null included.
    /// </summary>
    public override Task<Result> LogSocial(
        string? action, Yelmid[]? targetYelmidList, Taxonomy? taxonomy, string? actionObject, int? amount, string? attribute1,
        bool? sampleByUser, double? sampleRate, ClientId? targetClientId, int? targetGameId, Snid? targetSnid,
        DateTime? clientDeviceTs, Pid[]? targetPlayerIds) =>
        Direct(TrackApi.LogSocial, "/track/logSocial", r => TrackUtils.WriteSocial(
            r, action, targetYelmidList, taxonomy, actionObject, amount, attribute1, sampleByUser, sampleRate, targetClientId,
            targetGameId, targetSnid, clientDeviceTs, targetPlayerIds));

    /// <summary>
    /// The arguments are passed by position, and long runs share one type: paidAmount, paidBalance,
    /// freeAmount and freeBalance are four double? values in a row. Swapping two of them still
    /// compiles and sends wrong figures, so keep this order in step with WriteGoodsPurchase.
    /// </summary>
    public override Task<Result> LogGoodsPurchase(
        string? goodsName, GoodsType goodsType, GoodsSubtype goodsSubtype, Taxonomy? taxonomy = null, double? amount1 = null,
        double? totalAmount = null, string? currency1 = null, string? currency2 = null, string? currency3 = null,
        string? currency4 = null, string? currencyFlow = null, double? value1 = null, double? value2 = null, double? value3 = null,
        double? value4 = null, double? paidAmount = null, double? paidBalance = null, double? freeAmount = null,
        double? freeBalance = null, double? sampleRate = null, string? itemCode = null, string? imageUrl = null,
        DateTime? clientDeviceTs = null) =>
        Direct(TrackApi.LogGoodsPurchase, "/track/logGoodsPurchase", r => TrackUtils.WriteGoodsPurchase(
            r, goodsName, goodsType, goodsSubtype, taxonomy, amount1, totalAmount, currency1, currency2, currency3, currency4,
            currencyFlow, value1, value2, value3, value4, paidAmount, paidBalance, freeAmount, freeBalance, sampleRate, itemCode,
            imageUrl, clientDeviceTs));

    /// <summary>
    /// Matches LogGoodsPurchase up to sampleRate, then takes useType where that one takes itemCode
    /// and imageUrl. Both are strings by position, so a call copied from one to the other needs its
    /// tail checked.
    /// </summary>
    public override Task<Result> LogGoodsUse(
        string? goodsName, GoodsType goodsType, GoodsSubtype goodsSubtype, Taxonomy? taxonomy = null, double? amount1 = null,
        double? totalAmount = null, string? currency1 = null, string? currency2 = null, string? currency3 = null,
        string? currency4 = null, string? currencyFlow = null, double? value1 = null, double? value2 = null, double? value3 = null,
        double? value4 = null, double? paidAmount = null, double? paidBalance = null, double? freeAmount = null,
        double? freeBalance = null, double? sampleRate = null, string? useType = null, DateTime? clientDeviceTs = null) =>
        Direct(TrackApi.LogGoodsUse, "/track/logGoodsUse", r => TrackUtils.WriteGoodsUse(
            r, goodsName, goodsType, goodsSubtype, taxonomy, amount1, totalAmount, currency1, currency2, currency3, currency4,
            currencyFlow, value1, value2, value3, value4, paidAmount, paidBalance, freeAmount, freeBalance, sampleRate, useType,
            clientDeviceTs));

    /// <summary>Whole amounts are sent as the floating form sends them.</summary>
    public override Task<Result> LogEconomy(
        int amount1, string? currency1, Taxonomy? taxonomy = null, string? currency2 = null, string? currency3 = null,
        string? currency4 = null, string? currencyFlow = null, int? amount2 = null, int? amount3 = null, int? amount4 = null,
        int? totalAmount = null, DateTime? clientDeviceTs = null) =>
        LogEconomy(
            (double)amount1, currency1, taxonomy, currency2, currency3, currency4, currencyFlow, amount2, amount3, amount4,
            totalAmount, clientDeviceTs);

    /// <summary>
    /// The whole-number overload ends here: its cast of amount1 to double is what selects this
    /// method, and without the cast that overload would call itself without end. Its optional
    /// amounts widen by themselves, so 5 arrives as 5.0 and null stays null. The parameters from
    /// taxonomy to totalAmount have no defaults here, so a short call such as one with 5 and a
    /// currency binds to the whole-number form.
    /// </summary>
    public override Task<Result> LogEconomy(
        double amount1, string? currency1, Taxonomy? taxonomy, string? currency2, string? currency3, string? currency4,
        string? currencyFlow, double? amount2, double? amount3, double? amount4, double? totalAmount, DateTime? clientDeviceTs = null) =>
        Direct(TrackApi.LogEconomy, "/track/logEconomy", r => TrackUtils.WriteEconomy(
            r, amount1, currency1, taxonomy, currency2, currency3, currency4, currencyFlow, amount2, amount3, amount4, totalAmount, clientDeviceTs));

    /// <summary>
    /// Amounts stay whole numbers on the way to the writer, unlike in LogEconomy, where they are
    /// widened to double. A missing amount2 is passed as null, not as zero.
    /// </summary>
    public override Task<Result> LogPayment(
        int amount1, string? currency1, Provider provider, string? transId = null, string? status = null, string? kingdom = null,
        string? phylum = null, int? amount2 = null, DateTime? clientDeviceTs = null) =>
        Direct(TrackApi.LogPayment, "/track/logPayment", r => TrackUtils.WritePayment(r, amount1, currency1, provider, transId, status, kingdom, phylum, amount2, clientDeviceTs));

    /// <summary>
    /// Comparing with true folds three cases into two: a missing client yields null, which counts
    /// as not authenticated just like false. It is passed to Direct as a delegate, so the state is
    /// read when Direct invokes it.
    /// </summary>
    private bool HasUserAuth() => Preconditions.True(serviceClient?.HasUserAuth == true, "serviceClient.HasUserAuth");
}
