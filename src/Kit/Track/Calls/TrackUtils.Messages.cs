/*
 * Writes the members of message records: sends, sends by key, clicks, clicks by key, and the two
 * request bodies that ask for a new or a derived send key. Each method tests its input before the
 * first write and returns false on failure, so a refused call adds no members to the caller's
 * writer. The record methods also put a device time, which the two request bodies lack.
 * PutOverrideKeys and the taxonomy helpers keep the shared member groups alike between them, and
 * the caller opens and closes the enclosing JSON object.
 */
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.JsonUtil;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using C = Quorvel.Drak.Services.Track.TrackServiceConstants;

namespace Quorvel.Drak.Services.Track;

public static partial class TrackUtils
{
    public static bool WriteMessage(
        IJsonWriter? json, Yelmid[]? toYelmidList, string? channel, string? sendKey = null, string? overrideKey1 = null,
        string? overrideKey2 = null, string? overrideKey3 = null, string? overrideKey4 = null, string? overrideKey5 = null,
        DateTime? overrideFromTime = null, int? overrideExternalSendId = null, Taxonomy? overrideTaxonomy = null,
        ClientId? overrideToClientId = null, int? overrideToGameId = null, Snid? overrideToSnid = null, string? status = null,
        Pid? fromPlayerId = null, Pid[]? targetPlayerIds = null)
    {
        // The two recipient lists describe the same recipients position by position, so their
        // lengths must agree when both are given: two ids against one fails, while one list alone
        // is accepted. Neither list is required, and no test covers channel or sendKey.
        if (!JsonGiven(json)
            || !Preconditions.True(SameLengthIfBoth(toYelmidList, targetPlayerIds), "Length of toYelmidList and targetPlayerIds arrays should be the same"))
        {
            return false;
        }

        Put(json!, C.Channel, channel);
        // The message record has no clientDeviceTs argument; overrideFromTime supplies the device
        // time member instead.
        PutClientDeviceTs(json!, C.ClientDeviceTs, overrideFromTime);
        PutIfSet(json!, C.SendKey, sendKey);
        PutOverrideKeys(json!, overrideKey1, overrideKey2, overrideKey3, overrideKey4, overrideKey5);
        PutIfSet(json!, C.OverrideExternalSendId, overrideExternalSendId);
        PutIfSet(json!, C.OverrideToClientId, overrideToClientId);
        PutIfSet(json!, C.OverrideToGameId, overrideToGameId);
        PutIfSet(json!, C.OverrideToSnid, overrideToSnid);
        PutIfSet(json!, C.Status, status);
        PutIfSet(json!, C.FromPlayerId, fromPlayerId);
        PutIfSet(json!, C.TargetPlayerIds, targetPlayerIds);
        PutIfSet(json!, C.ToYELMIDList, toYelmidList);
        // The override variant is used because the argument replaces a taxonomy rather than
        // setting the first one; WriteBuildSendKey calls WriteTaxonomy. Swapping the helpers would
        // change which members the record carries.
        WriteOverrideTaxonomy(json!, overrideTaxonomy);
        return true;
    }

    public static bool WriteMessageSendKey(
        IJsonWriter? json, string? sendKey, string? status, Yelmid[]? toYelmidList = null, DateTime? clientDeviceTs = null,
        Pid[]? toPidList = null)
    {
        // This returns before the grouped tests, so a missing writer ends the call without the
        // arguments being looked at.
        if (!JsonGiven(json))
        {
            return false;
        }

        // The tests are gathered instead of chained, so an empty sendKey does not hide a length
        // mismatch: both are evaluated before IsSuccessful is read.
        var checks = default(MultiPreconditions);
        checks.NotNullOrEmpty(sendKey, "NotNullOrEmpty(sendKey)");
        checks.True(SameLengthIfBoth(toYelmidList, toPidList), "Length of Pid and Yelmid arrays should be the same");
        if (!checks.IsSuccessful)
        {
            return false;
        }

        json!.Put(C.SendKey, sendKey);
        // status has no default and must be passed, but it is not tested; it goes through the Put
        // helper, where sendKey is known to be non-empty and is put directly.
        Put(json, C.Status, status);
        PutClientDeviceTs(json, C.ClientDeviceTs, clientDeviceTs);
        PutIfSet(json, C.ToYELMIDList, toYelmidList);
        // The toPidList argument goes under TargetPlayerIds, the same member that WriteMessage
        // uses for its own player list.
        PutIfSet(json, C.TargetPlayerIds, toPidList);
        return true;
    }

    public static bool WriteMessageClickSendKey(
        IJsonWriter? json, string? sendKey, string? clickType1 = null, string? clickType2 = null, string? clickType3 = null,
        Snid? sendPrimarySnid = null, Yelmid? sendPrimaryYelmid = null, DateTime? clientDeviceTs = null)
    {
        // The key is what ties this click to a message, so an empty one refuses the record.
        // WriteMessageClick accepts a click without a key and takes the describing values as
        // overrides.
        if (!JsonGiven(json) || !Preconditions.NotNullOrEmpty(sendKey, "!string.IsNullOrEmpty(sendKey)"))
        {
            return false;
        }

        json!.Put(C.SendKey, sendKey);
        PutClientDeviceTs(json, C.ClientDeviceTs, clientDeviceTs);
        PutIfSet(json, C.ClickType1, clickType1);
        PutIfSet(json, C.ClickType2, clickType2);
        PutIfSet(json, C.ClickType3, clickType3);
        // The sender's network and id are independent arguments; one can be given without the
        // other, and no test pairs them.
        PutIfSet(json, C.SendPrimarySn, sendPrimarySnid);
        PutIfSet(json, C.SendPrimaryYelmid, sendPrimaryYelmid);
        return true;
    }

    public static bool WriteMessageClick(
        IJsonWriter? json, string? sendKey = null, string? overrideChannel = null, string? overrideKey1 = null,
        string? overrideKey2 = null, string? overrideKey3 = null, string? overrideKey4 = null, string? overrideKey5 = null,
        string? clickType1 = null, string? clickType2 = null, string? clickType3 = null, Taxonomy? overrideTaxonomy = null,
        int? overrideExternalSendId = null, Snid? overrideFromSnid = null, Yelmid? overrideFromYelmid = null,
        Snid? sendPrimarySnid = null, Yelmid? sendPrimaryYelmid = null, DateTime? clientDeviceTs = null,
        Pid? targetPlayerId = null, Pid? sendPlayerId = null)
    {
        // Apart from the writer nothing is required, so a call that leaves out the optional
        // arguments, sendKey included, is still accepted and returns true.
        if (!JsonGiven(json))
        {
            return false;
        }

        PutClientDeviceTs(json!, C.ClientDeviceTs, clientDeviceTs);
        PutIfSet(json!, C.SendKey, sendKey);
        PutIfSet(json!, C.OverrideChannel, overrideChannel);
        // The five keys are passed by position and have the same type, so a swap would build but
        // change their members.
        PutOverrideKeys(json!, overrideKey1, overrideKey2, overrideKey3, overrideKey4, overrideKey5);
        PutIfSet(json!, C.ClickType1, clickType1);
        PutIfSet(json!, C.ClickType2, clickType2);
        PutIfSet(json!, C.ClickType3, clickType3);
        PutIfSet(json!, C.OverrideExternalSendId, overrideExternalSendId);
        PutIfSet(json!, C.OverrideFromSnid, overrideFromSnid);
        PutIfSet(json!, C.OverrideFromYelmid, overrideFromYelmid);
        PutIfSet(json!, C.SendPrimarySn, sendPrimarySnid);
        PutIfSet(json!, C.SendPrimaryYelmid, sendPrimaryYelmid);
        // A click concerns a single target, so this is the singular TargetPlayerId member, not the
        // TargetPlayerIds list of the send records.
        PutIfSet(json!, C.TargetPlayerId, targetPlayerId);
        PutIfSet(json!, C.SendPlayerId, sendPlayerId);
        WriteOverrideTaxonomy(json!, overrideTaxonomy);
        return true;
    }

    /// <summary>The body of a send-key request (wire client only): no device time.</summary>
    public static bool WriteBuildSendKey(
        IJsonWriter? json, string? channel, Taxonomy? taxonomy = null, int? externalSendId = null, ClientId? fromClientId = null,
        ClientId? toClientId = null, int? toGameId = null, Snid? toSnid = null, Yelmid? toYelmid = null,
        Pid? fromPlayerId = null, Pid? targetPlayerId = null, Pid? sendPlayerId = null)
    {
        // No argument besides the writer is tested, so a null or empty channel does not refuse the
        // request here.
        if (!JsonGiven(json))
        {
            return false;
        }

        Put(json!, C.Channel, channel);
        // A new key has no earlier taxonomy to replace, hence the plain helper and not the
        // override one.
        WriteTaxonomy(json!, taxonomy);
        PutIfSet(json!, C.ExternalSendId, externalSendId);
        PutIfSet(json!, C.FromClientID, fromClientId);
        PutIfSet(json!, C.ToClientId, toClientId);
        PutIfSet(json!, C.ToGameId, toGameId);
        PutIfSet(json!, C.ToSnid, toSnid);
        PutIfSet(json!, C.ToYelmid, toYelmid);
        PutIfSet(json!, C.FromPlayerId, fromPlayerId);
        PutIfSet(json!, C.TargetPlayerId, targetPlayerId);
        PutIfSet(json!, C.SendPlayerId, sendPlayerId);
        return true;
    }

    /// <summary>The body of a request for a key derived from an old one (wire client only): no device time.</summary>
    public static bool WriteRebuildSendKey(
        IJsonWriter? json, string? sendKeyOld, string? overrideChannel = null, Taxonomy? overrideTaxonomy = null,
        int? overrideExternalSendId = null, string? overrideKey1 = null, string? overrideKey2 = null,
        string? overrideKey3 = null, string? overrideKey4 = null, string? overrideKey5 = null, bool? setNewSendTime = null,
        ClientId? overrideFromClientId = null, ClientId? overrideToClientId = null, int? overrideToGameId = null,
        Snid? overrideToSnid = null, Yelmid? overrideToYelmid = null, Pid? overrideFromPlayerId = null,
        Pid? overrideTargetPlayerId = null, Pid? overrideSendPlayerId = null)
    {
        // The old key is the one required argument, since the request derives the new key from it;
        // the others only state what should differ.
        if (!JsonGiven(json) || !Preconditions.NotNullOrEmpty(sendKeyOld, "!string.IsNullOrEmpty(sendKeyOld)"))
        {
            return false;
        }

        json!.Put(C.SendKeyOld, sendKeyOld);
        WriteOverrideTaxonomy(json, overrideTaxonomy);
        PutIfSet(json, C.OverrideChannel, overrideChannel);
        PutIfSet(json, C.OverrideExternalSendId, overrideExternalSendId);
        // The nullable bool has three states: true and false are both set values, and null means
        // the caller gave no choice.
        PutIfSet(json, C.SetNewSendTime, setNewSendTime);
        PutOverrideKeys(json, overrideKey1, overrideKey2, overrideKey3, overrideKey4, overrideKey5);
        // Unlike the message record, which has override members only for the receiving client,
        // game and network, this request can also replace the sending client and player and the
        // receiving Yelmid.
        PutIfSet(json, C.OverrideFromClientId, overrideFromClientId);
        PutIfSet(json, C.OverrideToClientId, overrideToClientId);
        PutIfSet(json, C.OverrideToGameId, overrideToGameId);
        PutIfSet(json, C.OverrideToSnid, overrideToSnid);
        PutIfSet(json, C.OverrideToYelmid, overrideToYelmid);
        PutIfSet(json, C.OverrideFromPlayerId, overrideFromPlayerId);
        PutIfSet(json, C.OverrideTargetPlayerId, overrideTargetPlayerId);
        PutIfSet(json, C.OverrideSendPlayerId, overrideSendPlayerId);
        return true;
    }

    /// <summary>
    /// Shared by WriteMessage, WriteMessageClick and WriteRebuildSendKey, so a change here alters
    /// all three bodies.
    /// </summary>
    private static void PutOverrideKeys(IJsonWriter json, string? key1, string? key2, string? key3, string? key4, string? key5)
    {
        // Each key keeps its own slot and gaps are not closed up: with key1 null and key2 "x", the
        // text still goes under OverrideKey2.
        PutIfSet(json, C.OverrideKey1, key1);
        PutIfSet(json, C.OverrideKey2, key2);
        PutIfSet(json, C.OverrideKey3, key3);
        PutIfSet(json, C.OverrideKey4, key4);
        PutIfSet(json, C.OverrideKey5, key5);
    }
}
