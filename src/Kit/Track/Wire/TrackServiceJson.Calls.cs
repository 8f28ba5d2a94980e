/*
 * Turns each classic call into a single POST. The public methods bind their arguments into a
 * TrackUtils writer and hand it to Direct with a TrackApi entry and a path. Direct runs the check,
 * raises the hook, builds the JSON object and posts it through ServiceCall, which maps the reply
 * text to a Result. Failures before the POST come back as finished tasks, so callers must look at
 * the result. The last helpers add identity members; PutPrimary and PutYelmid need a session to be
 * present.
 */
using System.Globalization;
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.JsonUtil;
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Track;

// The direct classic calls: one request per call, posted at once. The overloads without player ids forward
// to those with them.
public partial class TrackServiceJson
{
    /// <summary>
    /// The arguments are not tested here: the writer judges them, and its false return becomes the
    /// precondition failure. The time parameter is overrideFromTime, where most neighbours take
    /// clientDeviceTs.
    /// </summary>
    public override Task<Result> LogCount(
        string? counter, long? value = null, Taxonomy? taxonomy = null, string? attribute = null, bool? sampleByUser = null,
        double? sampleRate = null, DateTime? overrideFromTime = null, string? overrideAppId = null) =>
        Direct(TrackApi.LogCount, "/track/logCount", r => TrackUtils.WriteCount(r, counter, value, taxonomy, attribute, sampleByUser, sampleRate, overrideFromTime, overrideAppId));

    /// <summary>
    /// Carries two arrays and no taxonomy; both may be null as far as this method goes, and the
    /// writer decides whether that is accepted.
    /// </summary>
    public override Task<Result> LogCountDetail(
        string?[]? stringValues = null, int[]? numberValues = null, bool? sampleByUser = null, double? sampleRate = null,
        DateTime? clientDeviceTs = null) =>
        Direct(TrackApi.LogCountDetail, "/track/logCountDetail", r => TrackUtils.WriteCountDetail(r, stringValues, numberValues, sampleByUser, sampleRate, clientDeviceTs));

    /// <summary>
    /// The path and the TrackApi entry are given separately: the entry supplies the type reported
    /// to the hook, the path just the address. A new call needs both to match.
    /// </summary>
    public override Task<Result> LogPerf(
        PerfMetric metric, int? value = null, Taxonomy? taxonomy = null, bool? sampleByUser = null, double? sampleRate = null,
        DateTime? clientDeviceTs = null) =>
        Direct(TrackApi.LogPerf, "/track/logPerf", r => TrackUtils.WritePerf(r, metric, value, taxonomy, sampleByUser, sampleRate, clientDeviceTs));

    public override Task<Result> LogLanguage(
        string? language, int? value1 = null, int? value2 = null, Taxonomy? taxonomy = null, bool? isChanged = null,
        DateTime? clientDeviceTs = null) =>
        Direct(TrackApi.LogLanguage, "/track/logLanguage", r => TrackUtils.WriteLanguage(r, language, value1, value2, taxonomy, isChanged, clientDeviceTs));

    public override Task<Result> LogNumFriends(NumFriendsMetric metric, int numFriends, string? experimentName = null, DateTime? clientDeviceTs = null) =>
        Direct(TrackApi.LogNumFriends, "/track/logNumFriends", r => TrackUtils.WriteNumFriends(r, metric, numFriends, experimentName, clientDeviceTs));

    /// <summary>
    /// Friends can be given as Yelmids, as player ids or as both; the two arrays go to the writer
    /// side by side and are not merged here.
    /// </summary>
    public override Task<Result> LogAppFriend(
        AppFriendAction action, Taxonomy? taxonomy, Yelmid[]? friendYelmidList, int? friendGameId = null,
        DateTime? clientDeviceTs = null, Pid[]? friendPlayerIds = null) =>
        Direct(TrackApi.LogAppFriend, "/track/logAppFriend", r => TrackUtils.WriteAppFriend(r, action, taxonomy, friendYelmidList, friendGameId, clientDeviceTs, friendPlayerIds));

    /// <summary>
    /// Many neighbouring arguments share a type, so a swapped pair still compiles. Note that ageMax
    /// stands before ageMin, and keep the order here equal to that of WriteDemographic.
    /// </summary>
    public override Task<Result> LogDemographic(
        int age, string? firstName, string? lastName, string? userName, Gender gender, string? email, string? locale,
        string? timezone, int? ageMax = null, int? ageMin = null, DateTime? birthdate = null, string? city = null,
        string? state = null, string? country = null, string? zip = null, string? ip = null, string? ipCountry = null,
        string? phone = null, string? pictureUrl = null, bool? emailStatus = null, string? education = null,
        DateTime? clientDeviceTs = null) =>
        Direct(TrackApi.LogDemographic, "/track/logDemographic", r => TrackUtils.WriteDemographic(
            r, age, firstName, lastName, userName, gender, email, locale, timezone, ageMax, ageMin, birthdate, city, state, country,
            zip, ip, ipCountry, phone, pictureUrl, emailStatus, education, clientDeviceTs));

    /// <summary>
    /// authFlow and sessionId default to null but are required by the check, so LogAuth() without
    /// arguments answers with the precondition failure and sends nothing.
    /// </summary>
    public override Task<Result> LogAuth(
        string? authFlow = null, DateTime? authTime = null, string? ip = null, bool? ssoStatus = null, Snuid? connectedSnUid = null,
        Snid? connectedSnid = null, Yelmid? connectedYelmid = null, string? sessionId = null, DateTime? clientDeviceTs = null) =>
        Direct(
            TrackApi.LogAuth,
            "/track/logAuth",
            r => TrackUtils.WriteAuth(r, authFlow, authTime, ip, ssoStatus, connectedSnUid, connectedSnid, connectedYelmid, sessionId, clientDeviceTs),
            check: () =>
            {
                // All three tests run before the result is read, so several missing values are
                // found in one call.
                var checks = default(MultiPreconditions);
                // The "?." makes a missing client count as a missing session instead of throwing.
                checks.NotNull(serviceClient?.Session, "serviceClient.Session");
                checks.NotNullOrEmpty(authFlow, "authFlow");
                checks.NotNullOrEmpty(sessionId, "sessionId");
                return checks.IsSuccessful;
            });

    /// <summary>
    /// No parameter has a default, so a call that leaves any out cannot bind to this overload.
    /// Adding defaults could make calls to the shorter overloads ambiguous.
    /// </summary>
    public override Task<Result> LogVisit(
        bool? isActive, Taxonomy? taxonomy, string? channel, Yelmid? fromYelmid, Snid? fromSnid, DateTime? fromTs,
        int? externalSendId, DateTime? clientDeviceTs, Pid? fromPlayerId) =>
        Direct(TrackApi.LogVisit, "/track/logVisit", r => TrackUtils.WriteVisit(r, isActive, taxonomy, channel, fromYelmid, fromSnid, fromTs, externalSendId, clientDeviceTs, fromPlayerId));

    /// <summary>
    /// overrideAppId and sendKey are both strings and lie apart in the list, so named arguments are
    /// the clearer way to pass the first.
    /// </summary>
    public override Task<Result> LogVisitSendKey(string? sendKey, bool? isActive = null, string? overrideAppId = null, DateTime? clientDeviceTs = null) =>
        Direct(TrackApi.LogVisitSendKey, "/track/logVisitSendKey", r => TrackUtils.WriteVisitSendKey(r, sendKey, isActive, overrideAppId, clientDeviceTs));

    /// <summary>
    /// activeTime is a point in time like startTs and endTs, not a number of seconds.
    /// </summary>
    public override Task<Result> LogSession(
        DateTime startTs, DateTime endTs, DateTime? activeTime = null, Taxonomy? taxonomy = null, string? attribute1 = null,
        DateTime? clientDeviceTs = null) =>
        Direct(TrackApi.LogSession, "/track/logSession", r => TrackUtils.WriteSession(r, startTs, endTs, activeTime, taxonomy, attribute1, clientDeviceTs));

    /// <summary>
    /// channel and sendKey are neighbouring strings, so a swap compiles. The time goes in as
    /// overrideFromTime, unlike the clientDeviceTs of LogInstallSendKey.
    /// </summary>
    public override Task<Result> LogInstall(
        string? channel, string? sendKey, Taxonomy? taxonomy, int? externalSendId, DateTime? overrideFromTime, Pid? fromPlayerId = null) =>
        Direct(TrackApi.LogInstall, "/track/logInstall", r => TrackUtils.WriteInstall(r, channel, sendKey, taxonomy, externalSendId, overrideFromTime, fromPlayerId));

    public override Task<Result> LogInstallSendKey(string? sendKey, int? externalSendId = null, DateTime? clientDeviceTs = null) =>
        Direct(TrackApi.LogInstallSendKey, "/track/logInstallSendKey", r => TrackUtils.WriteInstallSendKey(r, sendKey, externalSendId, clientDeviceTs));

    /// <summary>
    /// Has no defaults, like the full LogVisit, so shorter calls go to another overload.
    /// </summary>
    public override Task<Result> LogPreInstall(Taxonomy? taxonomy, DateTime? clientDeviceTs, Pid? fromPlayerId) =>
        Direct(TrackApi.LogPreInstall, "/track/logPreInstall", r => TrackUtils.WritePreInstall(r, taxonomy, clientDeviceTs, fromPlayerId));

    /// <summary>
    /// "Sendkey" has a small k here, in the path and in the TrackApi entry, unlike
    /// logInstallSendKey; keep the spelling, as the path is sent as written.
    /// </summary>
    public override Task<Result> LogPreinstallSendkey(string? sendKey, int? externalSendId = null, DateTime? clientDeviceTs = null) =>
        Direct(TrackApi.LogPreinstallSendkey, "/track/logPreinstallSendkey", r => TrackUtils.WritePreinstallSendkey(r, sendKey, externalSendId, clientDeviceTs));

    /// <summary>
    /// The device time is the writer's one input; whatever else the request holds is added by
    /// Direct.
    /// </summary>
    public override Task<Result> LogUninstall(DateTime? clientDeviceTs = null) =>
        Direct(TrackApi.LogUninstall, "/track/logUninstall", r => TrackUtils.WriteUninstall(r, clientDeviceTs));

    /// <summary>
    /// The numbered values differ in type: value1 and value4 are text, value2 and value3 are
    /// numbers.
    /// </summary>
    public override Task<Result> LogAssociate(
        string? attribute, string? value1, Taxonomy? taxonomy = null, long? value2 = null, long? value3 = null, string? value4 = null,
        DateTime? clientDeviceTs = null, Snid? overrideSnid = null, Yelmid? yelmid = null) =>
        Direct(TrackApi.LogAssociate, "/track/logAssociate", r => TrackUtils.WriteAssociate(r, attribute, value1, taxonomy, value2, value3, value4, clientDeviceTs, overrideSnid, yelmid));

    /// <summary>
    /// There is no value2 here: the list goes from value straight to value3. The field names to
    /// encrypt are handed to the writer, and this method itself encrypts nothing.
    /// </summary>
    public override Task<Result> LogEncryptAssociate(
        string[]? encryptFields, string? key, string? value, Taxonomy? taxonomy = null, long? value3 = null, string? value4 = null,
        DateTime? clientDeviceTs = null, Snid? overrideSnid = null, Yelmid? yelmid = null) =>
        Direct(TrackApi.LogEncryptAssociate, "/track/logEncryptAssociate", r => TrackUtils.WriteEncryptAssociate(r, encryptFields, key, value, taxonomy, value3, value4, clientDeviceTs, overrideSnid, yelmid));

    /// <summary>
    /// Needs a current session besides the prior ids. The check runs before the hook, so a call
    /// without a session is not reported as generated.
    /// </summary>
    public override Task<Result> LogSocialNetworkTransition(Snid priorSnid, Yelmid priorYelmid, DateTime? clientDeviceTs = null) =>
        Direct(
            TrackApi.LogSocialNetworkTransition,
            "/track/logSocialNetworkTransition",
            r => TrackUtils.WriteSocialNetworkTransition(r, priorSnid, priorYelmid, clientDeviceTs),
            check: () => Preconditions.NotNull(serviceClient?.Session, "serviceClient.Session"));

    /// <summary>
    /// Both texts may be null here; the writer has the say on whether the call is sent.
    /// </summary>
    public override Task<Result> LogMilestone(string? milestone, string? value, DateTime? clientDeviceTs = null) =>
        Direct(TrackApi.LogMilestone, "/track/logMilestone", r => TrackUtils.WriteMilestone(r, milestone, value, clientDeviceTs));

    public override Task<Result> LogLevel(int level, DateTime? clientDeviceTs = null) =>
        Direct(TrackApi.LogLevel, "/track/logLevel", r => TrackUtils.WriteLevel(r, level, clientDeviceTs));

    /// <summary>
    /// The five texts are positional strings, so their order must stay equal to that of
    /// WriteUserAgent.
    /// </summary>
    public override Task<Result> LogUserAgent(
        string? userAgent, string? browser = null, string? version = null, string? os = null, string? locale = null,
        DateTime? clientDeviceTs = null) =>
        Direct(TrackApi.LogUserAgent, "/track/logUserAgent", r => TrackUtils.WriteUserAgent(r, userAgent, browser, version, os, locale, clientDeviceTs));

    /// <summary>
    /// One direct call: the checks (a failure answers the shared precondition task and counts nothing), the hook,
    /// the writer, the standard members unless left out, the members added after them, "appLoadId", the POST.
    /// </summary>
    private Task<Result> Direct(
        TrackApi api, string path, Func<JsonFragment, bool> write, Func<bool>? check = null, bool standardMembers = true,
        Action<JsonFragment>? after = null)
    {
        // Covers the check, hook, writer and after delegates as well, so an exception from any of
        // them becomes an error result and does not reach the caller.
        try
        {
            EnsureConfigured();
            // A null check means there is nothing to test before the writer. It runs after
            // EnsureConfigured and may use the service client.
            if (check is not null && !check())
            {
                return preconditionFailedTask;
            }

            // Raised after the check but before the writer, so a call that the writer refuses has
            // already been reported.
            trackHooks!.RaiseTrackCallsGenerated(api.TrackType, 1);
            var request = NewJsonFragment();
            request.ObjectBegin();
            // The writer adds members to the open object and must leave it open. On false the
            // partly filled fragment is dropped and nothing is posted.
            if (!write(request))
            {
                return preconditionFailedTask;
            }

            // With standardMembers false the strategy is not run at all. Its own failure gives
            // appendIDFieldsError, which sets it apart from a refusal by the check or writer.
            if (standardMembers && !standardPropsStrategy!.Write(request))
            {
                return Task.FromResult(Result.Error(null, appendIDFieldsError));
            }

            // Runs last among the writers, so these members follow the standard ones; helpers such
            // as PutClientId fit this delegate.
            after?.Invoke(request);
            WriteAppLoadId(request);
            request.ObjectEnd();
            return ServiceCall(path, request);
        }
        catch (Exception)
        {
            // The exception itself is dropped, and the caller sees the general text alone.
            return Task.FromResult(Result.Error(null, ServiceExceptionText));
        }
    }

    /// <summary>Only the exact reply text "true" is a success.</summary>
    private Task<Result> ServiceCall(string url, JsonFragment request) =>
        Post(url, request).CallbackOrForwardErrors(finished =>
        {
            // Set by whichever callback ExtractResponse runs; the "!" at the return relies on one
            // of them having done so.
            Result? outcome = null;
            // "True" or "true " does not match and gives an error that carries the reply text. A
            // failure without an error object gets the general unexpected-response text.
            ServiceUtils.ExtractResponse(
                finished.Result,
                text => outcome = string.Equals(text, "true", StringComparison.Ordinal) ? Result.Success() : Result.Error(text, UnrecognizedDataText),
                (ErrorInfo? error) => outcome = error is null ? Result.Error(null, UnexpectedResponseText) : Result.Error(error));
            return outcome!;
        });

    // Members the message calls add after their writer.
    private void PutClientId(JsonFragment request) => request.Put("clientId", ClientIdText);

    /// <summary>
    /// Writes one fixed network's number, not the session's, and as decimal text where PutPrimary
    /// writes a number.
    /// </summary>
    private static void PutOverrideSnid(JsonFragment request) => request.Put("overrideSnid", ((int)Snid.Quorvel).ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// The caller names both keys, so the same session values can go under different member names.
    /// </summary>
    private void PutPrimary(JsonFragment request, string snKey, string yelmidKey)
    {
        // Without a client or session this throws; inside a Direct delegate that becomes the
        // general service error, so test the session in the check to get the precondition failure
        // instead.
        var session = serviceClient!.Session!;
        request.Put(snKey, (int)session.Snid);
        request.Put(yelmidKey, session.Yelmid.Value);
    }

    private void PutYelmid(JsonFragment request)
    {
        var session = serviceClient!.Session!;
        // A player id takes precedence, and either id goes as text under the same "yelmid" key.
        // PutPrimary, by contrast, writes the session's Yelmid value even when a player id exists.
        request.Put("yelmid", session.HasPlayerId ? session.PlayerId.ToString() : session.Yelmid.ToString());
    }
}
