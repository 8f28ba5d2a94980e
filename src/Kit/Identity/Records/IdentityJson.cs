using System.Globalization;
using Quorvel.Core.JsonUtil;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Identity;

/// <summary>
/// Shared reading and writing rules of the identity records: ids and times travel as decimal text in
/// JSON strings, JSON null leaves a field as it was, and a value of the wrong kind is a parse error.
/// </summary>
internal static class IdentityJson
{
    // Written for a time that was never set, as the service's own records do.
    internal static readonly DateTime Unset = DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc);

    /// <summary>
    /// A new record read from the object at the reader, member by member; a member <paramref name="readMember"/>
    /// does not keep (it returns false) is skipped. Null when the reader is not on an object.
    /// </summary>
    internal static T? ReadObject<T>(JsonReader? reader, Func<T, JsonString, JsonReader, bool> readMember)
        where T : class, new()
    {
        if (reader is null || !reader.ReadObjectStart())
        {
            return null;
        }

        var record = new T();
        while (reader.ReadKey() is { } key)
        {
            if (!readMember(record, key, reader))
            {
                reader.IgnoreObject();
            }
        }

        return record;
    }

    internal static string? ReadText(JsonReader reader, string? current)
    {
        var value = reader.ReadString();
        return value.HasValue ? value.Value.ToString() : current;
    }

    internal static bool ReadFlag(JsonReader reader, bool current) => reader.ReadBool() ?? current;

    /// <summary>A decimal id inside a JSON string; a text that is not a number leaves the field.</summary>
    internal static long? ReadDecimalText(JsonReader reader)
    {
        var value = reader.ReadString();
        if (!value.HasValue)
        {
            return null;
        }

        return long.TryParse(value.Value.ToString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var parsed)
            ? parsed
            : null;
    }

    internal static DateTime ReadTime(JsonReader reader, DateTime current)
    {
        var seconds = ReadDecimalText(reader);
        return seconds.HasValue ? TimeUtil.TimestampToDateTime(seconds.Value) : current;
    }

    internal static string TimeText(DateTime time)
    {
        // A time never set is the earliest one; Kind must not let the local zone shift it.
        var utc = time == DateTime.MinValue ? Unset : time;
        return TimeUtil.DateTimeToTimestamp(utc).ToString(CultureInfo.InvariantCulture);
    }

    // Zero and below are the invalid id; made directly so a stored "0" reports no failed check.
    internal static Pid ToPid(long value) => value > 0 ? new Pid(value) : default;

    internal static Yelmid ToYelmid(long value) => value > 0 ? new Yelmid(value) : default;

    internal static string DecimalText(long value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The sign-in methods of a token; unknown texts and nulls are dropped.</summary>
    internal static HashSet<AuthenticationMethod>? ReadContexts(JsonReader reader)
    {
        if (!reader.ReadArrayStart())
        {
            return null;
        }

        var set = new HashSet<AuthenticationMethod>();
        if (reader.ReadArrayInitial())
        {
            do
            {
                var text = reader.ReadString();
                if (text.HasValue && IdentityServiceUtils.LoginTypes.TryGetValue(text.Value.ToString(), out var method))
                {
                    set.Add(method);
                }
            }
            while (reader.ReadArrayNext());
        }

        return set;
    }

    internal static void PutContexts(JsonFragment json, string key, IEnumerable<AuthenticationMethod> contexts)
    {
        json.ObjectKey(key);
        json.ArrayBegin();
        foreach (var method in contexts)
        {
            json.Write(IdentityServiceUtils.ToWireText(method));
        }

        json.ArrayEnd();
    }

    internal static void PutIfSet(JsonFragment json, string key, string? value)
    {
        if (value is not null)
        {
            json.Put(key, value);
        }
    }

    internal static int Hash(string? text) => text is null ? 0 : StringComparer.Ordinal.GetHashCode(text);

    internal static int Combine(int hash, int next) => unchecked((hash * 397) ^ next);
}
