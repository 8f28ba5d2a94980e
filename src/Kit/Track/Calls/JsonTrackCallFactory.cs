/*
 * Turns typed tracking arguments, or a stored record, into JsonTrackCall objects. A Create method
 * gives Make a lambda around one TrackUtils writer and the TrackApi value that names the call
 * type; Make runs the lambda and wraps the filled fragment. The FromString forms use no writer and
 * pass their text through Stored. The two paths fail differently: a refused Create returns null,
 * while a refused stored record returns a call whose IsValid is false, so callers must allow for
 * both. The class has no fields, so its methods can be called in any order.
 */
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.JsonUtil;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Track;

/// <summary>
/// The factory of JSON calls: each call's record is written by <see cref="TrackUtils"/> into a fresh compact
/// fragment. The forms without player ids call the forms with them, so no argument is lost on the way.
/// </summary>
public sealed class JsonTrackCallFactory : TrackCallFactoryBase
{
    /// <summary>A stored record back as a call; text the JSON check refuses comes back as an invalid call.</summary>
    public override TrackCallBase? FromString(string? source, string? type, TrackCallTag tag) =>
        new JsonTrackCall(Stored(source), type, tag);

    /// <summary>
    /// The batch id and index are checked after the record itself. An empty batchUuid or an index
    /// of -1 therefore leaves BatchUuid and BatchIndex unset, but a good record still gives a valid
    /// call; index 0 is accepted.
    /// </summary>
    public override TrackCallBase? FromString(
        string? source, string? type, string? batchUuid, int batchIndex, TrackCallTag tag) =>
        new JsonTrackCall(Stored(source), type, batchUuid, batchIndex, tag);

    /// <summary>
    /// Default values are bound at compile time from the type the caller's variable has. A caller
    /// holding a TrackCallFactoryBase gets the defaults declared there, so a default changed only
    /// here does not reach it.
    /// </summary>
    public override TrackCallBase? CreateAppFriendTrack(
        AppFriendAction action, Taxonomy? taxonomy, Yelmid[]? friendYelmidList, int? friendGameId = null,
        DateTime? clientDeviceTs = null, Pid[]? friendPlayerIds = null) =>
        Make(
            json => TrackUtils.WriteAppFriend(json, action, taxonomy, friendYelmidList, friendGameId, clientDeviceTs,
            friendPlayerIds), TrackApi.LogAppFriend);

    /// <summary>
    /// The value arguments change type along the row: value1 and value4 are text, value2 and value3
    /// are whole numbers. An absent one goes to the writer as null, which is distinct from 0.
    /// </summary>
    public override TrackCallBase? CreateAssociateTrack(
        string? attribute, string? value1, Taxonomy? taxonomy = null, long? value2 = null, long? value3 = null,
        string? value4 = null, DateTime? clientDeviceTs = null, Snid? overrideSnid = null, Yelmid? yelmid = null) =>
        Make(
            json => TrackUtils.WriteAssociate(json, attribute, value1, taxonomy, value2, value3, value4,
            clientDeviceTs, overrideSnid, yelmid), TrackApi.LogAssociate);

    /// <summary>
    /// Four of the optional arguments are plain strings, so swapping authFlow, ip or sessionId
    /// still compiles; the lambda must keep the order of the writer's parameters.
    /// </summary>
    public override TrackCallBase? CreateAuthTrack(
        string? authFlow = null, DateTime? authTime = null, string? ip = null, bool? ssoStatus = null,
        Snuid? connectedSnUid = null, Snid? connectedSnid = null, Yelmid? connectedYelmid = null,
        string? sessionId = null, DateTime? clientDeviceTs = null) =>
        Make(
            json => TrackUtils.WriteAuth(json, authFlow, authTime, ip, ssoStatus, connectedSnUid, connectedSnid,
            connectedYelmid, sessionId, clientDeviceTs), TrackApi.LogAuth);

    /// <summary>
    /// A null value is passed on as null and not turned into 0 or 1 here, so what an absent count
    /// means is up to TrackUtils.WriteCount.
    /// </summary>
    public override TrackCallBase? CreateCountTrack(
        string? counter, long? value = null, Taxonomy? taxonomy = null, string? attribute = null,
        bool? sampleByUser = null, double? sampleRate = null, DateTime? overrideFromTime = null,
        string? overrideAppId = null) =>
        Make(
            json => TrackUtils.WriteCount(json, counter, value, taxonomy, attribute, sampleByUser, sampleRate,
            overrideFromTime, overrideAppId), TrackApi.LogCount);

    /// <summary>
    /// Either array may be null, and stringValues may also hold null entries; they reach the writer
    /// as they are, without being filtered or compacted here, so positions are kept.
    /// </summary>
    public override TrackCallBase? CreateCountDetailTrack(
        string?[]? stringValues = null, int[]? numberValues = null, bool? sampleByUser = null,
        double? sampleRate = null, DateTime? clientDeviceTs = null) =>
        Make(
            json => TrackUtils.WriteCountDetail(json, stringValues, numberValues, sampleByUser, sampleRate,
            clientDeviceTs), TrackApi.LogCountDetail);

    /// <summary>
    /// The optional ages come as ageMax and then ageMin, both int?, so a swap compiles unnoticed.
    /// The required age is a plain int and cannot be left out, whereas the required strings can be
    /// passed as null.
    /// </summary>
    public override TrackCallBase? CreateDemographicTrack(
        int age, string? firstName, string? lastName, string? userName, Gender gender, string? email, string? locale,
        string? timezone, int? ageMax = null, int? ageMin = null, DateTime? birthdate = null, string? city = null,
        string? state = null, string? country = null, string? zip = null, string? ip = null,
        string? ipCountry = null, string? phone = null, string? pictureUrl = null, bool? emailStatus = null,
        string? education = null, DateTime? clientDeviceTs = null) =>
        Make(
            json => TrackUtils.WriteDemographic(json, age, firstName, lastName, userName, gender, email, locale,
            timezone, ageMax, ageMin, birthdate, city, state, country, zip, ip, ipCountry, phone, pictureUrl,
            emailStatus, education, clientDeviceTs), TrackApi.LogDemographic);

    /// <summary>
    /// There is no value2 here, unlike CreateAssociateTrack: the text goes in as value and the
    /// whole number as value3. The field names in encryptFields are only handed on; this class
    /// encrypts nothing itself.
    /// </summary>
    public override TrackCallBase? CreateEncryptAssociateTrack(
        string[]? encryptFields, string? key, string? value, Taxonomy? taxonomy = null, long? value3 = null,
        string? value4 = null, DateTime? clientDeviceTs = null, Snid? overrideSnid = null, Yelmid? yelmid = null) =>
        Make(
            json => TrackUtils.WriteEncryptAssociate(json, encryptFields, key, value, taxonomy, value3, value4,
            clientDeviceTs, overrideSnid, yelmid), TrackApi.LogEncryptAssociate);

    /// <summary>
    /// Shares its arguments with CreateGoodsUseTrack up to sampleRate and then takes itemCode and
    /// imageUrl where that one takes useType. A change to the common part has to be made in both,
    /// as they call separate writers.
    /// </summary>
    public override TrackCallBase? CreateGoodsPurchaseTrack(
        string? goodsName, GoodsType goodsType, GoodsSubtype goodsSubtype, Taxonomy? taxonomy = null,
        double? amount1 = null, double? totalAmount = null, string? currency1 = null, string? currency2 = null,
        string? currency3 = null, string? currency4 = null, string? currencyFlow = null, double? value1 = null,
        double? value2 = null, double? value3 = null, double? value4 = null, double? paidAmount = null,
        double? paidBalance = null, double? freeAmount = null, double? freeBalance = null, double? sampleRate = null,
        string? itemCode = null, string? imageUrl = null, DateTime? clientDeviceTs = null) =>
        Make(
            json => TrackUtils.WriteGoodsPurchase(json, goodsName, goodsType, goodsSubtype, taxonomy, amount1,
            totalAmount, currency1, currency2, currency3, currency4, currencyFlow, value1, value2, value3, value4,
            paidAmount, paidBalance, freeAmount, freeBalance, sampleRate, itemCode, imageUrl, clientDeviceTs),
            TrackApi.LogGoodsPurchase);

    /// <summary>
    /// The amounts and values are all double?, and the four currencies are all strings, so the
    /// compiler cannot catch two of them in the wrong order; compare the lambda with the writer
    /// when adding one.
    /// </summary>
    public override TrackCallBase? CreateGoodsUseTrack(
        string? goodsName, GoodsType goodsType, GoodsSubtype goodsSubtype, Taxonomy? taxonomy = null,
        double? amount1 = null, double? totalAmount = null, string? currency1 = null, string? currency2 = null,
        string? currency3 = null, string? currency4 = null, string? currencyFlow = null, double? value1 = null,
        double? value2 = null, double? value3 = null, double? value4 = null, double? paidAmount = null,
        double? paidBalance = null, double? freeAmount = null, double? freeBalance = null, double? sampleRate = null,
        string? useType = null, DateTime? clientDeviceTs = null) =>
        Make(
            json => TrackUtils.WriteGoodsUse(json, goodsName, goodsType, goodsSubtype, taxonomy, amount1,
            totalAmount, currency1, currency2, currency3, currency4, currencyFlow, value1, value2, value3, value4,
            paidAmount, paidBalance, freeAmount, freeBalance, sampleRate, useType, clientDeviceTs),
            TrackApi.LogGoodsUse);

    /// <summary>
    /// The two trailing nulls pick the six-parameter form. With only the four named arguments the
    /// call would bind to this same method and recurse until the stack overflows.
    /// </summary>
    public override TrackCallBase? CreateInstallTrack(
        string? channel, string? sendKey = null, Taxonomy? taxonomy = null, int? externalSendId = null) =>
        CreateInstallTrack(channel, sendKey, taxonomy, externalSendId, null, null);

    /// <summary>
    /// overrideFromTime has no default, which keeps the two forms apart: up to four arguments bind
    /// to the shorter one, five or six to this one.
    /// </summary>
    public override TrackCallBase? CreateInstallTrack(
        string? channel, string? sendKey, Taxonomy? taxonomy, int? externalSendId, DateTime? overrideFromTime,
        Pid? fromPlayerId = null) =>
        Make(
            json => TrackUtils.WriteInstall(json, channel, sendKey, taxonomy, externalSendId, overrideFromTime,
            fromPlayerId), TrackApi.LogInstall);

    public override TrackCallBase? CreateInstallSendKeyTrack(
        string? sendKey, int? externalSendId = null, DateTime? clientDeviceTs = null) =>
        Make(
            json => TrackUtils.WriteInstallSendKey(json, sendKey, externalSendId, clientDeviceTs),
            TrackApi.LogInstallSendKey);

    /// <summary>
    /// isChanged has three states: true, false and null for not stated; all three reach the writer
    /// unchanged.
    /// </summary>
    public override TrackCallBase? CreateLanguageTrack(
        string? language, int? value1 = null, int? value2 = null, Taxonomy? taxonomy = null, bool? isChanged = null,
        DateTime? clientDeviceTs = null) =>
        Make(
            json => TrackUtils.WriteLanguage(json, language, value1, value2, taxonomy, isChanged, clientDeviceTs),
            TrackApi.LogLanguage);

    public override TrackCallBase? CreateLevelTrack(int level, DateTime? clientDeviceTs = null) =>
        Make(json => TrackUtils.WriteLevel(json, level, clientDeviceTs), TrackApi.LogLevel);

    /// <summary>
    /// The fifteen arguments go on with two nulls, for fromPlayerId and targetPlayerIds. The
    /// seventeen-parameter form has no defaults, so both nulls must be written out for the call to
    /// reach it.
    /// </summary>
    public override TrackCallBase? CreateMessageTrack(
        Yelmid[]? toYelmidList, string? channel, string? sendKey = null, string? overrideKey1 = null,
        string? overrideKey2 = null, string? overrideKey3 = null, string? overrideKey4 = null,
        string? overrideKey5 = null, DateTime? overrideFromTime = null, int? overrideExternalSendId = null,
        Taxonomy? overrideTaxonomy = null, ClientId? overrideToClientId = null, int? overrideToGameId = null,
        Snid? overrideToSnid = null, string? status = null) =>
        CreateMessageTrack(
            toYelmidList, channel, sendKey, overrideKey1, overrideKey2, overrideKey3, overrideKey4, overrideKey5,
            overrideFromTime, overrideExternalSendId, overrideTaxonomy, overrideToClientId, overrideToGameId,
            overrideToSnid, status, null, null);

    /// <summary>
    /// Both forms end up here, so a change to the message record needs only this lambda, while a
    /// new argument has to be added to the shorter form's call as well.
    /// </summary>
    public override TrackCallBase? CreateMessageTrack(
        Yelmid[]? toYelmidList, string? channel, string? sendKey, string? overrideKey1, string? overrideKey2,
        string? overrideKey3, string? overrideKey4, string? overrideKey5, DateTime? overrideFromTime,
        int? overrideExternalSendId, Taxonomy? overrideTaxonomy, ClientId? overrideToClientId, int? overrideToGameId,
        Snid? overrideToSnid, string? status, Pid? fromPlayerId, Pid[]? targetPlayerIds) =>
        Make(
            json => TrackUtils.WriteMessage(json, toYelmidList, channel, sendKey, overrideKey1, overrideKey2,
            overrideKey3, overrideKey4, overrideKey5, overrideFromTime, overrideExternalSendId, overrideTaxonomy,
            overrideToClientId, overrideToGameId, overrideToSnid, status, fromPlayerId, targetPlayerIds),
            TrackApi.LogMessage);

    /// <summary>
    /// Passes seventeen arguments and two nulls to the nineteen-parameter form; without the nulls
    /// this method would call itself.
    /// </summary>
    public override TrackCallBase? CreateMessageClickTrack(
        string? sendKey = null, string? overrideChannel = null, string? overrideKey1 = null,
        string? overrideKey2 = null, string? overrideKey3 = null, string? overrideKey4 = null,
        string? overrideKey5 = null, string? clickType1 = null, string? clickType2 = null, string? clickType3 = null,
        Taxonomy? overrideTaxonomy = null, int? overrideExternalSendId = null, Snid? overrideFromSnid = null,
        Yelmid? overrideFromYelmid = null, Snid? sendPrimarySnid = null, Yelmid? sendPrimaryYelmid = null,
        DateTime? clientDeviceTs = null) =>
        CreateMessageClickTrack(
            sendKey, overrideChannel, overrideKey1, overrideKey2, overrideKey3, overrideKey4, overrideKey5,
            clickType1, clickType2, clickType3, overrideTaxonomy, overrideExternalSendId, overrideFromSnid,
            overrideFromYelmid, sendPrimarySnid, sendPrimaryYelmid, clientDeviceTs, null, null);

    /// <summary>
    /// targetPlayerId and sendPlayerId are both Pid?, and so are told apart by position alone, with
    /// the target first.
    /// </summary>
    public override TrackCallBase? CreateMessageClickTrack(
        string? sendKey, string? overrideChannel, string? overrideKey1, string? overrideKey2, string? overrideKey3,
        string? overrideKey4, string? overrideKey5, string? clickType1, string? clickType2, string? clickType3,
        Taxonomy? overrideTaxonomy, int? overrideExternalSendId, Snid? overrideFromSnid, Yelmid? overrideFromYelmid,
        Snid? sendPrimarySnid, Yelmid? sendPrimaryYelmid, DateTime? clientDeviceTs, Pid? targetPlayerId,
        Pid? sendPlayerId) =>
        Make(
            json => TrackUtils.WriteMessageClick(json, sendKey, overrideChannel, overrideKey1, overrideKey2,
            overrideKey3, overrideKey4, overrideKey5, clickType1, clickType2, clickType3, overrideTaxonomy,
            overrideExternalSendId, overrideFromSnid, overrideFromYelmid, sendPrimarySnid, sendPrimaryYelmid,
            clientDeviceTs, targetPlayerId, sendPlayerId), TrackApi.LogMessageClick);

    public override TrackCallBase? CreateMessageClickSendKeyTrack(
        string? sendKey, string? clickType1 = null, string? clickType2 = null, string? clickType3 = null,
        Snid? sendPrimarySnid = null, Yelmid? sendPrimaryYelmid = null, DateTime? clientDeviceTs = null) =>
        Make(
            json => TrackUtils.WriteMessageClickSendKey(json, sendKey, clickType1, clickType2, clickType3,
            sendPrimarySnid, sendPrimaryYelmid, clientDeviceTs), TrackApi.LogMessageClickSendKey);

    /// <summary>
    /// The fifth argument, a null player list, is what selects the longer form over this one.
    /// </summary>
    public override TrackCallBase? CreateMessageSendKeyTrack(
        string? sendKey, string? status, Yelmid[]? toYelmidList = null, DateTime? clientDeviceTs = null) =>
        CreateMessageSendKeyTrack(sendKey, status, toYelmidList, clientDeviceTs, null);

    /// <summary>
    /// Recipients can come as toYelmidList, as targetPlayerIds or as both; nothing here demands
    /// one, and the writer's result decides whether a call is made.
    /// </summary>
    public override TrackCallBase? CreateMessageSendKeyTrack(
        string? sendKey, string? status, Yelmid[]? toYelmidList, DateTime? clientDeviceTs, Pid[]? targetPlayerIds) =>
        Make(
            json => TrackUtils.WriteMessageSendKey(json, sendKey, status, toYelmidList, clientDeviceTs,
            targetPlayerIds), TrackApi.LogMessageSendKey);

    public override TrackCallBase? CreateMilestoneTrack(
        string? milestone, string? value, DateTime? clientDeviceTs = null) =>
        Make(json => TrackUtils.WriteMilestone(json, milestone, value, clientDeviceTs), TrackApi.LogMilestone);

    public override TrackCallBase? CreateNumFriendsTrack(
        NumFriendsMetric metric, int numFriends, string? experimentName = null, DateTime? clientDeviceTs = null) =>
        Make(
            json => TrackUtils.WriteNumFriends(json, metric, numFriends, experimentName, clientDeviceTs),
            TrackApi.LogNumFriends);

    /// <summary>
    /// amount1 is required and never null, but amount2 stands near the end of the row, after the
    /// text arguments, and is null when absent.
    /// </summary>
    public override TrackCallBase? CreatePaymentTrack(
        int amount1, string? currency1, Provider provider, string? transId = null, string? status = null,
        string? kingdom = null, string? phylum = null, int? amount2 = null, DateTime? clientDeviceTs = null) =>
        Make(
            json => TrackUtils.WritePayment(json, amount1, currency1, provider, transId, status, kingdom, phylum,
            amount2, clientDeviceTs), TrackApi.LogPayment);

    public override TrackCallBase? CreatePerfTrack(
        PerfMetric metric, int? value = null, Taxonomy? taxonomy = null, bool? sampleByUser = null,
        double? sampleRate = null, DateTime? clientDeviceTs = null) =>
        Make(
            json => TrackUtils.WritePerf(json, metric, value, taxonomy, sampleByUser, sampleRate, clientDeviceTs),
            TrackApi.LogPerf);

    /// <summary>
    /// The null third argument leads to the form with a player id; with two arguments this method
    /// would call itself.
    /// </summary>
    public override TrackCallBase? CreatePreInstallTrack(Taxonomy? taxonomy = null, DateTime? clientDeviceTs = null) =>
        CreatePreInstallTrack(taxonomy, clientDeviceTs, null);

    public override TrackCallBase? CreatePreInstallTrack(
        Taxonomy? taxonomy, DateTime? clientDeviceTs, Pid? fromPlayerId) =>
        Make(json => TrackUtils.WritePreInstall(json, taxonomy, clientDeviceTs, fromPlayerId), TrackApi.LogPreInstall);

    public override TrackCallBase? CreatePreinstallSendkeyTrack(
        string? sendKey, int? externalSendId = null, DateTime? clientDeviceTs = null) =>
        Make(
            json => TrackUtils.WritePreinstallSendkey(json, sendKey, externalSendId, clientDeviceTs),
            TrackApi.LogPreinstallSendkey);

    /// <summary>
    /// startTs and endTs are required and of the same type, so only position tells them apart.
    /// activeTime is a point in time too, a DateTime and not a length.
    /// </summary>
    public override TrackCallBase? CreateSessionTrack(
        DateTime startTs, DateTime endTs, DateTime? activeTime = null, Taxonomy? taxonomy = null,
        string? attribute1 = null, DateTime? clientDeviceTs = null) =>
        Make(
            json => TrackUtils.WriteSession(json, startTs, endTs, activeTime, taxonomy, attribute1, clientDeviceTs),
            TrackApi.LogSession);

    /// <summary>
    /// Twelve arguments go on plus a null player list, the thirteenth, which selects the longer
    /// form.
    /// </summary>
    public override TrackCallBase? CreateSocialTrack(
        string? action, Yelmid[]? targetYelmidList, Taxonomy? taxonomy = null, string? actionObject = null,
        int? amount = null, string? attribute1 = null, bool? sampleByUser = null, double? sampleRate = null,
        ClientId? targetClientId = null, int? targetGameId = null, Snid? targetSnid = null,
        DateTime? clientDeviceTs = null) =>
        CreateSocialTrack(
            action, targetYelmidList, taxonomy, actionObject, amount, attribute1, sampleByUser, sampleRate,
            targetClientId, targetGameId, targetSnid, clientDeviceTs, null);

    public override TrackCallBase? CreateSocialTrack(
        string? action, Yelmid[]? targetYelmidList, Taxonomy? taxonomy, string? actionObject, int? amount,
        string? attribute1, bool? sampleByUser, double? sampleRate, ClientId? targetClientId, int? targetGameId,
        Snid? targetSnid, DateTime? clientDeviceTs, Pid[]? targetPlayerIds) =>
        Make(
            json => TrackUtils.WriteSocial(json, action, targetYelmidList, taxonomy, actionObject, amount,
            attribute1, sampleByUser, sampleRate, targetClientId, targetGameId, targetSnid, clientDeviceTs,
            targetPlayerIds), TrackApi.LogSocial);

    /// <summary>
    /// Both prior ids are required and not nullable, so unlike the optional ids of other calls they
    /// cannot be left out.
    /// </summary>
    public override TrackCallBase? CreateSocialNetworkTransitionTrack(
        Snid priorSnid, Yelmid priorYelmid, DateTime? clientDeviceTs = null) =>
        Make(
            json => TrackUtils.WriteSocialNetworkTransition(json, priorSnid, priorYelmid, clientDeviceTs),
            TrackApi.LogSocialNetworkTransition);

    public override TrackCallBase? CreateUninstallTrack(DateTime? clientDeviceTs = null) =>
        Make(json => TrackUtils.WriteUninstall(json, clientDeviceTs), TrackApi.LogUninstall);

    public override TrackCallBase? CreateUserAgentTrack(
        string? userAgent, string? browser = null, string? version = null, string? os = null, string? locale = null,
        DateTime? clientDeviceTs = null) =>
        Make(
            json => TrackUtils.WriteUserAgent(json, userAgent, browser, version, os, locale, clientDeviceTs),
            TrackApi.LogUserAgent);

    /// <summary>
    /// Eight arguments go on plus a null player id, the ninth, which selects the longer form.
    /// </summary>
    public override TrackCallBase? CreateVisitTrack(
        bool? isActive = null, Taxonomy? taxonomy = null, string? channel = null, Yelmid? fromYelmid = null,
        Snid? fromSnid = null, DateTime? fromTs = null, int? externalSendId = null, DateTime? clientDeviceTs = null) =>
        CreateVisitTrack(
            isActive, taxonomy, channel, fromYelmid, fromSnid, fromTs, externalSendId, clientDeviceTs, null);

    public override TrackCallBase? CreateVisitTrack(
        bool? isActive, Taxonomy? taxonomy, string? channel, Yelmid? fromYelmid, Snid? fromSnid, DateTime? fromTs,
        int? externalSendId, DateTime? clientDeviceTs, Pid? fromPlayerId) =>
        Make(
            json => TrackUtils.WriteVisit(json, isActive, taxonomy, channel, fromYelmid, fromSnid, fromTs,
            externalSendId, clientDeviceTs, fromPlayerId), TrackApi.LogVisit);

    public override TrackCallBase? CreateVisitSendKeyTrack(
        string? sendKey, bool? isActive = null, string? overrideAppId = null, DateTime? clientDeviceTs = null) =>
        Make(
            json => TrackUtils.WriteVisitSendKey(json, sendKey, isActive, overrideAppId, clientDeviceTs),
            TrackApi.LogVisitSendKey);

    /// <summary>The amounts go on as doubles; an absent one stays absent.</summary>
    public override TrackCallBase? CreateEconomyTrack(
        int amount1, string? currency1, Taxonomy? taxonomy = null, string? currency2 = null,
        string? currency3 = null, string? currency4 = null, string? currencyFlow = null, int? amount2 = null,
        int? amount3 = null, int? amount4 = null, int? totalAmount = null, DateTime? clientDeviceTs = null) =>
        CreateEconomyTrack(
            (double)amount1, currency1, taxonomy, currency2, currency3, currency4, currencyFlow, (double?)amount2,
            (double?)amount3, (double?)amount4, (double?)totalAmount, clientDeviceTs);

    /// <summary>
    /// Only clientDeviceTs has a default, so this form needs at least eleven arguments and a short
    /// call such as (5, "gold") binds to the int form. That form converts and lands here: an
    /// amount2 of 3 becomes 3.0 and a null one stays null, so both forms share one writer.
    /// </summary>
    public override TrackCallBase? CreateEconomyTrack(
        double amount1, string? currency1, Taxonomy? taxonomy, string? currency2, string? currency3,
        string? currency4, string? currencyFlow, double? amount2, double? amount3, double? amount4,
        double? totalAmount, DateTime? clientDeviceTs = null) =>
        Make(
            json => TrackUtils.WriteEconomy(json, amount1, currency1, taxonomy, currency2, currency3, currency4,
            currencyFlow, amount2, amount3, amount4, totalAmount, clientDeviceTs), TrackApi.LogEconomy);

    /// <summary>
    /// Runs the writer before returning and lets its result choose between a call and null. The
    /// type text comes from the TrackApi value, and TrackCallPriorityResolver later looks it up by
    /// exact case: a TrackType of "payment" travels at high priority, one missing from its set at
    /// normal. A Create method paired with the wrong TrackApi value would therefore mislabel the
    /// record and could change its queue.
    /// </summary>
    private static JsonTrackCall? Make(Func<JsonFragment, bool> write, TrackApi api)
    {
        // A new fragment for each call keeps records apart, since the finished call holds on to
        // this very object.
        var json = new JsonFragment();
        // When the writer returns false the fragment is dropped, whatever was already written to
        // it. A true result still passes the checks of the JsonTrackCall constructor, which needs
        // a non-empty type.
        return write(json) ? new JsonTrackCall(json, api.TrackType, TrackCallTag.None) : null;
    }

    /// <summary>
    /// Reads stored text back into a fragment in two stages, a check of its shape and then the
    /// write itself, and returns null if either fails. The JsonTrackCall constructor takes that
    /// null as a failed check and leaves the call invalid, so one damaged record does not stop a
    /// caller that is replaying many. Null text is treated as empty text in both stages.
    /// </summary>
    private static JsonFragment? Stored(string? source)
    {
        // A damaged line (a member without a value, bare values) would make the whole request unreadable.
        if (!Preconditions.True(JsonObjectText.AreMembersOfOneObject(source ?? string.Empty), "stored track call is the members of one JSON object"))
        {
            // Returning before the fragment is made means that refused text is never written
            // anywhere.
            return null;
        }

        var json = new JsonFragment();
        try
        {
            // The text goes in as already serialized JSON, so it must not be escaped or quoted
            // again; a body such as "a":1 keeps its form.
            json.WriteSerialized(source ?? string.Empty);
            return json;
        }
        catch (ArgumentException e)
        {
            // The condition is a constant false so that this failure is reported through
            // Preconditions like the one above, with the exception's message filling the
            // placeholder; the result is not needed. Only ArgumentException and its subclasses are
            // handled, and any other exception goes on to the caller.
            Preconditions.True(false, "stored track call is valid JSON: {0}", e.Message);
            // The fragment may be partly written at this point, so it is given up rather than
            // returned.
            return null;
        }
    }
}
