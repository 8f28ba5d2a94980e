using System.Globalization;
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.JsonUtil;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Track;

/// <summary>
/// Writers of the classic calls' records and the member encodings they share. Every writer runs its checks
/// before its first member, so a writer that returns false has written nothing.
/// </summary>
public static partial class TrackUtils
{
    /// <summary>The text, unless it is null or empty.</summary>
    public static void PutIfSet(IJsonWriter json, string key, string? text)
    {
        if (!string.IsNullOrEmpty(text))
        {
            json.Put(key, text);
        }
    }

    /// <summary>A member that is always written: the text, or JSON null.</summary>
    public static void Put(IJsonWriter json, string key, string? text) => json.Put(key, text);

    public static void PutIfSet(IJsonWriter json, string key, long? value, bool asString = false)
    {
        if (!value.HasValue)
        {
            return;
        }

        if (asString)
        {
            json.Put(key, value.Value.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            json.Put(key, value.Value);
        }
    }

    public static void PutIfSet(IJsonWriter json, string key, int? value, bool asString = false) =>
        PutIfSet(json, key, (long?)value, asString);

    public static void PutIfSet(IJsonWriter json, string key, double? value)
    {
        if (value.HasValue)
        {
            json.Put(key, value.Value);
        }
    }

    public static void PutIfSet(IJsonWriter json, string key, bool? value, bool asString = false)
    {
        if (!value.HasValue)
        {
            return;
        }

        if (asString)
        {
            json.Put(key, value.Value ? "true" : "false");
        }
        else
        {
            json.Put(key, value.Value);
        }
    }

    /// <summary>Unix seconds as a JSON integer.</summary>
    public static void PutIfSet(IJsonWriter json, string key, DateTime? time)
    {
        if (time.HasValue)
        {
            json.Put(key, TimeUtil.DateTimeToTimestamp(time.Value));
        }
    }

    /// <summary>The given time, or now by the kit's clock, as Unix seconds.</summary>
    public static void PutClientDeviceTs(IJsonWriter json, string key, DateTime? time) =>
        json.Put(key, time.HasValue ? TimeUtil.DateTimeToTimestamp(time.Value) : TimeUtil.CurrentTimestamp());

    public static void PutIfSet(IJsonWriter json, string key, Yelmid? id, bool asString = false) =>
        PutIfSet(json, key, id?.Value, asString);

    /// <summary>A player id always travels as its decimal text.</summary>
    public static void PutIfSet(IJsonWriter json, string key, Pid? id) =>
        PutIfSet(json, key, id?.Value, asString: true);

    public static void PutIfSet(IJsonWriter json, string key, Snuid? id) => PutIfSet(json, key, id?.Value);

    public static void PutIfSet(IJsonWriter json, string key, Snid? id, bool asString = false) =>
        PutIfSet(json, key, id.HasValue ? (int)id.Value : (int?)null, asString);

    public static void PutIfSet(IJsonWriter json, string key, ClientId? id, bool asString = false) =>
        PutIfSet(json, key, id.HasValue ? (int)id.Value : (int?)null, asString);

    /// <summary>The ids as an array of decimal texts; nothing for none, [] for an empty array.</summary>
    public static void PutIfSet(IJsonWriter json, string key, Yelmid[]? ids)
    {
        if (ids is null)
        {
            return;
        }

        json.ObjectKey(key);
        json.ArrayBegin(ids.Length);
        foreach (var id in ids)
        {
            json.Write(id.Value.ToString(CultureInfo.InvariantCulture));
        }

        json.ArrayEnd();
    }

    public static void PutIfSet(IJsonWriter json, string key, Pid[]? ids)
    {
        if (ids is null)
        {
            return;
        }

        json.ObjectKey(key);
        json.ArrayBegin(ids.Length);
        foreach (var id in ids)
        {
            json.Write(id.Value.ToString(CultureInfo.InvariantCulture));
        }

        json.ArrayEnd();
    }

    /// <summary>The present levels, each only when not empty.</summary>
    public static void WriteTaxonomy(IJsonWriter json, Taxonomy? taxonomy)
    {
        if (taxonomy is null)
        {
            return;
        }

        PutIfSet(json, TrackServiceConstants.Kingdom, taxonomy.Kingdom);
        PutIfSet(json, TrackServiceConstants.Phylum, taxonomy.Phylum);
        PutIfSet(json, TrackServiceConstants.Class, taxonomy.Class);
        PutIfSet(json, TrackServiceConstants.Family, taxonomy.Family);
        PutIfSet(json, TrackServiceConstants.Genus, taxonomy.Genus);
    }

    public static void WriteOverrideTaxonomy(IJsonWriter json, Taxonomy? taxonomy)
    {
        if (taxonomy is null)
        {
            return;
        }

        PutIfSet(json, TrackServiceConstants.OverrideKingdom, taxonomy.Kingdom);
        PutIfSet(json, TrackServiceConstants.OverridePhylum, taxonomy.Phylum);
        PutIfSet(json, TrackServiceConstants.OverrideClass, taxonomy.Class);
        PutIfSet(json, TrackServiceConstants.OverrideFamily, taxonomy.Family);
        PutIfSet(json, TrackServiceConstants.OverrideGenus, taxonomy.Genus);
    }

    /// <summary>False for none or an empty list; true only when every field is one an encrypted call may name.</summary>
    public static bool VerifyEncryptAssociateFields(string[]? fields)
    {
        if (fields is null || fields.Length == 0)
        {
            return false;
        }

        foreach (var field in fields)
        {
            if (!TrackServiceConstants.EncryptAssociateAllowedEncryptFields.Contains(field, StringComparer.Ordinal))
            {
                return false;
            }
        }

        return true;
    }

    // Used where two id lists of one call must agree: fails when neither has an element.
    private static bool AnyElement(Array? first, Array? second) => first is { Length: > 0 } || second is { Length: > 0 };

    // Fails only when both lists are given and their lengths differ.
    private static bool SameLengthIfBoth(Array? first, Array? second) =>
        first is null || second is null || first.Length == second.Length;

    private static bool JsonGiven(IJsonWriter? json) => Preconditions.NotNull(json, "json");
}
