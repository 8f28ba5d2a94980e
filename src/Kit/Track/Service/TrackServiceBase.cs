using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Track;

/// <summary>
/// The tracking service every reporter holds. Each operation answers with a task of a result and never
/// throws to its caller; the classic calls are in the other parts of this class.
/// </summary>
public abstract partial class TrackServiceBase
{
    public const string DeprecatedApiAction = "DeprecatedAPI";

    /// <summary>True when the wire client writes the older standard properties; stamped units then carry no player id.</summary>
    public bool IsThisDraft4Strategy { get; protected set; }

    /// <summary>The cold app-load id of this run.</summary>
    public abstract long? AppLoadId { get; }

    /// <summary>The current (cold or latest warm) app-load id.</summary>
    public abstract long? CurrentAppLoadId { get; }

    /// <summary>The session's account id as invariant text; null without a session.</summary>
    public abstract string? CurrentYelmid { get; }

    /// <summary>The session's player id as invariant text; null without a session.</summary>
    public abstract string? CurrentPlayerId { get; }

    public abstract void SendImmediately();

    public abstract Task<TrackMultiResult> LogMulti(IEnumerable<TrackCallBase>? trackCalls);

    public abstract Task<Result<LogBatchResult, LogBatchError>> LogBatch(IEnumerable<TrackCallBase>? trackCalls);

    public abstract Task<Result<TrackEventError>> LogEvent(TrackEventBase? trackEvent);

    public abstract Task<Result<LogEventsResult, LogEventsError>> LogEvents(IEnumerable<TrackEventBase>? trackEvents);

    public abstract Task<TrackMultiResult> LogMultiCount(IEnumerable<TrackCallBase>? trackCalls);

    public abstract TrackCallFactoryBase? GetTrackCallFactory();

    public abstract long? InitializeAppLoadId();

    public abstract long? InitializeAppLoadId(string? action, bool analyticsTriggered = false);

    public abstract long? RefreshAppLoadId();

    public abstract long? RefreshAppLoadId(string? action, bool analyticsTriggered = false);

    public abstract Task<Result> LogConversionValue(int value);

    public abstract Task<Result> LogIosAppTrackingTransparencyConsent(string? attAuthStatus, string? attSurface);

    public abstract Task<Result> LogIosAppTrackingTransparencyConsent(string? attSurface);

    public abstract Task<Result> LogIosAdNetworkAttributionRegistration();

    /// <summary>Another platform's call: here it reports nothing and succeeds.</summary>
    public virtual Task<Result> LogWindowsAdTracking()
    {
        var success = Result.Success();
        success.PreventUncheckedError();
        return Task.FromResult(success);
    }

    public abstract Task<AnalyticsFlowResult> GetAnalyticsFlow(string? appId);

    public abstract Task<AnalyticsFlowResult> GetSandboxAndAnalyticsFlow(string? appId);

    public virtual Task<SendKeyResult> BuildSendKey(
        string? channel, Taxonomy? taxonomy = null, int? externalSendId = null, ClientId? fromClientId = null,
        ClientId? toClientId = null, int? toGameId = null, Snid? toSnid = null, Yelmid? toYelmid = null) =>
        BuildSendKey(channel, taxonomy, externalSendId, fromClientId, toClientId, toGameId, toSnid, toYelmid, null, null, null);

    public abstract Task<SendKeyResult> BuildSendKey(
        string? channel, Taxonomy? taxonomy, int? externalSendId, ClientId? fromClientId, ClientId? toClientId,
        int? toGameId, Snid? toSnid, Yelmid? toYelmid, Pid? fromPlayerId, Pid? targetPlayerId, Pid? sendPlayerId);

    public virtual Task<SendKeyResult> RebuildSendKey(
        string? sendKeyOld, string? overrideChannel = null, Taxonomy? overrideTaxonomy = null,
        int? overrideExternalSendId = null, string? overrideKey1 = null, string? overrideKey2 = null,
        string? overrideKey3 = null, string? overrideKey4 = null, string? overrideKey5 = null,
        bool? setNewSendTime = null, ClientId? overrideFromClientId = null, ClientId? overrideToClientId = null,
        int? overrideToGameId = null, Snid? overrideToSnid = null, Yelmid? overrideToYelmid = null) =>
        RebuildSendKey(
            sendKeyOld, overrideChannel, overrideTaxonomy, overrideExternalSendId, overrideKey1, overrideKey2,
            overrideKey3, overrideKey4, overrideKey5, setNewSendTime, overrideFromClientId, overrideToClientId,
            overrideToGameId, overrideToSnid, overrideToYelmid, null, null, null);

    public abstract Task<SendKeyResult> RebuildSendKey(
        string? sendKeyOld, string? overrideChannel, Taxonomy? overrideTaxonomy, int? overrideExternalSendId,
        string? overrideKey1, string? overrideKey2, string? overrideKey3, string? overrideKey4, string? overrideKey5,
        bool? setNewSendTime, ClientId? overrideFromClientId, ClientId? overrideToClientId, int? overrideToGameId,
        Snid? overrideToSnid, Yelmid? overrideToYelmid, Pid? overrideFromPlayerId, Pid? overrideTargetPlayerId,
        Pid? overrideSendPlayerId);
}
