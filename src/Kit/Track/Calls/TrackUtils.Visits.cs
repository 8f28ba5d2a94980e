/*
 * Writes the members of the visit, session, install, pre-install and uninstall records into a JSON
 * writer the caller supplies. Each public writer first checks that writer, and the two send-key
 * installs, which share WriteSendKeyInstall, also check the key; a failed check returns false
 * before anything is written. After that the values go to the shared Put helpers and the result is
 * true. No method here opens or closes the enclosing object, so that stays with the caller.
 */
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.JsonUtil;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using C = Quorvel.Drak.Services.Track.TrackServiceConstants;

namespace Quorvel.Drak.Services.Track;

public static partial class TrackUtils
{
    /// <summary>
    /// Optional values left null add no member, but an isActive of false is written, since only
    /// null counts as unset. The ids differ in form: fromYelmid and fromPlayerId go out as decimal
    /// text, fromSnid as a number.
    /// </summary>
    public static bool WriteVisit(
        IJsonWriter? json, bool? isActive = null, Taxonomy? taxonomy = null, string? channel = null, Yelmid? fromYelmid = null,
        Snid? fromSnid = null, DateTime? fromTs = null, int? externalSendId = null, DateTime? clientDeviceTs = null,
        Pid? fromPlayerId = null)
    {
        if (!JsonGiven(json))
        {
            return false;
        }

        PutClientDeviceTs(json!, C.ClientDeviceTs, clientDeviceTs);
        PutIfSet(json!, C.Channel, channel);
        PutIfSet(json!, C.IsActive, isActive);
        PutIfSet(json!, C.FromYelmid, fromYelmid, asString: true);
        PutIfSet(json!, C.FromSnid, fromSnid);
        PutIfSet(json!, C.FromTs, fromTs);
        PutIfSet(json!, C.ExternalSendId, externalSendId);
        PutIfSet(json!, C.FromPlayerId, fromPlayerId);
        WriteTaxonomy(json!, taxonomy);
        return true;
    }

    /// <summary>
    /// A null or empty sendKey only leaves its member out here, and the result is still true; the
    /// install variants refuse such a key.
    /// </summary>
    public static bool WriteVisitSendKey(
        IJsonWriter? json, string? sendKey, bool? isActive = null, string? overrideAppId = null, DateTime? clientDeviceTs = null)
    {
        if (!JsonGiven(json))
        {
            return false;
        }

        PutClientDeviceTs(json!, C.ClientDeviceTs, clientDeviceTs);
        PutIfSet(json!, C.SendKey, sendKey);
        PutIfSet(json!, C.IsActive, isActive);
        PutIfSet(json!, C.OverrideAppId, overrideAppId);
        return true;
    }

    /// <summary>
    /// Start and end are required and always written. activeTime is a DateTime, so it too is sent
    /// as Unix seconds: a point in time, not a length.
    /// </summary>
    public static bool WriteSession(
        IJsonWriter? json, DateTime startTs, DateTime endTs, DateTime? activeTime = null, Taxonomy? taxonomy = null,
        string? attribute1 = null, DateTime? clientDeviceTs = null)
    {
        if (!JsonGiven(json))
        {
            return false;
        }

        json!.Put(C.StartTs, TimeUtil.DateTimeToTimestamp(startTs));
        json.Put(C.EndTs, TimeUtil.DateTimeToTimestamp(endTs));
        PutClientDeviceTs(json, C.ClientDeviceTs, clientDeviceTs);
        PutIfSet(json, C.Attribute1, attribute1);
        PutIfSet(json, C.ActiveTime, activeTime);
        WriteTaxonomy(json, taxonomy);
        return true;
    }

    public static bool WriteInstall(
        IJsonWriter? json, string? channel, string? sendKey = null, Taxonomy? taxonomy = null, int? externalSendId = null,
        DateTime? overrideFromTime = null, Pid? fromPlayerId = null)
    {
        if (!JsonGiven(json))
        {
            return false;
        }

        // Put rather than PutIfSet, so the channel member is present even when the text is null or
        // empty.
        Put(json!, C.Channel, channel);
        // overrideFromTime takes the place of the device time in this record; null falls back to
        // the current time.
        PutClientDeviceTs(json!, C.ClientDeviceTs, overrideFromTime);
        WriteTaxonomy(json!, taxonomy);
        PutIfSet(json!, C.ExternalSendId, externalSendId);
        PutIfSet(json!, C.SendKey, sendKey);
        PutIfSet(json!, C.FromPlayerId, fromPlayerId);
        return true;
    }

    public static bool WriteInstallSendKey(IJsonWriter? json, string? sendKey, int? externalSendId = null, DateTime? clientDeviceTs = null) =>
        WriteSendKeyInstall(json, sendKey, externalSendId, clientDeviceTs);

    public static bool WritePreInstall(IJsonWriter? json, Taxonomy? taxonomy = null, DateTime? clientDeviceTs = null, Pid? fromPlayerId = null)
    {
        if (!JsonGiven(json))
        {
            return false;
        }

        PutClientDeviceTs(json!, C.ClientDeviceTs, clientDeviceTs);
        PutIfSet(json!, C.FromPlayerId, fromPlayerId);
        WriteTaxonomy(json!, taxonomy);
        return true;
    }

    public static bool WritePreinstallSendkey(IJsonWriter? json, string? sendKey, int? externalSendId = null, DateTime? clientDeviceTs = null) =>
        WriteSendKeyInstall(json, sendKey, externalSendId, clientDeviceTs);

    public static bool WriteUninstall(IJsonWriter? json, DateTime? clientDeviceTs = null)
    {
        if (!JsonGiven(json))
        {
            return false;
        }

        PutClientDeviceTs(json!, C.ClientDeviceTs, clientDeviceTs);
        return true;
    }

    // The install and pre-install send-key records are one layout.
    private static bool WriteSendKeyInstall(IJsonWriter? json, string? sendKey, int? externalSendId, DateTime? clientDeviceTs)
    {
        // The || stops at a missing writer, so sendKey is tested only once json is known to be
        // there. Both tests come before the first Put, which keeps a refused record empty.
        if (!JsonGiven(json) || !Preconditions.NotNullOrEmpty(sendKey, "!string.IsNullOrEmpty(sendKey)"))
        {
            return false;
        }

        json!.Put(C.SendKey, sendKey);
        PutClientDeviceTs(json, C.ClientDeviceTs, clientDeviceTs);
        PutIfSet(json, C.ExternalSendId, externalSendId);
        return true;
    }
}
