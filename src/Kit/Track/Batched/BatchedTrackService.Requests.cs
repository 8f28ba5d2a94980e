/*
 * Takes lists of classic calls into the batching queues and passes other requests straight to the
 * wire client. Both list methods walk their input once, hand each valid call to AddTrackCall as
 * new, and answer with an already completed task before any batch is sent. Send-key and
 * analytics-flow requests share Forward, which adds the disposed check and turns a thrown
 * exception into the error form of the request's own result type. The app-load id members depend
 * on the provider, while the user and player ids are read from the client's session on each
 * access.
 */
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Track;

// Lists of calls, the requests forwarded to the wire client, the platform calls and the id accessors.
public partial class BatchedTrackService
{
    /// <summary>
    /// One shared instance answers for LogMulti and for requests that go through Forward; LogBatch
    /// builds its own error because it puts ServiceDisposedText on the result.
    /// </summary>
    private static readonly ErrorInfo DisposedError = new ErrorInfo<TrackCallDroppedCause>(TrackCallDroppedCause.ServiceDisposed, "BatchedTrackService is disposed");

    /// <summary>
    /// The disposed test also protects the null-forgiving access: when the constructor's
    /// precondition checks fail, it sets disposed and leaves the provider null.
    /// </summary>
    public override long? AppLoadId => disposed ? null : appLoadIdProvider!.ColdAppLoadId(this);

    public override long? CurrentAppLoadId => disposed ? null : appLoadIdProvider!.CurrentAppLoadId(this);

    /// <summary>
    /// Works without a disposed test: a missing client or session gives null, and Dispose keeps the
    /// client reference, so a live session can still be read afterwards.
    /// </summary>
    public override string? CurrentYelmid => serviceClient?.Session?.Yelmid.ToString();

    public override string? CurrentPlayerId => serviceClient?.Session?.PlayerId.ToString();

    public override TrackCallFactoryBase? GetTrackCallFactory() => disposed ? null : trackService!.GetTrackCallFactory();

    public override long? InitializeAppLoadId(string? action, bool analyticsTriggered = false) =>
        disposed ? null : appLoadIdProvider!.InitializeAppLoadId(this, action, analyticsTriggered);

    public override long? RefreshAppLoadId(string? action, bool analyticsTriggered = false) =>
        disposed ? null : appLoadIdProvider!.RefreshAppLoadId(this, action, analyticsTriggered);

    /// <summary>
    /// The value is ignored and nothing is queued. The shared success task comes from a field
    /// initializer, so it exists even when the constructor stopped early.
    /// </summary>
    public override Task<Result> LogConversionValue(int value) => successTask;

    public override Task<Result> LogIosAppTrackingTransparencyConsent(string? attAuthStatus, string? attSurface) => successTask;

    public override Task<Result> LogIosAppTrackingTransparencyConsent(string? attSurface) => successTask;

    public override Task<Result> LogIosAdNetworkAttributionRegistration() => successTask;

    public override Task<Result> LogWindowsAdTracking()
    {
        // The provider is null when the constructor's checks failed; the call is then skipped and
        // success is still answered.
        appTransparencyProvider?.LogWindowsAdTracking(this);
        return successTask;
    }

    /// <summary>Queues each valid call; the flags say which were taken.</summary>
    public override Task<TrackMultiResult> LogMulti(IEnumerable<TrackCallBase>? trackCalls)
    {
        if (disposed)
        {
            return Task.FromResult(new TrackMultiResult(DisposedError, false));
        }

        if (trackCalls is null)
        {
            return Task.FromResult(new TrackMultiResult(new ErrorInfo<TrackCallDroppedCause>(TrackCallDroppedCause.PreconditionFailed, "Precondition failed"), false));
        }

        try
        {
            var flags = new List<bool>();
            foreach (var call in trackCalls)
            {
                // A null element fails this pattern just as an invalid call does, so it yields a
                // false flag and not an exception.
                var valid = call is { IsValid: true };
                if (valid)
                {
                    AddTrackCall(call, true);
                }

                // One flag per element, in input order: valid, null, valid gives true, false,
                // true. True means the call was handed to AddTrackCall; the flood window or
                // ValidateTrackEvent can still turn it away there.
                flags.Add(valid);
            }

            return Task.FromResult(new TrackMultiResult(flags));
        }
        catch (Exception)
        {
            // Calls queued before the exception stay queued although the whole list is answered
            // with one error, so logging the same list again would queue them twice.
            return Task.FromResult(new TrackMultiResult(new ErrorInfo(null, ServiceExceptionText), false));
        }
    }

    public override Task<TrackMultiResult> LogMultiCount(IEnumerable<TrackCallBase>? trackCalls) => LogMulti(trackCalls);

    public override Task<Result<LogBatchResult, LogBatchError>> LogBatch(IEnumerable<TrackCallBase>? trackCalls)
    {
        if (disposed)
        {
            return Task.FromResult(Result<LogBatchResult, LogBatchError>.Error(
                new LogBatchError(false), ServiceDisposedText, new ErrorInfo<TrackCallDroppedCause>(TrackCallDroppedCause.ServiceDisposed)));
        }

        if (trackCalls is null)
        {
            return Task.FromResult(Result<LogBatchResult, LogBatchError>.Error(
                new LogBatchError(false), "Precondition failed", new ErrorInfo<TrackCallDroppedCause>(TrackCallDroppedCause.PreconditionFailed)));
        }

        try
        {
            var results = new List<Result<LogBatchCallError>>();
            foreach (var call in trackCalls)
            {
                if (call is { IsValid: true })
                {
                    AddTrackCall(call, true);
                    results.Add(Checked(Result<LogBatchCallError>.Success()));
                }
                else
                {
                    // An invalid call fails only its own entry. For one valid and one invalid call
                    // the outer result is still a success, holding a success and an Unknown error,
                    // so callers must read the entries.
                    results.Add(Result<LogBatchCallError>.Error(LogBatchCallError.Unknown));
                }
            }

            return Task.FromResult(Result<LogBatchResult, LogBatchError>.Success(LogBatchResult.Success(results)));
        }
        catch (Exception e)
        {
            return Task.FromResult(Result<LogBatchResult, LogBatchError>.Error(new LogBatchError(false), ServiceExceptionText, null, e));
        }
    }

    /// <summary>
    /// The arguments travel by position and several neighbours share a type, such as the three Pid
    /// values at the end, so a swapped pair would still compile.
    /// </summary>
    public override Task<SendKeyResult> BuildSendKey(
        string? channel, Taxonomy? taxonomy, int? externalSendId, ClientId? fromClientId, ClientId? toClientId, int? toGameId,
        Snid? toSnid, Yelmid? toYelmid, Pid? fromPlayerId, Pid? targetPlayerId, Pid? sendPlayerId) =>
        Forward(
            wire => wire.BuildSendKey(channel, taxonomy, externalSendId, fromClientId, toClientId, toGameId, toSnid, toYelmid, fromPlayerId, targetPlayerId, sendPlayerId),
            error => new SendKeyResult(error));

    public override Task<SendKeyResult> RebuildSendKey(
        string? sendKeyOld, string? overrideChannel, Taxonomy? overrideTaxonomy, int? overrideExternalSendId, string? overrideKey1,
        string? overrideKey2, string? overrideKey3, string? overrideKey4, string? overrideKey5, bool? setNewSendTime,
        ClientId? overrideFromClientId, ClientId? overrideToClientId, int? overrideToGameId, Snid? overrideToSnid,
        Yelmid? overrideToYelmid, Pid? overrideFromPlayerId, Pid? overrideTargetPlayerId, Pid? overrideSendPlayerId) =>
        Forward(
            wire => wire.RebuildSendKey(
                sendKeyOld, overrideChannel, overrideTaxonomy, overrideExternalSendId, overrideKey1, overrideKey2, overrideKey3,
                overrideKey4, overrideKey5, setNewSendTime, overrideFromClientId, overrideToClientId, overrideToGameId,
                overrideToSnid, overrideToYelmid, overrideFromPlayerId, overrideTargetPlayerId, overrideSendPlayerId),
            error => new SendKeyResult(error));

    public override Task<AnalyticsFlowResult> GetAnalyticsFlow(string? appId) =>
        Forward(wire => wire.GetAnalyticsFlow(appId), error => new AnalyticsFlowResult(error));

    public override Task<AnalyticsFlowResult> GetSandboxAndAnalyticsFlow(string? appId) =>
        Forward(wire => wire.GetSandboxAndAnalyticsFlow(appId), error => new AnalyticsFlowResult(error));

    // Sent at once by the wire client, not batched.
    private Task<T> Forward<T>(Func<TrackServiceBase, Task<T>> request, Func<ErrorInfo, T> failure)
    {
        if (disposed)
        {
            return Task.FromResult(failure(DisposedError));
        }

        try
        {
            // The task is returned without being awaited, so the catch below sees only exceptions
            // thrown while the request is being started; a task that faults later reaches the
            // caller as it is.
            return request(trackService!);
        }
        catch (Exception)
        {
            return Task.FromResult(failure(new ErrorInfo(null, ServiceExceptionText)));
        }
    }
}
