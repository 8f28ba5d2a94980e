/*
 * Asks the server for a send key or an analytics flow and turns the reply, or the failure, into a
 * result object. The public methods pick the path and, for send keys, the writer; SendKey and
 * AnalyticsFlow do the rest. Both first call EnsureConfigured, then require a session, post the
 * request and read the reply in a continuation. Send keys go out as a JSON body built step by
 * step, analytics flows as a dictionary of parameters.
 */
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.JsonUtil;
using Quorvel.Core.Net;
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Track;

// Send keys and analytics flows: asked of the server at once, without standard members.
public partial class TrackServiceJson
{
    public override Task<SendKeyResult> BuildSendKey(
        string? channel, Taxonomy? taxonomy, int? externalSendId, ClientId? fromClientId, ClientId? toClientId, int? toGameId,
        Snid? toSnid, Yelmid? toYelmid, Pid? fromPlayerId, Pid? targetPlayerId, Pid? sendPlayerId) =>
        SendKey(
            "/track/buildSendKey",
            "Precondition failed when creating BuildSendKey",
            r => TrackUtils.WriteBuildSendKey(r, channel, taxonomy, externalSendId, fromClientId, toClientId, toGameId, toSnid, toYelmid, fromPlayerId, targetPlayerId, sendPlayerId));

    /// <summary>
    /// The writer's bool decides whether anything is sent: on false, SendKey answers with the
    /// rejected text given here and posts nothing.
    /// </summary>
    public override Task<SendKeyResult> RebuildSendKey(
        string? sendKeyOld, string? overrideChannel, Taxonomy? overrideTaxonomy, int? overrideExternalSendId, string? overrideKey1,
        string? overrideKey2, string? overrideKey3, string? overrideKey4, string? overrideKey5, bool? setNewSendTime,
        ClientId? overrideFromClientId, ClientId? overrideToClientId, int? overrideToGameId, Snid? overrideToSnid,
        Yelmid? overrideToYelmid, Pid? overrideFromPlayerId, Pid? overrideTargetPlayerId, Pid? overrideSendPlayerId) =>
        SendKey(
            "/track/rebuildSendKey",
            "Precondition failed when creating RebuildSendKey",
            r => TrackUtils.WriteRebuildSendKey(
                r, sendKeyOld, overrideChannel, overrideTaxonomy, overrideExternalSendId, overrideKey1, overrideKey2, overrideKey3,
                overrideKey4, overrideKey5, setNewSendTime, overrideFromClientId, overrideToClientId, overrideToGameId, overrideToSnid,
                overrideToYelmid, overrideFromPlayerId, overrideTargetPlayerId, overrideSendPlayerId));

    /// <summary>
    /// Shares its reader with GetSandboxAndAnalyticsFlow; the two differ in the path alone, so
    /// isSandbox is looked up in both replies.
    /// </summary>
    public override Task<AnalyticsFlowResult> GetAnalyticsFlow(string? appId) => AnalyticsFlow("/track/getAnalyticsFlow", appId);

    public override Task<AnalyticsFlowResult> GetSandboxAndAnalyticsFlow(string? appId) => AnalyticsFlow("/track/getSandboxAndAnalyticsFlow", appId);

    /// <summary>
    /// The write delegate gets an object that is already open and must leave it open, because more
    /// members follow before it is closed here. The catch covers what is thrown until the task is
    /// returned; the continuation runs outside it.
    /// </summary>
    private Task<SendKeyResult> SendKey(string path, string rejectedText, Func<JsonFragment, bool> write)
    {
        try
        {
            // Has to come before serviceClient is used, and inside the try, so that a throw
            // becomes a failed result.
            EnsureConfigured();
            if (!Preconditions.NotNull(serviceClient!.Session, "serviceClient.Session"))
            {
                return Task.FromResult(new SendKeyResult(new ErrorInfo(null, PreconditionFailedText)));
            }

            var request = NewJsonFragment();
            request.ObjectBegin();
            if (!write(request))
            {
                // The half-written body is simply dropped; nothing has been posted yet.
                return Task.FromResult(new SendKeyResult(new ErrorInfo(null, rejectedText)));
            }

            PutYelmid(request);
            PutClientId(request);
            WriteAppLoadId(request);
            request.ObjectEnd();
            return Post(path, request).CallbackOrForwardErrors(finished =>
            {
                // Filled by one of the two callbacks below, which must have run by the time
                // ExtractResponse returns, as outcome is returned right after it.
                SendKeyResult? outcome = null;
                // A reply that is merely a boolean is not a key: "true" or " False " gives a
                // result with a null key, while "abc123" is returned as the key, untrimmed. The
                // cast on null picks the string constructor over the ErrorInfo one.
                ServiceUtils.ExtractResponse(
                    finished.Result,
                    text => outcome = bool.TryParse(text?.Trim(), out _) ? new SendKeyResult((string?)null) : new SendKeyResult(text),
                    (ErrorInfo? error) => outcome = new SendKeyResult(error ?? new ErrorInfo(null, UnexpectedResponseText)));
                return outcome!;
            });
        }
        catch (Exception)
        {
            return Task.FromResult(new SendKeyResult(new ErrorInfo(null, ServiceExceptionText)));
        }
    }

    /// <summary>
    /// Takes the same steps as SendKey, but adds no user or client members: appId is the one
    /// parameter, sent even when it is null.
    /// </summary>
    private Task<AnalyticsFlowResult> AnalyticsFlow(string path, string? appId)
    {
        try
        {
            EnsureConfigured();
            if (!Preconditions.NotNull(serviceClient!.Session, "serviceClient.Session"))
            {
                return Task.FromResult(new AnalyticsFlowResult(new ErrorInfo(null, PreconditionFailedText)));
            }

            var parameters = new Dictionary<string, object?> { ["appId"] = appId };
            return serviceClient.RequestJson(path, WebMethod.Post, parameters).CallbackOrForwardErrors(finished =>
            {
                AnalyticsFlowResult? outcome = null;
                ServiceUtils.ExtractResponse(
                    finished.Result,
                    reply =>
                    {
                        // A null reply or null data is not an error here: it gives a result with a
                        // null flow and isSandbox false. The null checks below keep the lookups
                        // off a missing dictionary.
                        var data = reply is null ? null : CollectionsUtil.GetDictionary(reply, "data");
                        outcome = new AnalyticsFlowResult(
                            data is null ? null : CollectionsUtil.GetString(data, "analyticsFlow", null),
                            data is not null && CollectionsUtil.GetBool(data, "isSandbox", false));
                    },
                    (ErrorInfo? error) => outcome = new AnalyticsFlowResult(error ?? new ErrorInfo(null, UnexpectedResponseText)));
                return outcome!;
            });
        }
        catch (Exception)
        {
            return Task.FromResult(new AnalyticsFlowResult(new ErrorInfo(null, ServiceExceptionText)));
        }
    }
}
