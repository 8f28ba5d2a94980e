/*
 * Sends the short form of a tracking call on to the longer one, so a derived service writes one
 * body for callers with and without player ids. A call enters at a short overload, gains null for
 * what that overload cannot express, and the longer overload's task comes back unchanged. The
 * longer forms are declared abstract again because inherited bodies, such as that of LogSocial,
 * call the short ones, and the two would otherwise call each other without end. The class keeps no
 * state of its own.
 */
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Track;

/// <summary>
/// The base of the two tracking services that implement the overloads with player ids (the wire client and
/// the batched service): it turns <see cref="TrackServiceBase"/>'s direction round, so each overload without
/// them passes none and calls the one with them, and the app-load ids without an action pass
/// <see cref="TrackServiceBase.DeprecatedApiAction"/>, not analytics-triggered.
/// </summary>
public abstract class PlayerIdTrackServiceBase : TrackServiceBase
{
    /// <summary>
    /// The ninth argument alone selects the longer overload. This one accepts up to eight, so
    /// without the trailing null the method would call itself forever.
    /// </summary>
    public override Task<Result> LogVisit(
        bool? isActive = null, Taxonomy? taxonomy = null, string? channel = null, Yelmid? fromYelmid = null, Snid? fromSnid = null,
        DateTime? fromTs = null, int? externalSendId = null, DateTime? clientDeviceTs = null) =>
        LogVisit(isActive, taxonomy, channel, fromYelmid, fromSnid, fromTs, externalSendId, clientDeviceTs, null);

    public abstract override Task<Result> LogVisit(
        bool? isActive, Taxonomy? taxonomy, string? channel, Yelmid? fromYelmid, Snid? fromSnid, DateTime? fromTs,
        int? externalSendId, DateTime? clientDeviceTs, Pid? fromPlayerId);

    /// <summary>
    /// Two nulls are added because the short form can express neither overrideFromTime nor
    /// fromPlayerId: LogInstall("a") arrives as ("a", null, null, null, null, null).
    /// </summary>
    public override Task<Result> LogInstall(string? channel, string? sendKey = null, Taxonomy? taxonomy = null, int? externalSendId = null) =>
        LogInstall(channel, sendKey, taxonomy, externalSendId, null, null);

    /// <summary>
    /// Of the six parameters only fromPlayerId may be left out, so a call with five arguments binds
    /// here and one with up to four binds to the short form. An implementation must accept null for
    /// overrideFromTime.
    /// </summary>
    public abstract override Task<Result> LogInstall(
        string? channel, string? sendKey, Taxonomy? taxonomy, int? externalSendId, DateTime? overrideFromTime, Pid? fromPlayerId = null);

    public abstract override Task<Result> LogPreInstall(Taxonomy? taxonomy, DateTime? clientDeviceTs, Pid? fromPlayerId);

    public override Task<Result> LogPreInstall(Taxonomy? taxonomy = null, DateTime? clientDeviceTs = null) =>
        LogPreInstall(taxonomy, clientDeviceTs, null);

    /// <summary>
    /// A caller that names no player ids produces a null toPidList, not an empty array, so
    /// implementations must allow for null.
    /// </summary>
    public override Task<Result> LogMessageSendKey(string? sendKey, string? status, Yelmid[]? toYelmidList = null, DateTime? clientDeviceTs = null) =>
        LogMessageSendKey(sendKey, status, toYelmidList, clientDeviceTs, null);

    public abstract override Task<Result> LogMessageSendKey(string? sendKey, string? status, Yelmid[]? toYelmidList, DateTime? clientDeviceTs, Pid[]? toPidList);

    /// <summary>
    /// The defaults repeat those of TrackServiceBase because the compiler fills in omitted
    /// arguments from the receiver's static type. If the two lists differed, the same call would
    /// send different values depending on the type of the variable.
    /// </summary>
    public override Task<Result> LogMessage(
        Yelmid[]? toYelmidList, string? channel, string? sendKey = null, string? overrideKey1 = null, string? overrideKey2 = null,
        string? overrideKey3 = null, string? overrideKey4 = null, string? overrideKey5 = null, DateTime? overrideFromTime = null,
        int? overrideExternalSendId = null, Taxonomy? overrideTaxonomy = null, ClientId? overrideToClientId = null,
        int? overrideToGameId = null, Snid? overrideToSnid = null, string? status = null) =>
        LogMessage(
            toYelmidList, channel, sendKey, overrideKey1, overrideKey2, overrideKey3, overrideKey4, overrideKey5, overrideFromTime,
            overrideExternalSendId, overrideTaxonomy, overrideToClientId, overrideToGameId, overrideToSnid, status, null, null);

    public abstract override Task<Result> LogMessage(
        Yelmid[]? toYelmidList, string? channel, string? sendKey, string? overrideKey1, string? overrideKey2, string? overrideKey3,
        string? overrideKey4, string? overrideKey5, DateTime? overrideFromTime, int? overrideExternalSendId, Taxonomy? overrideTaxonomy,
        ClientId? overrideToClientId, int? overrideToGameId, Snid? overrideToSnid, string? status, Pid? fromPlayerId,
        Pid[]? targetPlayerIds);

    /// <summary>
    /// Seventeen values go through in unchanged order, then null for targetPlayerId and
    /// sendPlayerId. Many neighbours are of type string?, so a swapped pair would still compile and
    /// send a key as a click type.
    /// </summary>
    public override Task<Result> LogMessageClick(
        string? sendKey = null, string? overrideChannel = null, string? overrideKey1 = null, string? overrideKey2 = null,
        string? overrideKey3 = null, string? overrideKey4 = null, string? overrideKey5 = null, string? clickType1 = null,
        string? clickType2 = null, string? clickType3 = null, Taxonomy? overrideTaxonomy = null, int? overrideExternalSendId = null,
        Snid? overrideFromSnid = null, Yelmid? overrideFromYelmid = null, Snid? sendPrimarySnid = null, Yelmid? sendPrimaryYelmid = null,
        DateTime? clientDeviceTs = null) =>
        LogMessageClick(
            sendKey, overrideChannel, overrideKey1, overrideKey2, overrideKey3, overrideKey4, overrideKey5, clickType1, clickType2,
            clickType3, overrideTaxonomy, overrideExternalSendId, overrideFromSnid, overrideFromYelmid, sendPrimarySnid,
            sendPrimaryYelmid, clientDeviceTs, null, null);

    public abstract override Task<Result> LogMessageClick(
        string? sendKey, string? overrideChannel, string? overrideKey1, string? overrideKey2, string? overrideKey3, string? overrideKey4,
        string? overrideKey5, string? clickType1, string? clickType2, string? clickType3, Taxonomy? overrideTaxonomy,
        int? overrideExternalSendId, Snid? overrideFromSnid, Yelmid? overrideFromYelmid, Snid? sendPrimarySnid,
        Yelmid? sendPrimaryYelmid, DateTime? clientDeviceTs, Pid? targetPlayerId, Pid? sendPlayerId);

    /// <summary>
    /// The thirteenth argument, a null targetPlayerIds, picks the longer form; targetYelmidList is
    /// then the only list of targets.
    /// </summary>
    public override Task<Result> LogSocial(
        string? action, Yelmid[]? targetYelmidList, Taxonomy? taxonomy = null, string? actionObject = null, int? amount = null,
        string? attribute1 = null, bool? sampleByUser = null, double? sampleRate = null, ClientId? targetClientId = null,
        int? targetGameId = null, Snid? targetSnid = null, DateTime? clientDeviceTs = null) =>
        LogSocial(
            action, targetYelmidList, taxonomy, actionObject, amount, attribute1, sampleByUser, sampleRate, targetClientId,
            targetGameId, targetSnid, clientDeviceTs, null);

    public abstract override Task<Result> LogSocial(
        string? action, Yelmid[]? targetYelmidList, Taxonomy? taxonomy, string? actionObject, int? amount, string? attribute1,
        bool? sampleByUser, double? sampleRate, ClientId? targetClientId, int? targetGameId, Snid? targetSnid,
        DateTime? clientDeviceTs, Pid[]? targetPlayerIds);

    /// <summary>
    /// The action argument is what keeps this from calling itself. A null answer of the longer form
    /// is returned as it is.
    /// </summary>
    public override long? InitializeAppLoadId() => InitializeAppLoadId(DeprecatedApiAction, false);

    public override long? RefreshAppLoadId() => RefreshAppLoadId(DeprecatedApiAction, false);
}
