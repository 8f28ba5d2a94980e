/*
 * Turns counts, visits, installs, profile data and similar calls into units of the batched queue.
 * The public methods hold no logic: each wraps its arguments in a lambda that names one factory
 * method and gives it to QueueCall. QueueCall checks the disposed flag, runs the lambda against
 * the factory, refuses a missing or invalid call and passes the rest to AddTrackCall. The returned
 * task therefore tells whether the call was taken into the queue, not whether it reached the
 * server. A rule meant for every call belongs in QueueCall, which the message and payment calls
 * use as well.
 */
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Track;

// The classic calls: each asks the wire client's factory for its call and queues it as a new unit.
// The overloads without player ids are PlayerIdTrackServiceBase's, which forward them to these.
public partial class BatchedTrackService
{
    /// <summary>
    /// The value is a long here, while LogPerf takes an int. Null options are passed on as null, so
    /// no defaults are filled in at this level.
    /// </summary>
    public override Task<Result> LogCount(
        string? counter, long? value = null, Taxonomy? taxonomy = null, string? attribute = null, bool? sampleByUser = null,
        double? sampleRate = null, DateTime? overrideFromTime = null, string? overrideAppId = null) =>
        QueueCall(f => f.CreateCountTrack(counter, value, taxonomy, attribute, sampleByUser, sampleRate, overrideFromTime, overrideAppId));

    /// <summary>
    /// Both arrays go to the factory as they are; their lengths are neither checked nor compared
    /// here.
    /// </summary>
    public override Task<Result> LogCountDetail(
        string?[]? stringValues = null, int[]? numberValues = null, bool? sampleByUser = null, double? sampleRate = null,
        DateTime? clientDeviceTs = null) =>
        QueueCall(f => f.CreateCountDetailTrack(stringValues, numberValues, sampleByUser, sampleRate, clientDeviceTs));

    public override Task<Result> LogPerf(
        PerfMetric metric, int? value = null, Taxonomy? taxonomy = null, bool? sampleByUser = null, double? sampleRate = null,
        DateTime? clientDeviceTs = null) =>
        QueueCall(f => f.CreatePerfTrack(metric, value, taxonomy, sampleByUser, sampleRate, clientDeviceTs));

    public override Task<Result> LogLanguage(
        string? language, int? value1 = null, int? value2 = null, Taxonomy? taxonomy = null, bool? isChanged = null,
        DateTime? clientDeviceTs = null) =>
        QueueCall(f => f.CreateLanguageTrack(language, value1, value2, taxonomy, isChanged, clientDeviceTs));

    public override Task<Result> LogNumFriends(NumFriendsMetric metric, int numFriends, string? experimentName = null, DateTime? clientDeviceTs = null) =>
        QueueCall(f => f.CreateNumFriendsTrack(metric, numFriends, experimentName, clientDeviceTs));

    /// <summary>
    /// Friends can be given as Yelmid values, as player ids or both; the two lists are forwarded
    /// side by side without being matched. The player ids come last, after the time stamp.
    /// </summary>
    public override Task<Result> LogAppFriend(
        AppFriendAction action, Taxonomy? taxonomy, Yelmid[]? friendYelmidList, int? friendGameId = null,
        DateTime? clientDeviceTs = null, Pid[]? friendPlayerIds = null) =>
        QueueCall(f => f.CreateAppFriendTrack(action, taxonomy, friendYelmidList, friendGameId, clientDeviceTs, friendPlayerIds));

    /// <summary>
    /// The arguments are passed by position and many neighbours share a type, so a swap still
    /// compiles. Note that ageMax comes before ageMin, and keep both lists in step when adding a
    /// field.
    /// </summary>
    public override Task<Result> LogDemographic(
        int age, string? firstName, string? lastName, string? userName, Gender gender, string? email, string? locale,
        string? timezone, int? ageMax = null, int? ageMin = null, DateTime? birthdate = null, string? city = null,
        string? state = null, string? country = null, string? zip = null, string? ip = null, string? ipCountry = null,
        string? phone = null, string? pictureUrl = null, bool? emailStatus = null, string? education = null,
        DateTime? clientDeviceTs = null) =>
        QueueCall(f => f.CreateDemographicTrack(
            age, firstName, lastName, userName, gender, email, locale, timezone, ageMax, ageMin, birthdate, city, state,
            country, zip, ip, ipCountry, phone, pictureUrl, emailStatus, education, clientDeviceTs));

    /// <summary>
    /// The three connected ids are separate optional values; a partly filled set is passed on as it
    /// is.
    /// </summary>
    public override Task<Result> LogAuth(
        string? authFlow = null, DateTime? authTime = null, string? ip = null, bool? ssoStatus = null, Snuid? connectedSnUid = null,
        Snid? connectedSnid = null, Yelmid? connectedYelmid = null, string? sessionId = null, DateTime? clientDeviceTs = null) =>
        QueueCall(f => f.CreateAuthTrack(authFlow, authTime, ip, ssoStatus, connectedSnUid, connectedSnid, connectedYelmid, sessionId, clientDeviceTs));

    /// <summary>
    /// No parameter has a default, so a caller of this form must state fromPlayerId, even if only
    /// as null. Unlike the message calls, a null is not replaced by the session's player.
    /// </summary>
    public override Task<Result> LogVisit(
        bool? isActive, Taxonomy? taxonomy, string? channel, Yelmid? fromYelmid, Snid? fromSnid, DateTime? fromTs,
        int? externalSendId, DateTime? clientDeviceTs, Pid? fromPlayerId) =>
        QueueCall(f => f.CreateVisitTrack(isActive, taxonomy, channel, fromYelmid, fromSnid, fromTs, externalSendId, clientDeviceTs, fromPlayerId));

    public override Task<Result> LogVisitSendKey(string? sendKey, bool? isActive = null, string? overrideAppId = null, DateTime? clientDeviceTs = null) =>
        QueueCall(f => f.CreateVisitSendKeyTrack(sendKey, isActive, overrideAppId, clientDeviceTs));

    /// <summary>
    /// The order of startTs and endTs is not compared here; the call's own IsValid is the only
    /// check before queueing.
    /// </summary>
    public override Task<Result> LogSession(
        DateTime startTs, DateTime endTs, DateTime? activeTime = null, Taxonomy? taxonomy = null, string? attribute1 = null,
        DateTime? clientDeviceTs = null) =>
        QueueCall(f => f.CreateSessionTrack(startTs, endTs, activeTime, taxonomy, attribute1, clientDeviceTs));

    /// <summary>
    /// Takes overrideFromTime where LogInstallSendKey takes clientDeviceTs; both are DateTime
    /// values, so the compiler does not tell them apart.
    /// </summary>
    public override Task<Result> LogInstall(
        string? channel, string? sendKey, Taxonomy? taxonomy, int? externalSendId, DateTime? overrideFromTime, Pid? fromPlayerId = null) =>
        QueueCall(f => f.CreateInstallTrack(channel, sendKey, taxonomy, externalSendId, overrideFromTime, fromPlayerId));

    public override Task<Result> LogInstallSendKey(string? sendKey, int? externalSendId = null, DateTime? clientDeviceTs = null) =>
        QueueCall(f => f.CreateInstallSendKeyTrack(sendKey, externalSendId, clientDeviceTs));

    public override Task<Result> LogPreInstall(Taxonomy? taxonomy, DateTime? clientDeviceTs, Pid? fromPlayerId) =>
        QueueCall(f => f.CreatePreInstallTrack(taxonomy, clientDeviceTs, fromPlayerId));

    public override Task<Result> LogPreinstallSendkey(string? sendKey, int? externalSendId = null, DateTime? clientDeviceTs = null) =>
        QueueCall(f => f.CreatePreinstallSendkeyTrack(sendKey, externalSendId, clientDeviceTs));

    public override Task<Result> LogUninstall(DateTime? clientDeviceTs = null) =>
        QueueCall(f => f.CreateUninstallTrack(clientDeviceTs));

    public override Task<Result> LogAssociate(
        string? attribute, string? value1, Taxonomy? taxonomy = null, long? value2 = null, long? value3 = null, string? value4 = null,
        DateTime? clientDeviceTs = null, Snid? overrideSnid = null, Yelmid? yelmid = null) =>
        QueueCall(f => f.CreateAssociateTrack(attribute, value1, taxonomy, value2, value3, value4, clientDeviceTs, overrideSnid, yelmid));

    /// <summary>
    /// Nothing is encrypted at this step: encryptFields only travels to the factory with the plain
    /// values. There is no value2 here, unlike in LogAssociate.
    /// </summary>
    public override Task<Result> LogEncryptAssociate(
        string[]? encryptFields, string? key, string? value, Taxonomy? taxonomy = null, long? value3 = null, string? value4 = null,
        DateTime? clientDeviceTs = null, Snid? overrideSnid = null, Yelmid? yelmid = null) =>
        QueueCall(f => f.CreateEncryptAssociateTrack(encryptFields, key, value, taxonomy, value3, value4, clientDeviceTs, overrideSnid, yelmid));

    /// <summary>
    /// Both prior ids are required, so a transition cannot be logged with half of the old identity
    /// left out.
    /// </summary>
    public override Task<Result> LogSocialNetworkTransition(Snid priorSnid, Yelmid priorYelmid, DateTime? clientDeviceTs = null) =>
        QueueCall(f => f.CreateSocialNetworkTransitionTrack(priorSnid, priorYelmid, clientDeviceTs));

    public override Task<Result> LogMilestone(string? milestone, string? value, DateTime? clientDeviceTs = null) =>
        QueueCall(f => f.CreateMilestoneTrack(milestone, value, clientDeviceTs));

    /// <summary>
    /// LogLevel(7) runs CreateLevelTrack(7, null): a valid call is queued and answers successTask,
    /// an invalid one answers preconditionFailedTask. The missing time stamp stays null, as no
    /// clock is read here.
    /// </summary>
    public override Task<Result> LogLevel(int level, DateTime? clientDeviceTs = null) =>
        QueueCall(f => f.CreateLevelTrack(level, clientDeviceTs));

    public override Task<Result> LogUserAgent(
        string? userAgent, string? browser = null, string? version = null, string? os = null, string? locale = null,
        DateTime? clientDeviceTs = null) =>
        QueueCall(f => f.CreateUserAgentTrack(userAgent, browser, version, os, locale, clientDeviceTs));

    /// <summary>
    /// The model of every classic call: the factory's call, queued when valid. An accepted call answers success
    /// even when a flood window then drops it; that drop is told only through the drop events.
    /// </summary>
    private Task<Result> QueueCall(Func<TrackCallFactoryBase, TrackCallBase?> create)
    {
        // False answers true when the flag is not set, so the negated test is the disposed case.
        // It comes first so that a disposed service does not touch the factory.
        if (!Preconditions.False(disposed, "disposed"))
        {
            return serviceDisposedTask;
        }

        try
        {
            // The lambda runs now, on the caller's thread, so the call is built before this method
            // returns. A missing factory gives null and is refused like an invalid call.
            var call = trackService!.GetTrackCallFactory() is { } factory ? create(factory) : null;
            if (call is null || !call.IsValid)
            {
                return preconditionFailedTask;
            }

            // Nothing is read back from this step, so success is answered as soon as it returns
            // without throwing.
            AddTrackCall(call, true);
            return successTask;
        }
        catch (Exception)
        {
            // An exception from building, checking or queueing the call becomes a failed result in
            // a finished task, so callers must look at the result rather than catch.
            return Task.FromResult(Result.Error(null, ServiceExceptionText));
        }
    }
}
