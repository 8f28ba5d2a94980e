/*
 * Declares the reporting calls that each take the fields of a single call and answer with a task
 * of a Result. Three virtual overloads, for visit, install and pre-install, hold the only bodies:
 * each forwards to the shorter abstract overload of the same name, so a derived class that
 * implements just the abstract one serves both. This part keeps no state and sets no order of
 * calls. An omitted optional argument reaches the override as null, which leaves the meaning of a
 * missing field to the derived class.
 */
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Track;

// The classic calls of counts, profile, visits, installs and associations. Overloads that add player ids
// drop them here and call the overload without them.
public abstract partial class TrackServiceBase
{
    /// <summary>
    /// The compiler fills in defaults at the call site from the static type of the receiver, so an
    /// override that declares other defaults would behave differently through a base reference. A
    /// null value and a value of 0 arrive as distinct inputs.
    /// </summary>
    public abstract Task<Result> LogCount(
        string? counter, long? value = null, Taxonomy? taxonomy = null, string? attribute = null,
        bool? sampleByUser = null, double? sampleRate = null, DateTime? overrideFromTime = null,
        string? overrideAppId = null);

    /// <summary>
    /// Elements of stringValues may be null, while numberValues has no way to mark a single entry
    /// as missing.
    /// </summary>
    public abstract Task<Result> LogCountDetail(
        string?[]? stringValues = null, int[]? numberValues = null, bool? sampleByUser = null,
        double? sampleRate = null, DateTime? clientDeviceTs = null);

    public abstract Task<Result> LogPerf(
        PerfMetric metric, int? value = null, Taxonomy? taxonomy = null, bool? sampleByUser = null,
        double? sampleRate = null, DateTime? clientDeviceTs = null);

    public abstract Task<Result> LogLanguage(
        string? language, int? value1 = null, int? value2 = null, Taxonomy? taxonomy = null,
        bool? isChanged = null, DateTime? clientDeviceTs = null);

    public abstract Task<Result> LogNumFriends(
        NumFriendsMetric metric, int numFriends, string? experimentName = null, DateTime? clientDeviceTs = null);

    /// <summary>
    /// Here friendPlayerIds is part of the abstract signature, so the implementation receives the
    /// player ids instead of losing them in a forwarding overload.
    /// </summary>
    public abstract Task<Result> LogAppFriend(
        AppFriendAction action, Taxonomy? taxonomy, Yelmid[]? friendYelmidList, int? friendGameId = null,
        DateTime? clientDeviceTs = null, Pid[]? friendPlayerIds = null);

    public abstract Task<Result> LogDemographic(
        int age, string? firstName, string? lastName, string? userName, Gender gender, string? email,
        string? locale, string? timezone, int? ageMax = null, int? ageMin = null, DateTime? birthdate = null,
        string? city = null, string? state = null, string? country = null, string? zip = null, string? ip = null,
        string? ipCountry = null, string? phone = null, string? pictureUrl = null, bool? emailStatus = null,
        string? education = null, DateTime? clientDeviceTs = null);

    public abstract Task<Result> LogAuth(
        string? authFlow = null, DateTime? authTime = null, string? ip = null, bool? ssoStatus = null,
        Snuid? connectedSnUid = null, Snid? connectedSnid = null, Yelmid? connectedYelmid = null,
        string? sessionId = null, DateTime? clientDeviceTs = null);

    public abstract Task<Result> LogVisit(
        bool? isActive = null, Taxonomy? taxonomy = null, string? channel = null, Yelmid? fromYelmid = null,
        Snid? fromSnid = null, DateTime? fromTs = null, int? externalSendId = null, DateTime? clientDeviceTs = null);

    /// <summary>
    /// Passing eight arguments binds to the abstract overload, because this one requires a ninth;
    /// that is what keeps the forwarding from calling itself. Override this method to make use of
    /// fromPlayerId.
    /// </summary>
    public virtual Task<Result> LogVisit(
        bool? isActive, Taxonomy? taxonomy, string? channel, Yelmid? fromYelmid, Snid? fromSnid, DateTime? fromTs,
        int? externalSendId, DateTime? clientDeviceTs, Pid? fromPlayerId) =>
        LogVisit(isActive, taxonomy, channel, fromYelmid, fromSnid, fromTs, externalSendId, clientDeviceTs);

    public abstract Task<Result> LogVisitSendKey(
        string? sendKey, bool? isActive = null, string? overrideAppId = null, DateTime? clientDeviceTs = null);

    public abstract Task<Result> LogSession(
        DateTime startTs, DateTime endTs, DateTime? activeTime = null, Taxonomy? taxonomy = null,
        string? attribute1 = null, DateTime? clientDeviceTs = null);

    public abstract Task<Result> LogInstall(
        string? channel, string? sendKey = null, Taxonomy? taxonomy = null, int? externalSendId = null);

    /// <summary>
    /// Drops overrideFromTime as well as the player id. The fifth parameter has no default, so a
    /// call with four arguments goes to the abstract overload and one with five or six comes here.
    /// </summary>
    public virtual Task<Result> LogInstall(
        string? channel, string? sendKey, Taxonomy? taxonomy, int? externalSendId, DateTime? overrideFromTime,
        Pid? fromPlayerId = null) =>
        LogInstall(channel, sendKey, taxonomy, externalSendId);

    public abstract Task<Result> LogInstallSendKey(string? sendKey, int? externalSendId = null, DateTime? clientDeviceTs = null);

    /// <summary>
    /// Three arguments select this overload, even when all are null; two or fewer select the
    /// abstract one.
    /// </summary>
    public virtual Task<Result> LogPreInstall(Taxonomy? taxonomy, DateTime? clientDeviceTs, Pid? fromPlayerId) =>
        LogPreInstall(taxonomy, clientDeviceTs);

    public abstract Task<Result> LogPreInstall(Taxonomy? taxonomy = null, DateTime? clientDeviceTs = null);

    public abstract Task<Result> LogPreinstallSendkey(string? sendKey, int? externalSendId = null, DateTime? clientDeviceTs = null);

    public abstract Task<Result> LogUninstall(DateTime? clientDeviceTs = null);

    public abstract Task<Result> LogAssociate(
        string? attribute, string? value1, Taxonomy? taxonomy = null, long? value2 = null, long? value3 = null,
        string? value4 = null, DateTime? clientDeviceTs = null, Snid? overrideSnid = null, Yelmid? yelmid = null);

    /// <summary>
    /// There is no value2 here, so positional arguments do not line up with LogAssociate: a number
    /// passed right after taxonomy becomes value3 here but value2 there.
    /// </summary>
    public abstract Task<Result> LogEncryptAssociate(
        string[]? encryptFields, string? key, string? value, Taxonomy? taxonomy = null, long? value3 = null,
        string? value4 = null, DateTime? clientDeviceTs = null, Snid? overrideSnid = null, Yelmid? yelmid = null);

    public abstract Task<Result> LogSocialNetworkTransition(Snid priorSnid, Yelmid priorYelmid, DateTime? clientDeviceTs = null);

    public abstract Task<Result> LogMilestone(string? milestone, string? value, DateTime? clientDeviceTs = null);

    public abstract Task<Result> LogLevel(int level, DateTime? clientDeviceTs = null);

    /// <summary>
    /// Only userAgent is required; browser, version and os are not derived from it at this level
    /// and stay null when omitted.
    /// </summary>
    public abstract Task<Result> LogUserAgent(
        string? userAgent, string? browser = null, string? version = null, string? os = null, string? locale = null,
        DateTime? clientDeviceTs = null);
}
