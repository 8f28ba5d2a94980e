/*
 * Declares the creation operations that concrete factories implement, with no state of its own.
 * Abstract methods leave the checks and the building to the subclass; callers must test the result
 * for null before using the call. For several operations a longer virtual overload accepts player
 * ids and by default forwards to the shorter abstract one, handing back its result, null included.
 * A subclass that can send player ids overrides the longer overload as well, otherwise those ids
 * are lost without any signal. Sampling, time and identity arguments are mostly nullable, so null
 * means the caller gave no value.
 */
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Track;

/// <summary>
/// Builds one classic call per call type, and rebuilds a stored one from its text. Each operation takes the
/// arguments of the tracking-service operation of the same name and returns null when its checks fail.
/// </summary>
public abstract class TrackCallFactoryBase
{
    /// <summary>
    /// Takes no batch stamp, for text whose batch is not known or not yet assigned; the overload
    /// below takes the uuid and index too.
    /// </summary>
    public abstract TrackCallBase? FromString(string? source, string? type, TrackCallTag tag);

    /// <summary>
    /// The batch uuid and index travel as separate arguments beside the text, matching BatchUuid
    /// and BatchIndex on the call. The uuid may be null, but the index is a plain int and needs a
    /// value even then.
    /// </summary>
    public abstract TrackCallBase? FromString(
        string? source, string? type, string? batchUuid, int batchIndex, TrackCallTag tag);

    /// <summary>
    /// Player ids are part of this abstract signature, so there is no forwarding overload that
    /// drops them; an implementation receives them directly.
    /// </summary>
    public abstract TrackCallBase? CreateAppFriendTrack(
        AppFriendAction action, Taxonomy? taxonomy, Yelmid[]? friendYelmidList, int? friendGameId = null,
        DateTime? clientDeviceTs = null, Pid[]? friendPlayerIds = null);

    /// <summary>
    /// The value slots differ in type: value1 and value4 are text, value2 and value3 are whole
    /// numbers. The taxonomy sits between value1 and value2, so a positional call must pass it, or
    /// null, before the numbers.
    /// </summary>
    public abstract TrackCallBase? CreateAssociateTrack(
        string? attribute, string? value1, Taxonomy? taxonomy = null, long? value2 = null, long? value3 = null,
        string? value4 = null, DateTime? clientDeviceTs = null, Snid? overrideSnid = null, Yelmid? yelmid = null);

    /// <summary>
    /// No argument is required, so a call with none compiles; whether that makes a valid call is
    /// decided by the implementation, with null as the refusal.
    /// </summary>
    public abstract TrackCallBase? CreateAuthTrack(
        string? authFlow = null, DateTime? authTime = null, string? ip = null, bool? ssoStatus = null,
        Snuid? connectedSnUid = null, Snid? connectedSnid = null, Yelmid? connectedYelmid = null,
        string? sessionId = null, DateTime? clientDeviceTs = null);

    /// <summary>
    /// Has no clientDeviceTs, unlike most operations here; the time argument is overrideFromTime,
    /// and overrideAppId follows it.
    /// </summary>
    public abstract TrackCallBase? CreateCountTrack(
        string? counter, long? value = null, Taxonomy? taxonomy = null, string? attribute = null,
        bool? sampleByUser = null, double? sampleRate = null, DateTime? overrideFromTime = null,
        string? overrideAppId = null);

    /// <summary>
    /// Either array may be null, and single elements of stringValues may be null too, so an
    /// implementation must handle gaps in the text slots. The elements of numberValues always hold
    /// a number.
    /// </summary>
    public abstract TrackCallBase? CreateCountDetailTrack(
        string?[]? stringValues = null, int[]? numberValues = null, bool? sampleByUser = null,
        double? sampleRate = null, DateTime? clientDeviceTs = null);

    /// <summary>
    /// Age and gender cannot be left out, while the names, email, locale and timezone must be
    /// written but may be null. ageMax comes before ageMin: the range 18 to 25 is passed
    /// positionally as 25, 18, and the compiler cannot notice a swap.
    /// </summary>
    public abstract TrackCallBase? CreateDemographicTrack(
        int age, string? firstName, string? lastName, string? userName, Gender gender, string? email, string? locale,
        string? timezone, int? ageMax = null, int? ageMin = null, DateTime? birthdate = null, string? city = null,
        string? state = null, string? country = null, string? zip = null, string? ip = null,
        string? ipCountry = null, string? phone = null, string? pictureUrl = null, bool? emailStatus = null,
        string? education = null, DateTime? clientDeviceTs = null);

    /// <summary>
    /// Close to the associate operation but without a value2: after the taxonomy comes value3, so
    /// positional arguments cannot be copied from one to the other.
    /// </summary>
    public abstract TrackCallBase? CreateEncryptAssociateTrack(
        string[]? encryptFields, string? key, string? value, Taxonomy? taxonomy = null, long? value3 = null,
        string? value4 = null, DateTime? clientDeviceTs = null, Snid? overrideSnid = null, Yelmid? yelmid = null);

    /// <summary>
    /// Shares its first twenty parameters, goodsName to sampleRate, with the goods-use operation,
    /// and then takes itemCode and imageUrl. Long runs of double? parameters make named arguments
    /// the safer way to call it.
    /// </summary>
    public abstract TrackCallBase? CreateGoodsPurchaseTrack(
        string? goodsName, GoodsType goodsType, GoodsSubtype goodsSubtype, Taxonomy? taxonomy = null,
        double? amount1 = null, double? totalAmount = null, string? currency1 = null, string? currency2 = null,
        string? currency3 = null, string? currency4 = null, string? currencyFlow = null, double? value1 = null,
        double? value2 = null, double? value3 = null, double? value4 = null, double? paidAmount = null,
        double? paidBalance = null, double? freeAmount = null, double? freeBalance = null, double? sampleRate = null,
        string? itemCode = null, string? imageUrl = null, DateTime? clientDeviceTs = null);

    /// <summary>
    /// Ends with useType where the purchase operation has itemCode and imageUrl. A change to the
    /// shared leading parameters should be made in both to keep them aligned.
    /// </summary>
    public abstract TrackCallBase? CreateGoodsUseTrack(
        string? goodsName, GoodsType goodsType, GoodsSubtype goodsSubtype, Taxonomy? taxonomy = null,
        double? amount1 = null, double? totalAmount = null, string? currency1 = null, string? currency2 = null,
        string? currency3 = null, string? currency4 = null, string? currencyFlow = null, double? value1 = null,
        double? value2 = null, double? value3 = null, double? value4 = null, double? paidAmount = null,
        double? paidBalance = null, double? freeAmount = null, double? freeBalance = null, double? sampleRate = null,
        string? useType = null, DateTime? clientDeviceTs = null);

    /// <summary>
    /// The longer overload lands here by default with only its first four arguments, so
    /// overrideFromTime is left behind along with fromPlayerId. Calls with up to four positional
    /// arguments bind here, because the longer one requires overrideFromTime.
    /// </summary>
    public abstract TrackCallBase? CreateInstallTrack(
        string? channel, string? sendKey = null, Taxonomy? taxonomy = null, int? externalSendId = null);

    /// <summary>The form with player ids; a factory that cannot send them drops them.</summary>
    public virtual TrackCallBase? CreateInstallTrack(
        string? channel, string? sendKey, Taxonomy? taxonomy, int? externalSendId, DateTime? overrideFromTime,
        Pid? fromPlayerId = null) =>
        CreateInstallTrack(channel, sendKey, taxonomy, externalSendId);

    /// <summary>
    /// Same parameter list as the preinstall send-key operation; only the method chosen tells the
    /// two kinds of call apart.
    /// </summary>
    public abstract TrackCallBase? CreateInstallSendKeyTrack(
        string? sendKey, int? externalSendId = null, DateTime? clientDeviceTs = null);

    /// <summary>
    /// isChanged has three states: true, false, and null for not stated. An implementation should
    /// not fold null into false unnoticed.
    /// </summary>
    public abstract TrackCallBase? CreateLanguageTrack(
        string? language, int? value1 = null, int? value2 = null, Taxonomy? taxonomy = null, bool? isChanged = null,
        DateTime? clientDeviceTs = null);

    /// <summary>
    /// The level is a plain int, so zero and negative numbers compile; any range rule has to live
    /// in the implementation, which reports a refusal as null.
    /// </summary>
    public abstract TrackCallBase? CreateLevelTrack(int level, DateTime? clientDeviceTs = null);

    /// <summary>
    /// The longer overload forwards all fifteen of these arguments in this order. A parameter added
    /// here must also be added to that forwarding call, and where neighbours share a type, as the
    /// five override keys do, a wrong order would still compile.
    /// </summary>
    public abstract TrackCallBase? CreateMessageTrack(
        Yelmid[]? toYelmidList, string? channel, string? sendKey = null, string? overrideKey1 = null,
        string? overrideKey2 = null, string? overrideKey3 = null, string? overrideKey4 = null,
        string? overrideKey5 = null, DateTime? overrideFromTime = null, int? overrideExternalSendId = null,
        Taxonomy? overrideTaxonomy = null, ClientId? overrideToClientId = null, int? overrideToGameId = null,
        Snid? overrideToSnid = null, string? status = null);

    /// <summary>The form with player ids; a factory that cannot send them drops them.</summary>
    public virtual TrackCallBase? CreateMessageTrack(
        Yelmid[]? toYelmidList, string? channel, string? sendKey, string? overrideKey1, string? overrideKey2,
        string? overrideKey3, string? overrideKey4, string? overrideKey5, DateTime? overrideFromTime,
        int? overrideExternalSendId, Taxonomy? overrideTaxonomy, ClientId? overrideToClientId, int? overrideToGameId,
        Snid? overrideToSnid, string? status, Pid? fromPlayerId, Pid[]? targetPlayerIds) =>
        CreateMessageTrack(
            toYelmidList, channel, sendKey, overrideKey1, overrideKey2, overrideKey3, overrideKey4, overrideKey5,
            overrideFromTime, overrideExternalSendId, overrideTaxonomy, overrideToClientId, overrideToGameId,
            overrideToSnid, status);

    /// <summary>
    /// The first ten parameters are all string?, with the click types following the five override
    /// keys. To give just clickType1, name it; as a second positional argument the text would
    /// become overrideChannel.
    /// </summary>
    public abstract TrackCallBase? CreateMessageClickTrack(
        string? sendKey = null, string? overrideChannel = null, string? overrideKey1 = null,
        string? overrideKey2 = null, string? overrideKey3 = null, string? overrideKey4 = null,
        string? overrideKey5 = null, string? clickType1 = null, string? clickType2 = null, string? clickType3 = null,
        Taxonomy? overrideTaxonomy = null, int? overrideExternalSendId = null, Snid? overrideFromSnid = null,
        Yelmid? overrideFromYelmid = null, Snid? sendPrimarySnid = null, Yelmid? sendPrimaryYelmid = null,
        DateTime? clientDeviceTs = null);

    /// <summary>The form with player ids; a factory that cannot send them drops them.</summary>
    public virtual TrackCallBase? CreateMessageClickTrack(
        string? sendKey, string? overrideChannel, string? overrideKey1, string? overrideKey2, string? overrideKey3,
        string? overrideKey4, string? overrideKey5, string? clickType1, string? clickType2, string? clickType3,
        Taxonomy? overrideTaxonomy, int? overrideExternalSendId, Snid? overrideFromSnid, Yelmid? overrideFromYelmid,
        Snid? sendPrimarySnid, Yelmid? sendPrimaryYelmid, DateTime? clientDeviceTs, Pid? targetPlayerId,
        Pid? sendPlayerId) =>
        CreateMessageClickTrack(
            sendKey, overrideChannel, overrideKey1, overrideKey2, overrideKey3, overrideKey4, overrideKey5,
            clickType1, clickType2, clickType3, overrideTaxonomy, overrideExternalSendId, overrideFromSnid,
            overrideFromYelmid, sendPrimarySnid, sendPrimaryYelmid, clientDeviceTs);

    /// <summary>
    /// Has no overload with player ids, unlike the message-click operation above; the sender is
    /// given only by sendPrimarySnid and sendPrimaryYelmid.
    /// </summary>
    public abstract TrackCallBase? CreateMessageClickSendKeyTrack(
        string? sendKey, string? clickType1 = null, string? clickType2 = null, string? clickType3 = null,
        Snid? sendPrimarySnid = null, Yelmid? sendPrimaryYelmid = null, DateTime? clientDeviceTs = null);

    /// <summary>
    /// Up to four arguments bind here. A fifth argument, even a null one, selects the longer
    /// overload, whose default body comes back here without the player ids.
    /// </summary>
    public abstract TrackCallBase? CreateMessageSendKeyTrack(
        string? sendKey, string? status, Yelmid[]? toYelmidList = null, DateTime? clientDeviceTs = null);

    /// <summary>The form with player ids; a factory that cannot send them drops them.</summary>
    public virtual TrackCallBase? CreateMessageSendKeyTrack(
        string? sendKey, string? status, Yelmid[]? toYelmidList, DateTime? clientDeviceTs, Pid[]? targetPlayerIds) =>
        CreateMessageSendKeyTrack(sendKey, status, toYelmidList, clientDeviceTs);

    /// <summary>
    /// Milestone and value have no defaults, so a caller must write both, though null is accepted
    /// by the signature.
    /// </summary>
    public abstract TrackCallBase? CreateMilestoneTrack(
        string? milestone, string? value, DateTime? clientDeviceTs = null);

    /// <summary>
    /// The count and its metric are non-nullable: zero friends is passed as 0, and there is no way
    /// to say the number is not known.
    /// </summary>
    public abstract TrackCallBase? CreateNumFriendsTrack(
        NumFriendsMetric metric, int numFriends, string? experimentName = null, DateTime? clientDeviceTs = null);

    /// <summary>
    /// Amounts are whole numbers with no double overload, unlike the economy operation. An amount
    /// such as 4.99 does not compile and must be converted by the caller first.
    /// </summary>
    public abstract TrackCallBase? CreatePaymentTrack(
        int amount1, string? currency1, Provider provider, string? transId = null, string? status = null,
        string? kingdom = null, string? phylum = null, int? amount2 = null, DateTime? clientDeviceTs = null);

    /// <summary>
    /// The measured value is optional while the metric is not, so an implementation must tell a
    /// missing value (null) from a measured 0.
    /// </summary>
    public abstract TrackCallBase? CreatePerfTrack(
        PerfMetric metric, int? value = null, Taxonomy? taxonomy = null, bool? sampleByUser = null,
        double? sampleRate = null, DateTime? clientDeviceTs = null);

    /// <summary>
    /// Both arguments are optional. Passing three arguments selects the overload with fromPlayerId,
    /// which falls back to this one unless overridden.
    /// </summary>
    public abstract TrackCallBase? CreatePreInstallTrack(Taxonomy? taxonomy = null, DateTime? clientDeviceTs = null);

    /// <summary>The form with player ids; a factory that cannot send them drops them.</summary>
    public virtual TrackCallBase? CreatePreInstallTrack(
        Taxonomy? taxonomy, DateTime? clientDeviceTs, Pid? fromPlayerId) =>
        CreatePreInstallTrack(taxonomy, clientDeviceTs);

    public abstract TrackCallBase? CreatePreinstallSendkeyTrack(
        string? sendKey, int? externalSendId = null, DateTime? clientDeviceTs = null);

    /// <summary>
    /// activeTime is a DateTime, not a TimeSpan, so a duration cannot be passed directly. The
    /// signature does not enforce that startTs precedes endTs.
    /// </summary>
    public abstract TrackCallBase? CreateSessionTrack(
        DateTime startTs, DateTime endTs, DateTime? activeTime = null, Taxonomy? taxonomy = null,
        string? attribute1 = null, DateTime? clientDeviceTs = null);

    /// <summary>
    /// Targets are a list, but the client id, game id and snid are single values beside it, so they
    /// cannot differ from one target to another within a call.
    /// </summary>
    public abstract TrackCallBase? CreateSocialTrack(
        string? action, Yelmid[]? targetYelmidList, Taxonomy? taxonomy = null, string? actionObject = null,
        int? amount = null, string? attribute1 = null, bool? sampleByUser = null, double? sampleRate = null,
        ClientId? targetClientId = null, int? targetGameId = null, Snid? targetSnid = null,
        DateTime? clientDeviceTs = null);

    /// <summary>The form with player ids; a factory that cannot send them drops them.</summary>
    public virtual TrackCallBase? CreateSocialTrack(
        string? action, Yelmid[]? targetYelmidList, Taxonomy? taxonomy, string? actionObject, int? amount,
        string? attribute1, bool? sampleByUser, double? sampleRate, ClientId? targetClientId, int? targetGameId,
        Snid? targetSnid, DateTime? clientDeviceTs, Pid[]? targetPlayerIds) =>
        CreateSocialTrack(
            action, targetYelmidList, taxonomy, actionObject, amount, attribute1, sampleByUser, sampleRate,
            targetClientId, targetGameId, targetSnid, clientDeviceTs);

    /// <summary>
    /// Takes only the prior identity, both halves of it required; the new one is not an argument
    /// here.
    /// </summary>
    public abstract TrackCallBase? CreateSocialNetworkTransitionTrack(
        Snid priorSnid, Yelmid priorYelmid, DateTime? clientDeviceTs = null);

    public abstract TrackCallBase? CreateUninstallTrack(DateTime? clientDeviceTs = null);

    /// <summary>
    /// Browser, version, os and locale are separate optional texts beside the raw userAgent, so a
    /// caller can supply them already split out.
    /// </summary>
    public abstract TrackCallBase? CreateUserAgentTrack(
        string? userAgent, string? browser = null, string? version = null, string? os = null, string? locale = null,
        DateTime? clientDeviceTs = null);

    /// <summary>
    /// Here the yelmid comes before the snid, the reverse of the message-click operation. The
    /// overload with fromPlayerId passes these eight arguments on unchanged.
    /// </summary>
    public abstract TrackCallBase? CreateVisitTrack(
        bool? isActive = null, Taxonomy? taxonomy = null, string? channel = null, Yelmid? fromYelmid = null,
        Snid? fromSnid = null, DateTime? fromTs = null, int? externalSendId = null, DateTime? clientDeviceTs = null);

    /// <summary>The form with player ids; a factory that cannot send them drops them.</summary>
    public virtual TrackCallBase? CreateVisitTrack(
        bool? isActive, Taxonomy? taxonomy, string? channel, Yelmid? fromYelmid, Snid? fromSnid, DateTime? fromTs,
        int? externalSendId, DateTime? clientDeviceTs, Pid? fromPlayerId) =>
        CreateVisitTrack(isActive, taxonomy, channel, fromYelmid, fromSnid, fromTs, externalSendId, clientDeviceTs);

    /// <summary>
    /// Takes overrideAppId as the count operation does, but also a clientDeviceTs, which that one
    /// lacks.
    /// </summary>
    public abstract TrackCallBase? CreateVisitSendKeyTrack(
        string? sendKey, bool? isActive = null, string? overrideAppId = null, DateTime? clientDeviceTs = null);

    /// <summary>
    /// Whole-number form, chosen when the amounts are ints. With five arguments or fewer it is the
    /// only match, so CreateEconomyTrack(5, "gold") compiles while 5.0 in place of 5 does not.
    /// </summary>
    public abstract TrackCallBase? CreateEconomyTrack(
        int amount1, string? currency1, Taxonomy? taxonomy = null, string? currency2 = null,
        string? currency3 = null, string? currency4 = null, string? currencyFlow = null, int? amount2 = null,
        int? amount3 = null, int? amount4 = null, int? totalAmount = null, DateTime? clientDeviceTs = null);

    /// <summary>
    /// Fractional form, where only clientDeviceTs is optional, so unused amounts and currencies
    /// must be written as null. If all eleven leading arguments are given and the amounts are ints
    /// or null, overload resolution prefers the int form; one double among them selects this one.
    /// </summary>
    public abstract TrackCallBase? CreateEconomyTrack(
        double amount1, string? currency1, Taxonomy? taxonomy, string? currency2, string? currency3,
        string? currency4, string? currencyFlow, double? amount2, double? amount3, double? amount4,
        double? totalAmount, DateTime? clientDeviceTs = null);
}
