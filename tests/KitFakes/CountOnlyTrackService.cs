/*
 * Gives fakes a base on which an unexpected tracking call ends in an exception where it is made,
 * instead of passing for a success. The session getters answer null and the methods below throw
 * without looking at their arguments, so there is no state, no setup and no order of calls to
 * keep. The class is abstract: a concrete subclass must supply whatever abstract members of
 * TrackServiceBase remain, and may override again whichever member below its code under test
 * needs. The methods that return tasks are not async, so they throw from the call itself and hand
 * back no task to await.
 */
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Track;

namespace KitFakes;

/// <summary>
/// A tracking service for code that only counts: no session values, and every call but the count calls,
/// which a subclass keeps as it needs, throws.
/// </summary>
internal abstract class CountOnlyTrackService : TrackServiceBase
{
    /// <summary>
    /// Reading an id is allowed and gives the empty case of the nullable type, so `AppLoadId ?? 0`
    /// yields 0. Only asking for a new id, through InitializeAppLoadId or RefreshAppLoadId, throws.
    /// </summary>
    public override long? AppLoadId => null;

    /// <summary>
    /// A constant of its own, not read from AppLoadId: a subclass that gives one of the two a
    /// number leaves the other null unless it overrides both.
    /// </summary>
    public override long? CurrentAppLoadId => null;

    /// <summary>
    /// Null rather than an empty string, so code under test has to cope with a user that is not
    /// known; interpolating it into a string simply adds nothing.
    /// </summary>
    public override string? CurrentYelmid => null;

    public override string? CurrentPlayerId => null;

    /// <summary>
    /// Throws although it returns nothing that could carry an error, so code that flushes after
    /// counting needs a subclass that overrides this, if only with an empty body.
    /// </summary>
    public override void SendImmediately() => throw new NotSupportedException();

    /// <summary>
    /// The sequence is never enumerated, so a lazy query passed in does not run and its side
    /// effects do not happen before the exception.
    /// </summary>
    public override Task<TrackMultiResult> LogMulti(IEnumerable<TrackCallBase>? trackCalls) => throw new NotSupportedException();

    /// <summary>
    /// The refusal does not arrive as a LogBatchError inside a Result. Code that only inspects the
    /// returned result never gets that far; a test of error handling needs an override that returns
    /// a failed result.
    /// </summary>
    public override Task<Result<LogBatchResult, LogBatchError>> LogBatch(IEnumerable<TrackCallBase>? trackCalls) => throw new NotSupportedException();

    /// <summary>
    /// A null event meets the same NotSupportedException as a real one, because no argument is
    /// checked first.
    /// </summary>
    public override Task<Result<TrackEventError>> LogEvent(TrackEventBase? trackEvent) => throw new NotSupportedException();

    public override Task<Result<LogEventsResult, LogEventsError>> LogEvents(IEnumerable<TrackEventBase>? trackEvents) => throw new NotSupportedException();

    /// <summary>
    /// Throws like the rest despite the count in its name. A subclass for code that sends its
    /// counts in groups has to override this one as well.
    /// </summary>
    public override Task<TrackMultiResult> LogMultiCount(IEnumerable<TrackCallBase>? trackCalls) => throw new NotSupportedException();

    /// <summary>
    /// The return type allows null, but a caller's null check is not reached: the exception comes
    /// first. Code that builds calls through a factory therefore needs an override here.
    /// </summary>
    public override TrackCallFactoryBase? GetTrackCallFactory() => throw new NotSupportedException();

    /// <summary>
    /// Does not forward to the overload with an action, so overriding one leaves the other
    /// throwing. A call without arguments binds here, a call with a string binds to the other.
    /// </summary>
    public override long? InitializeAppLoadId() => throw new NotSupportedException();

    public override long? InitializeAppLoadId(string? action, bool analyticsTriggered = false) => throw new NotSupportedException();

    public override long? RefreshAppLoadId() => throw new NotSupportedException();

    /// <summary>
    /// Independent of the parameterless overload in the same way; a subclass that supports
    /// refreshing has to cover whichever form its code calls, or both.
    /// </summary>
    public override long? RefreshAppLoadId(string? action, bool analyticsTriggered = false) => throw new NotSupportedException();

    public override Task<Result> LogConversionValue(int value) => throw new NotSupportedException();

    public override Task<Result> LogIosAppTrackingTransparencyConsent(string? attAuthStatus, string? attSurface) => throw new NotSupportedException();

    /// <summary>
    /// With one argument the string is the surface, while in the two-argument overload the first
    /// string is the status. Dropping an argument from a call thus changes what the remaining one
    /// means.
    /// </summary>
    public override Task<Result> LogIosAppTrackingTransparencyConsent(string? attSurface) => throw new NotSupportedException();

    public override Task<Result> LogIosAdNetworkAttributionRegistration() => throw new NotSupportedException();

    public override Task<AnalyticsFlowResult> GetAnalyticsFlow(string? appId) => throw new NotSupportedException();

    /// <summary>
    /// Does not go through GetAnalyticsFlow, so an override of that method has no effect on this
    /// one.
    /// </summary>
    public override Task<AnalyticsFlowResult> GetSandboxAndAnalyticsFlow(string? appId) => throw new NotSupportedException();

    /// <summary>
    /// No key is made, not even an empty one. Code that wants a send key before it counts needs an
    /// override that returns a SendKeyResult.
    /// </summary>
    public override Task<SendKeyResult> BuildSendKey(string? channel, Taxonomy? taxonomy, int? externalSendId, ClientId? fromClientId, ClientId? toClientId, int? toGameId, Snid? toSnid, Yelmid? toYelmid, Pid? fromPlayerId, Pid? targetPlayerId, Pid? sendPlayerId) => throw new NotSupportedException();

    public override Task<SendKeyResult> RebuildSendKey(string? sendKeyOld, string? overrideChannel, Taxonomy? overrideTaxonomy, int? overrideExternalSendId, string? overrideKey1, string? overrideKey2, string? overrideKey3, string? overrideKey4, string? overrideKey5, bool? setNewSendTime, ClientId? overrideFromClientId, ClientId? overrideToClientId, int? overrideToGameId, Snid? overrideToSnid, Yelmid? overrideToYelmid, Pid? overrideFromPlayerId, Pid? overrideTargetPlayerId, Pid? overrideSendPlayerId) => throw new NotSupportedException();

    /// <summary>
    /// Not treated as a plain count: it throws here, and a subclass has to override it if its code
    /// records count details.
    /// </summary>
    public override Task<Result> LogCountDetail(string?[]? stringValues = null, int[]? numberValues = null, bool? sampleByUser = null, double? sampleRate = null, DateTime? clientDeviceTs = null) => throw new NotSupportedException();

    public override Task<Result> LogPerf(PerfMetric metric, int? value = null, Taxonomy? taxonomy = null, bool? sampleByUser = null, double? sampleRate = null, DateTime? clientDeviceTs = null) => throw new NotSupportedException();

    public override Task<Result> LogLanguage(string? language, int? value1 = null, int? value2 = null, Taxonomy? taxonomy = null, bool? isChanged = null, DateTime? clientDeviceTs = null) => throw new NotSupportedException();

    public override Task<Result> LogNumFriends(NumFriendsMetric metric, int numFriends, string? experimentName = null, DateTime? clientDeviceTs = null) => throw new NotSupportedException();

    public override Task<Result> LogAppFriend(AppFriendAction action, Taxonomy? taxonomy, Yelmid[]? friendYelmidList, int? friendGameId = null, DateTime? clientDeviceTs = null, Pid[]? friendPlayerIds = null) => throw new NotSupportedException();

    /// <summary>
    /// Arguments are dropped unread, so none of the personal fields ends up in the exception, which
    /// carries only the default message. The stack trace is what tells which method was called.
    /// </summary>
    public override Task<Result> LogDemographic(int age, string? firstName, string? lastName, string? userName, Gender gender, string? email, string? locale, string? timezone, int? ageMax = null, int? ageMin = null, DateTime? birthdate = null, string? city = null, string? state = null, string? country = null, string? zip = null, string? ip = null, string? ipCountry = null, string? phone = null, string? pictureUrl = null, bool? emailStatus = null, string? education = null, DateTime? clientDeviceTs = null) => throw new NotSupportedException();

    public override Task<Result> LogAuth(string? authFlow = null, DateTime? authTime = null, string? ip = null, bool? ssoStatus = null, Snuid? connectedSnUid = null, Snid? connectedSnid = null, Yelmid? connectedYelmid = null, string? sessionId = null, DateTime? clientDeviceTs = null) => throw new NotSupportedException();

    public override Task<Result> LogVisit(bool? isActive = null, Taxonomy? taxonomy = null, string? channel = null, Yelmid? fromYelmid = null, Snid? fromSnid = null, DateTime? fromTs = null, int? externalSendId = null, DateTime? clientDeviceTs = null) => throw new NotSupportedException();

    public override Task<Result> LogVisitSendKey(string? sendKey, bool? isActive = null, string? overrideAppId = null, DateTime? clientDeviceTs = null) => throw new NotSupportedException();

    /// <summary>
    /// The two times are not compared, so an end before the start fails no differently from a valid
    /// span.
    /// </summary>
    public override Task<Result> LogSession(DateTime startTs, DateTime endTs, DateTime? activeTime = null, Taxonomy? taxonomy = null, string? attribute1 = null, DateTime? clientDeviceTs = null) => throw new NotSupportedException();

    /// <summary>
    /// The first string is the channel, not the send key: `LogInstall("x")` names a channel,
    /// whereas `LogInstallSendKey("x")` passes a key.
    /// </summary>
    public override Task<Result> LogInstall(string? channel, string? sendKey = null, Taxonomy? taxonomy = null, int? externalSendId = null) => throw new NotSupportedException();

    public override Task<Result> LogInstallSendKey(string? sendKey, int? externalSendId = null, DateTime? clientDeviceTs = null) => throw new NotSupportedException();

    public override Task<Result> LogPreInstall(Taxonomy? taxonomy = null, DateTime? clientDeviceTs = null) => throw new NotSupportedException();

    public override Task<Result> LogPreinstallSendkey(string? sendKey, int? externalSendId = null, DateTime? clientDeviceTs = null) => throw new NotSupportedException();

    public override Task<Result> LogUninstall(DateTime? clientDeviceTs = null) => throw new NotSupportedException();

    public override Task<Result> LogAssociate(string? attribute, string? value1, Taxonomy? taxonomy = null, long? value2 = null, long? value3 = null, string? value4 = null, DateTime? clientDeviceTs = null, Snid? overrideSnid = null, Yelmid? yelmid = null) => throw new NotSupportedException();

    public override Task<Result> LogEncryptAssociate(string[]? encryptFields, string? key, string? value, Taxonomy? taxonomy = null, long? value3 = null, string? value4 = null, DateTime? clientDeviceTs = null, Snid? overrideSnid = null, Yelmid? yelmid = null) => throw new NotSupportedException();

    public override Task<Result> LogSocialNetworkTransition(Snid priorSnid, Yelmid priorYelmid, DateTime? clientDeviceTs = null) => throw new NotSupportedException();

    public override Task<Result> LogMilestone(string? milestone, string? value, DateTime? clientDeviceTs = null) => throw new NotSupportedException();

    public override Task<Result> LogLevel(int level, DateTime? clientDeviceTs = null) => throw new NotSupportedException();

    public override Task<Result> LogUserAgent(string? userAgent, string? browser = null, string? version = null, string? os = null, string? locale = null, DateTime? clientDeviceTs = null) => throw new NotSupportedException();

    public override Task<Result> LogMessageSendKey(string? sendKey, string? status, Yelmid[]? toYelmidList = null, DateTime? clientDeviceTs = null) => throw new NotSupportedException();

    /// <summary>
    /// Recipients come first and the key third here, while LogMessageSendKey takes the key first.
    /// Keep each order when overriding, since an override must match the base signature.
    /// </summary>
    public override Task<Result> LogMessage(Yelmid[]? toYelmidList, string? channel, string? sendKey = null, string? overrideKey1 = null, string? overrideKey2 = null, string? overrideKey3 = null, string? overrideKey4 = null, string? overrideKey5 = null, DateTime? overrideFromTime = null, int? overrideExternalSendId = null, Taxonomy? overrideTaxonomy = null, ClientId? overrideToClientId = null, int? overrideToGameId = null, Snid? overrideToSnid = null, string? status = null) => throw new NotSupportedException();

    public override Task<Result> LogMessageClickSendKey(string? sendKey, string? clickType1 = null, string? clickType2 = null, string? clickType3 = null, Snid? sendPrimarySnid = null, Yelmid? sendPrimaryYelmid = null, DateTime? clientDeviceTs = null) => throw new NotSupportedException();

    /// <summary>
    /// Every parameter has a default, so even an empty call compiles and shows its refusal only at
    /// run time. C# takes defaults from the receiver's static type: those written here serve calls
    /// through this class, not calls through TrackServiceBase.
    /// </summary>
    public override Task<Result> LogMessageClick(string? sendKey = null, string? overrideChannel = null, string? overrideKey1 = null, string? overrideKey2 = null, string? overrideKey3 = null, string? overrideKey4 = null, string? overrideKey5 = null, string? clickType1 = null, string? clickType2 = null, string? clickType3 = null, Taxonomy? overrideTaxonomy = null, int? overrideExternalSendId = null, Snid? overrideFromSnid = null, Yelmid? overrideFromYelmid = null, Snid? sendPrimarySnid = null, Yelmid? sendPrimaryYelmid = null, DateTime? clientDeviceTs = null) => throw new NotSupportedException();

    public override Task<Result> LogSocial(string? action, Yelmid[]? targetYelmidList, Taxonomy? taxonomy = null, string? actionObject = null, int? amount = null, string? attribute1 = null, bool? sampleByUser = null, double? sampleRate = null, ClientId? targetClientId = null, int? targetGameId = null, Snid? targetSnid = null, DateTime? clientDeviceTs = null) => throw new NotSupportedException();

    public override Task<Result> LogGoodsPurchase(string? goodsName, GoodsType goodsType, GoodsSubtype goodsSubtype, Taxonomy? taxonomy = null, double? amount1 = null, double? totalAmount = null, string? currency1 = null, string? currency2 = null, string? currency3 = null, string? currency4 = null, string? currencyFlow = null, double? value1 = null, double? value2 = null, double? value3 = null, double? value4 = null, double? paidAmount = null, double? paidBalance = null, double? freeAmount = null, double? freeBalance = null, double? sampleRate = null, string? itemCode = null, string? imageUrl = null, DateTime? clientDeviceTs = null) => throw new NotSupportedException();

    /// <summary>
    /// Matches LogGoodsPurchase up to sampleRate, after which the next string is the use type
    /// rather than an item code. Positional arguments copied between the two would still compile,
    /// so named ones are clearer.
    /// </summary>
    public override Task<Result> LogGoodsUse(string? goodsName, GoodsType goodsType, GoodsSubtype goodsSubtype, Taxonomy? taxonomy = null, double? amount1 = null, double? totalAmount = null, string? currency1 = null, string? currency2 = null, string? currency3 = null, string? currency4 = null, string? currencyFlow = null, double? value1 = null, double? value2 = null, double? value3 = null, double? value4 = null, double? paidAmount = null, double? paidBalance = null, double? freeAmount = null, double? freeBalance = null, double? sampleRate = null, string? useType = null, DateTime? clientDeviceTs = null) => throw new NotSupportedException();

    public override Task<Result> LogEconomy(int amount1, string? currency1, Taxonomy? taxonomy = null, string? currency2 = null, string? currency3 = null, string? currency4 = null, string? currencyFlow = null, int? amount2 = null, int? amount3 = null, int? amount4 = null, int? totalAmount = null, DateTime? clientDeviceTs = null) => throw new NotSupportedException();

    /// <summary>
    /// A null clientDeviceTs is not replaced by the current time, as no clock is read here. An
    /// override that records payments has to decide itself what a missing time means.
    /// </summary>
    public override Task<Result> LogPayment(int amount1, string? currency1, Provider provider, string? transId = null, string? status = null, string? kingdom = null, string? phylum = null, int? amount2 = null, DateTime? clientDeviceTs = null) => throw new NotSupportedException();
}
