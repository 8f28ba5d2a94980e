/*
 * Queues the calls about messages, social actions, goods, economy and payments, by two routes. All
 * but two methods go straight to QueueCall and have their answer at once. LogMessage and
 * LogMessageClick first go through AfterReady, which waits for the service client, settles the
 * player id and then runs a lambda that ends in QueueCall. Those two can therefore be queued later
 * than they were called: a payment logged just after a message may enter the queue before it.
 */
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Track;

// The classic calls of messages, social actions, goods, economy and payments.
public partial class BatchedTrackService
{
    /// <summary>
    /// Does not wait for the service client, because no player id has to be filled in: toPidList
    /// may be null and is passed on that way.
    /// </summary>
    public override Task<Result> LogMessageSendKey(string? sendKey, string? status, Yelmid[]? toYelmidList, DateTime? clientDeviceTs, Pid[]? toPidList) =>
        QueueCall(f => f.CreateMessageSendKeyTrack(sendKey, status, toYelmidList, clientDeviceTs, toPidList));

    /// <summary>Waits for the service client to be ready; a missing sender is then the session's player.</summary>
    public override Task<Result> LogMessage(
        Yelmid[]? toYelmidList, string? channel, string? sendKey, string? overrideKey1, string? overrideKey2, string? overrideKey3,
        string? overrideKey4, string? overrideKey5, DateTime? overrideFromTime, int? overrideExternalSendId, Taxonomy? overrideTaxonomy,
        ClientId? overrideToClientId, int? overrideToGameId, Snid? overrideToSnid, string? status, Pid? fromPlayerId,
        Pid[]? targetPlayerIds) =>
        AfterReady(fromPlayerId, sender => QueueCall(f => f.CreateMessageTrack(
            toYelmidList, channel, sendKey, overrideKey1, overrideKey2, overrideKey3, overrideKey4, overrideKey5, overrideFromTime,
            overrideExternalSendId, overrideTaxonomy, overrideToClientId, overrideToGameId, overrideToSnid, status, sender,
            targetPlayerIds)));

    /// <summary>
    /// Has no player id parameter at all, so it needs no session and skips the wait that
    /// LogMessageClick makes.
    /// </summary>
    public override Task<Result> LogMessageClickSendKey(
        string? sendKey, string? clickType1 = null, string? clickType2 = null, string? clickType3 = null, Snid? sendPrimarySnid = null,
        Yelmid? sendPrimaryYelmid = null, DateTime? clientDeviceTs = null) =>
        QueueCall(f => f.CreateMessageClickSendKeyTrack(sendKey, clickType1, clickType2, clickType3, sendPrimarySnid, sendPrimaryYelmid, clientDeviceTs));

    /// <summary>Waits for the service client to be ready; a missing receiver is then the session's player.</summary>
    public override Task<Result> LogMessageClick(
        string? sendKey, string? overrideChannel, string? overrideKey1, string? overrideKey2, string? overrideKey3, string? overrideKey4,
        string? overrideKey5, string? clickType1, string? clickType2, string? clickType3, Taxonomy? overrideTaxonomy,
        int? overrideExternalSendId, Snid? overrideFromSnid, Yelmid? overrideFromYelmid, Snid? sendPrimarySnid,
        Yelmid? sendPrimaryYelmid, DateTime? clientDeviceTs, Pid? targetPlayerId, Pid? sendPlayerId) =>
        AfterReady(targetPlayerId, receiver => QueueCall(f => f.CreateMessageClickTrack(
            sendKey, overrideChannel, overrideKey1, overrideKey2, overrideKey3, overrideKey4, overrideKey5, clickType1, clickType2,
            clickType3, overrideTaxonomy, overrideExternalSendId, overrideFromSnid, overrideFromYelmid, sendPrimarySnid,
            sendPrimaryYelmid, clientDeviceTs, receiver, sendPlayerId)));

    /// <summary>
    /// Targets may be given by Yelmid, by player id or both, and neither list is completed from the
    /// session. The player ids come last, after the time stamp.
    /// </summary>
    public override Task<Result> LogSocial(
        string? action, Yelmid[]? targetYelmidList, Taxonomy? taxonomy, string? actionObject, int? amount, string? attribute1,
        bool? sampleByUser, double? sampleRate, ClientId? targetClientId, int? targetGameId, Snid? targetSnid,
        DateTime? clientDeviceTs, Pid[]? targetPlayerIds) =>
        QueueCall(f => f.CreateSocialTrack(
            action, targetYelmidList, taxonomy, actionObject, amount, attribute1, sampleByUser, sampleRate, targetClientId,
            targetGameId, targetSnid, clientDeviceTs, targetPlayerIds));

    /// <summary>
    /// Long runs of double? and string? arguments are passed by position, so a swapped pair
    /// compiles and would mix up amounts unnoticed. The order matches LogGoodsUse up to sampleRate;
    /// after that this call has itemCode and imageUrl.
    /// </summary>
    public override Task<Result> LogGoodsPurchase(
        string? goodsName, GoodsType goodsType, GoodsSubtype goodsSubtype, Taxonomy? taxonomy = null, double? amount1 = null,
        double? totalAmount = null, string? currency1 = null, string? currency2 = null, string? currency3 = null,
        string? currency4 = null, string? currencyFlow = null, double? value1 = null, double? value2 = null, double? value3 = null,
        double? value4 = null, double? paidAmount = null, double? paidBalance = null, double? freeAmount = null,
        double? freeBalance = null, double? sampleRate = null, string? itemCode = null, string? imageUrl = null,
        DateTime? clientDeviceTs = null) =>
        QueueCall(f => f.CreateGoodsPurchaseTrack(
            goodsName, goodsType, goodsSubtype, taxonomy, amount1, totalAmount, currency1, currency2, currency3, currency4,
            currencyFlow, value1, value2, value3, value4, paidAmount, paidBalance, freeAmount, freeBalance, sampleRate, itemCode,
            imageUrl, clientDeviceTs));

    /// <summary>
    /// Ends in useType where the purchase call has itemCode and imageUrl, so the two argument lists
    /// cannot be copied over each other whole.
    /// </summary>
    public override Task<Result> LogGoodsUse(
        string? goodsName, GoodsType goodsType, GoodsSubtype goodsSubtype, Taxonomy? taxonomy = null, double? amount1 = null,
        double? totalAmount = null, string? currency1 = null, string? currency2 = null, string? currency3 = null,
        string? currency4 = null, string? currencyFlow = null, double? value1 = null, double? value2 = null, double? value3 = null,
        double? value4 = null, double? paidAmount = null, double? paidBalance = null, double? freeAmount = null,
        double? freeBalance = null, double? sampleRate = null, string? useType = null, DateTime? clientDeviceTs = null) =>
        QueueCall(f => f.CreateGoodsUseTrack(
            goodsName, goodsType, goodsSubtype, taxonomy, amount1, totalAmount, currency1, currency2, currency3, currency4,
            currencyFlow, value1, value2, value3, value4, paidAmount, paidBalance, freeAmount, freeBalance, sampleRate, useType,
            clientDeviceTs));

    /// <summary>
    /// Whole amounts bind here: LogEconomy(5, "gold") picks this overload, and the amounts reach
    /// the factory as int values.
    /// </summary>
    public override Task<Result> LogEconomy(
        int amount1, string? currency1, Taxonomy? taxonomy = null, string? currency2 = null, string? currency3 = null,
        string? currency4 = null, string? currencyFlow = null, int? amount2 = null, int? amount3 = null, int? amount4 = null,
        int? totalAmount = null, DateTime? clientDeviceTs = null) =>
        QueueCall(f => f.CreateEconomyTrack(
            amount1, currency1, taxonomy, currency2, currency3, currency4, currencyFlow, amount2, amount3, amount4, totalAmount, clientDeviceTs));

    /// <summary>
    /// For fractional amounts. Only clientDeviceTs may be left out, so a short call such as
    /// LogEconomy(2.5, "gold") does not fit this overload; the optional values must be written out,
    /// as null if unknown.
    /// </summary>
    public override Task<Result> LogEconomy(
        double amount1, string? currency1, Taxonomy? taxonomy, string? currency2, string? currency3, string? currency4,
        string? currencyFlow, double? amount2, double? amount3, double? amount4, double? totalAmount, DateTime? clientDeviceTs = null) =>
        QueueCall(f => f.CreateEconomyTrack(
            amount1, currency1, taxonomy, currency2, currency3, currency4, currencyFlow, amount2, amount3, amount4, totalAmount, clientDeviceTs));

    /// <summary>
    /// Takes kingdom and phylum as two plain strings, where the other calls with a classification
    /// take a Taxonomy.
    /// </summary>
    public override Task<Result> LogPayment(
        int amount1, string? currency1, Provider provider, string? transId = null, string? status = null, string? kingdom = null,
        string? phylum = null, int? amount2 = null, DateTime? clientDeviceTs = null) =>
        QueueCall(f => f.CreatePaymentTrack(amount1, currency1, provider, transId, status, kingdom, phylum, amount2, clientDeviceTs));

    // The two message calls wait for the service client; a missing player id is then the session's, and
    // without a session there is none to take. The continuation does not look at the disposed flag again.
    private Task<Result> AfterReady(Pid? given, Func<Pid, Task<Result>> queue)
    {
        // Checked before the wait, so a disposed service does not ask the client to get ready.
        // Both callers pass a lambda that ends in QueueCall, which tests the flag again; a service
        // disposed during the wait thus queues nothing.
        if (!Preconditions.False(disposed, "disposed"))
        {
            return serviceDisposedTask;
        }

        try
        {
            // A client that returns no task counts as ready. The wait happens even when the caller
            // gave a player id.
            var ready = serviceClient!.WaitForReady() ?? Task.CompletedTask;
            // The session is read after the wait, so the player is the one of that moment, not of
            // the call. A given id wins: with given 7 and session player 9, 7 is used; with none
            // given, 9. With neither, nothing is queued and the precondition failure is answered.
            return ready.CallbackOrForwardErrors(_ =>
                (given ?? serviceClient.Session?.PlayerId) is { } playerId ? queue(playerId) : preconditionFailedTask);
        }
        catch (Exception)
        {
            // Covers only what is thrown before this method returns, such as a failure to start
            // the wait; what goes wrong later shows in the returned task.
            return Task.FromResult(Result.Error(null, ServiceExceptionText));
        }
    }
}
