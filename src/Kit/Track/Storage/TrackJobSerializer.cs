/*
 * Converts between a queued unit and its stored line. Serialize picks the format by whether the
 * unit wraps a classic call; Deserialize picks the reader by the version word after the delimiter.
 * Deserialize expects the line already split: the JSON in one argument, the text after the
 * separating comma in the other. Both readers rebuild a unit, let through valid ones alone and
 * restore the batch stamp when uuid and index are both present. The factory is the one piece of
 * state and is needed just for classic calls.
 */
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.JsonUtil;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Track;

/// <summary>
/// One queued tracking unit as one queue line, and back. A wrapped classic call is written as a v1 line
/// ("{...},type|v1"), a typed event as a v2 line ("{...},|v2"); lines of older runs without a version
/// ("members,type") are still read. Nothing here throws on bad input: a line that fails a check reads as null.
/// </summary>
public class TrackJobSerializer : IJobSerializer<TrackEventBase>
{
    /// <summary>
    /// Stored lines carry this word and Deserialize compares it exactly, so changing it makes lines
    /// already queued unreadable.
    /// </summary>
    public const string Version1 = "v1";
    public const string Version2 = "v2";
    /// <summary>
    /// The key names are stored too: a renamed key reads as missing in older lines and takes its
    /// default.
    /// </summary>
    public const string KeyTrackCall = "trackCall";
    public const string KeyTrackEvent = "trackEvent";
    public const string KeyEventName = "eventName";
    public const string KeyEventVersion = "eventVersion";
    public const string KeyIsHighPriorityEvent = "isHPEvent";
    public const string KeyBatchUuid = "bUuid";
    public const string KeyBatchIndex = "bIndex";
    public const string KeyTag = "tag";
    public const char AdditionalAttributesDelimiter = '|';

    /// <summary>
    /// Stays null when the constructor's check fails; v1 and unversioned lines then read as null,
    /// while v2 lines are still read.
    /// </summary>
    private readonly TrackCallFactoryBase? trackCallFactory;

    public TrackJobSerializer(TrackCallFactoryBase? trackCallFactory)
    {
        if (Preconditions.NotNull(trackCallFactory, "trackCallFactory"))
        {
            this.trackCallFactory = trackCallFactory;
        }
    }

    /// <summary>The unit's line; null for no unit.</summary>
    public string Serialize(TrackEventBase job)
    {
        if (!Preconditions.NotNull(job, "job"))
        {
            return null!;
        }

        // A wrapped call decides the format, whatever the unit's own event name and version hold.
        return job.TrackCall is { } call ? SerializeCall(call) : SerializeEvent(job);
    }

    /// <summary>The unit of a stored line, or null when the line fails a check.</summary>
    public TrackEventBase Deserialize(string data, string additional)
    {
        // Both arguments are tested before the result is read, so one null does not hide the
        // other.
        var checks = default(MultiPreconditions);
        checks.NotNull(data, "data");
        checks.NotNull(additional, "additional");
        if (!checks.IsSuccessful)
        {
            return null!;
        }

        // "count|v1" gives "count" and "v1", "|v2" gives an empty piece and "v2", and "a|b|v1"
        // gives three pieces and is refused. A track type must therefore not contain the
        // delimiter.
        var pieces = additional.Split(AdditionalAttributesDelimiter);
        if (!Preconditions.True(pieces.Length is 1 or 2, "invalid additional attributes count; expected = 1 or 2, actual = {0}", pieces.Length))
        {
            return null!;
        }

        // Without a version word, data is the bare members and the whole additional text is the
        // track type. Such a line has no place for a tag or batch stamp, so the call gets neither.
        if (pieces.Length == 1)
        {
            return Wrap(trackCallFactory?.FromString(data, additional, TrackCallTag.None));
        }

        // The first piece matters to v1 alone; a v2 line keeps its event name inside the JSON.
        return pieces[1] switch
        {
            Version1 => ReadVersion1(data, pieces[0]),
            Version2 => ReadVersion2(data),
            _ => Refuse(pieces[1]),
        };
    }

    private static string SerializeCall(TrackCallBase call)
    {
        // The call's data becomes the value under one key, read back with GetString, and is not
        // merged with the stamp and tag beside it.
        var fields = new Dictionary<string, object?> { [KeyTrackCall] = call.SerializeData() };
        // Uuid and index are written together or not at all. LogBatch keeps a stamp it finds, so a
        // reloaded call goes out under the same uuid and index.
        if (!string.IsNullOrEmpty(call.BatchUuid))
        {
            fields[KeyBatchUuid] = call.BatchUuid;
            fields[KeyBatchIndex] = call.BatchIndex;
        }

        // A missing tag reads back as 0, so None need not be written.
        if (call.Tag != TrackCallTag.None)
        {
            fields[KeyTag] = (int)call.Tag;
        }

        // Gives for example {"trackCall":"..."},count|v1. The delimiter is a char but is joined to
        // a string on its left, so it is added as text and not as a number.
        return Json.Serialize(fields) + "," + call.TrackType + AdditionalAttributesDelimiter + Version1;
    }

    private static string SerializeEvent(TrackEventBase unit)
    {
        var fields = new Dictionary<string, object?>
        {
            [KeyEventName] = unit.EventName,
            [KeyEventVersion] = unit.EventVersion,
            [KeyIsHighPriorityEvent] = unit.HighPriority,
            [KeyTrackEvent] = unit.SerializeData(),
        };
        if (!string.IsNullOrEmpty(unit.BatchUuid))
        {
            fields[KeyBatchUuid] = unit.BatchUuid;
            fields[KeyBatchIndex] = unit.BatchIndex;
        }

        // Nothing stands between comma and delimiter, which makes the split in Deserialize yield
        // the two pieces it requires.
        return Json.Serialize(fields) + "," + AdditionalAttributesDelimiter + Version2;
    }

    /// <summary>
    /// Lets a switch arm both report and give a value: the condition is false on purpose, so the
    /// check fails with the message.
    /// </summary>
    private static TrackEventBase Refuse(string version)
    {
        Preconditions.True(false, "invalid version; expected = {0} or {1}, actual = {2}", Version1, Version2, version);
        return null!;
    }

    // A call that could not be rebuilt whole makes no unit: the store skips the line and reports it.
    private static TrackEventBase Wrap(TrackCallBase? call) => call is { IsValid: true } ? new TrackEvent(call) : null!;

    private TrackEventBase ReadVersion1(string data, string trackType)
    {
        // The parser runs only on text that passes the one-object test; either failure ends in the
        // same message and null.
        if (!JsonObjectText.IsOneObject(data) || Json.Deserialize(data) is not Dictionary<string, object?> fields)
        {
            Preconditions.True(false, "Json.Deserialize(v1/data) is Dictionary<string, object>");
            return null!;
        }

        var fragment = CollectionsUtil.GetString(fields, KeyTrackCall, string.Empty) ?? string.Empty;
        var batchUuid = CollectionsUtil.GetString(fields, KeyBatchUuid, null);
        // The default -1 marks a missing index, since 0 is accepted as an index.
        var batchIndex = CollectionsUtil.GetInt(fields, KeyBatchIndex, -1);
        var tag = (TrackCallTag)CollectionsUtil.GetInt(fields, KeyTag, 0);
        if (trackCallFactory is null)
        {
            return null!;
        }

        // A uuid without an index, or an index without a uuid, counts as no stamp. The call is
        // then rebuilt unstamped and LogBatch gives it a new one.
        var call = string.IsNullOrEmpty(batchUuid) || batchIndex < 0
            ? trackCallFactory.FromString(fragment, trackType, tag)
            : trackCallFactory.FromString(fragment, trackType, batchUuid, batchIndex, tag);
        return Wrap(call);
    }

    private static TrackEventBase ReadVersion2(string data)
    {
        if (!JsonObjectText.IsOneObject(data) || Json.Deserialize(data) is not Dictionary<string, object?> fields)
        {
            Preconditions.True(false, "Json.Deserialize(v2/data) is Dictionary<string, object>");
            return null!;
        }

        var eventName = CollectionsUtil.GetString(fields, KeyEventName, string.Empty) ?? string.Empty;
        var eventVersion = CollectionsUtil.GetString(fields, KeyEventVersion, string.Empty) ?? string.Empty;
        var members = CollectionsUtil.GetString(fields, KeyTrackEvent, string.Empty) ?? string.Empty;
        var highPriority = CollectionsUtil.GetBool(fields, KeyIsHighPriorityEvent, false);
        var batchUuid = CollectionsUtil.GetString(fields, KeyBatchUuid, null);
        var batchIndex = CollectionsUtil.GetInt(fields, KeyBatchIndex, -1);
        // The stored members carry no outer braces, so they are put back here: "a":1 becomes
        // {"a":1}, and a missing value becomes {}.
        var unit = new TrackEvent(eventName, eventVersion, "{" + members + "}", highPriority);
        if (!unit.IsValid)
        {
            return null!;
        }

        // The stamp is set after the validity check and needs both parts, as in ReadVersion1.
        if (batchIndex >= 0 && !string.IsNullOrEmpty(batchUuid))
        {
            unit.BatchUuidAndIndex(batchUuid, batchIndex);
        }

        return unit;
    }
}
