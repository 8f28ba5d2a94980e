/*
 * Writes the members of associate, encrypted-field associate and social network transition records
 * into a JSON writer that the caller supplies. Each method tests its arguments before its first
 * write, so false means the call added no members and true means the record's members are in
 * place. The enclosing object is neither opened nor closed here, so the caller does that around
 * the call.
 */
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.JsonUtil;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using C = Quorvel.Drak.Services.Track.TrackServiceConstants;

namespace Quorvel.Drak.Services.Track;

public static partial class TrackUtils
{
    public static bool WriteAssociate(
        IJsonWriter? json, string? attribute, string? value1, Taxonomy? taxonomy = null, long? value2 = null,
        long? value3 = null, string? value4 = null, DateTime? clientDeviceTs = null, Snid? overrideSnid = null,
        Yelmid? yelmid = null)
    {
        // Only attribute is tested besides the writer; a null or empty value1 does not stop this
        // record, while WriteEncryptAssociate refuses an empty value.
        if (!JsonGiven(json) || !Preconditions.NotNullOrEmpty(attribute, "!string.IsNullOrEmpty(attribute)"))
        {
            return false;
        }

        json!.Put(C.Attribute, attribute);
        Put(json, C.Value1, value1);
        PutClientDeviceTs(json, C.ClientDeviceTs, clientDeviceTs);
        WriteTaxonomy(json, taxonomy);
        PutIfSet(json, C.Value2, value2);
        PutIfSet(json, C.Value3, value3);
        PutIfSet(json, C.Value4, value4);
        PutIfSet(json, C.OverrideSnid, overrideSnid, asString: true);
        PutIfSet(json, C.Yelmid, yelmid);
        return true;
    }

    public static bool WriteEncryptAssociate(
        IJsonWriter? json, string[]? encryptFields, string? key, string? value, Taxonomy? taxonomy = null,
        long? value3 = null, string? value4 = null, DateTime? clientDeviceTs = null, Snid? overrideSnid = null,
        Yelmid? yelmid = null)
    {
        // The chain stops at the first failed test. The field test has to come before the writes
        // because the code below reads encryptFields.Length with no null check of its own.
        if (!JsonGiven(json)
            || !Preconditions.True(VerifyEncryptAssociateFields(encryptFields), "invalid encryptFields array")
            || !Preconditions.NotNullOrEmpty(key, "!string.IsNullOrEmpty(key)")
            || !Preconditions.NotNullOrEmpty(value, "!string.IsNullOrEmpty(value)"))
        {
            return false;
        }

        json!.ObjectKey(C.EncryptFields);
        // The length given here has to match the number of Write calls before ArrayEnd: two fields
        // give ArrayBegin(2) and two writes.
        json.ArrayBegin(encryptFields!.Length);
        foreach (var field in encryptFields)
        {
            json.Write(field);
        }

        json.ArrayEnd();
        json.Put(C.Key, key);
        json.Put(C.Value, value);
        PutClientDeviceTs(json, C.ClientDeviceTs, clientDeviceTs);
        WriteTaxonomy(json, taxonomy);
        PutIfSet(json, C.Value3, value3);
        PutIfSet(json, C.Value4, value4);
        PutIfSet(json, C.OverrideSnid, overrideSnid, asString: true);
        PutIfSet(json, C.Yelmid, yelmid);
        return true;
    }

    public static bool WriteSocialNetworkTransition(IJsonWriter? json, Snid priorSnid, Yelmid priorYelmid, DateTime? clientDeviceTs = null)
    {
        if (!JsonGiven(json))
        {
            return false;
        }

        PutClientDeviceTs(json!, C.ClientDeviceTs, clientDeviceTs);
        // priorSnid is not nullable, so it needs no set test, and it goes out as its integer
        // value.
        json!.Put(C.Value2, (int)priorSnid);
        PutIfSet(json, C.Value3, priorYelmid, asString: true);
        return true;
    }
}
