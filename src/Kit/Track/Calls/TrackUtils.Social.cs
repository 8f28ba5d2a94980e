/*
 * Writes the members of the app friend and social action records, which both name other players by
 * Yelmid, by player id, or by both. Each method first tests the writer, then gathers its argument
 * tests, and writes only when they pass, so false means the call added no members. The caller
 * supplies the writer and the JSON object around the members.
 */
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.JsonUtil;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using C = Quorvel.Drak.Services.Track.TrackServiceConstants;

namespace Quorvel.Drak.Services.Track;

public static partial class TrackUtils
{
    public static bool WriteAppFriend(
        IJsonWriter? json, AppFriendAction action, Taxonomy? taxonomy, Yelmid[]? friendYelmidList, int? friendGameId = null,
        DateTime? clientDeviceTs = null, Pid[]? friendPlayerIds = null)
    {
        // The writer is tested on its own, ahead of the others, so without one the friend lists
        // are not looked at.
        if (!JsonGiven(json))
        {
            return false;
        }

        var checks = default(MultiPreconditions);
        // At least one list has to be given, since the record would otherwise name no friend.
        // Either one will do.
        checks.True(AnyElement(friendYelmidList, friendPlayerIds), "friendYelmidList and friendPlayerIds cannot both be null");
        // With both lists given, entries at the same position belong together: three Yelmids with
        // three player ids pass, three with two fail, and three with null pass.
        checks.True(SameLengthIfBoth(friendYelmidList, friendPlayerIds), "Length of friendYelmidList and friendPlayerIds arrays should be the same");
        if (!checks.IsSuccessful)
        {
            return false;
        }

        // The action is an enum here and goes out as mapped text, while WriteSocial takes free
        // text and has to test it for being empty.
        json!.Put(C.Action, TrackEnums.StringValue(action));
        PutClientDeviceTs(json, C.ClientDeviceTs, clientDeviceTs);
        PutIfSet(json, C.FriendGameId, friendGameId);
        PutIfSet(json, C.FriendPlayerIds, friendPlayerIds);
        PutIfSet(json, C.FriendYelmidList, friendYelmidList);
        WriteTaxonomy(json, taxonomy);
        return true;
    }

    public static bool WriteSocial(
        IJsonWriter? json, string? action, Yelmid[]? targetYelmidList, Taxonomy? taxonomy = null, string? actionObject = null,
        int? amount = null, string? attribute1 = null, bool? sampleByUser = null, double? sampleRate = null,
        ClientId? targetClientId = null, int? targetGameId = null, Snid? targetSnid = null, DateTime? clientDeviceTs = null,
        Pid[]? targetPlayerIds = null)
    {
        if (!JsonGiven(json))
        {
            return false;
        }

        // An empty action, missing targets and unequal lists are tested in one go, so one failure
        // does not keep the others from being evaluated.
        var checks = default(MultiPreconditions);
        checks.NotNullOrEmpty(action, "NotNullOrEmpty(action)");
        checks.True(AnyElement(targetYelmidList, targetPlayerIds), "targetYelmidList and targetPlayerIds cannot both be null");
        checks.True(SameLengthIfBoth(targetYelmidList, targetPlayerIds), "Length of targetYelmidList and targetPlayerIds arrays should be the same");
        if (!checks.IsSuccessful)
        {
            return false;
        }

        json!.Put(C.Action, action);
        PutClientDeviceTs(json, C.ClientDeviceTs, clientDeviceTs);
        PutIfSet(json, C.Amount, amount);
        PutIfSet(json, C.ActionObject, actionObject);
        PutIfSet(json, C.Attribute1, attribute1);
        PutIfSet(json, C.SampleByUser, sampleByUser);
        PutIfSet(json, C.SampleRate, sampleRate);
        // The target client, game and network are single values beside the lists, so one call
        // cannot give them per target.
        PutIfSet(json, C.TargetClientId, targetClientId);
        PutIfSet(json, C.TargetGameId, targetGameId);
        PutIfSet(json, C.TargetSnid, targetSnid);
        PutIfSet(json, C.TargetPlayerIds, targetPlayerIds);
        PutIfSet(json, C.TargetYelmidList, targetYelmidList);
        WriteTaxonomy(json, taxonomy);
        return true;
    }
}
