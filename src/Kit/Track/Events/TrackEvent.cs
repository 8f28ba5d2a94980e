using Quorvel.Core.ErrorHandling;
using Quorvel.Core.JsonUtil;

namespace Quorvel.Drak.Services.Track;

/// <summary>
/// A tracking unit whose data is the members of one JSON object, kept without the enclosing braces so the
/// tracking service can add members of its own. One that failed its checks has neither name nor data.
/// Equality looks at name, version and data only: stamps, priority and the wrapped call do not count.
/// </summary>
public sealed class TrackEvent : TrackEventBase, IEquatable<TrackEvent>
{
    public TrackEvent(string? eventName, string? eventVersion, string? serializedData, bool highPriority)
    {
        var checks = default(MultiPreconditions);
        checks.NotNullOrEmpty(eventName, "eventName");
        checks.NotNullOrEmpty(eventVersion, "eventVersion");
        checks.True(IsSerializedDataValid(serializedData), "serializedData is valid");
        if (!checks.IsSuccessful)
        {
            return;
        }

        var data = MembersOf(serializedData!);
        if (data is null)
        {
            return;
        }

        EventName = eventName;
        EventVersion = eventVersion;
        HighPriority = highPriority;
        Data = data;
        TrackCall = null;
        BatchIndex = -1;
        BatchUuid = string.Empty;
    }

    public TrackEvent(TrackCallBase? trackCall)
    {
        if (!Preconditions.NotNull(trackCall, "trackCall") || !Preconditions.True(trackCall!.IsValid, "trackCall.IsValid"))
        {
            return;
        }

        if (!Preconditions.True(trackCall is JsonTrackCall, "trackCall is JsonTrackCall"))
        {
            return;
        }

        EventName = trackCall.TrackType;
        EventVersion = string.Empty;
        HighPriority = false;
        TrackCall = trackCall;
        Data = ((JsonTrackCall)trackCall).Json;
        BatchUuid = trackCall.BatchUuid;
        BatchIndex = trackCall.BatchIndex;
    }

    /// <summary>The members of the event's JSON object, without "{" and "}"; null when the event is not valid.</summary>
    public JsonFragment? Data { get; }

    public override bool IsValid => Data is not null;

    public static bool operator ==(TrackEvent? left, TrackEvent? right) =>
        ReferenceEquals(left, right) || (left is not null && right is not null && left.Equals(right));

    public static bool operator !=(TrackEvent? left, TrackEvent? right) => !(left == right);

    /// <summary>True for text that is exactly one JSON object: "{", its members, "}" and nothing after.</summary>
    public static bool IsSerializedDataValid(string? data) =>
        !string.IsNullOrEmpty(data)
        && data.StartsWith('{')
        && data.EndsWith('}')
        && JsonObjectText.IsOneObject(data);

    public void BatchUuidAndIndex(string? bUuid, int index)
    {
        BatchUuid = bUuid;
        BatchIndex = index;
    }

    public override string SerializeData() => Data?.ToString() ?? string.Empty;

    public override string ToString() => SerializeData();

    public bool Equals(TrackEvent? other)
    {
        if (other is null)
        {
            return false;
        }

        if (ReferenceEquals(this, other))
        {
            return true;
        }

        return string.Equals(EventName, other.EventName, StringComparison.Ordinal)
            && string.Equals(EventVersion, other.EventVersion, StringComparison.Ordinal)
            && Equals(Data, other.Data);
    }

    public override bool Equals(object? obj)
    {
        if (obj is null)
        {
            return false;
        }

        if (ReferenceEquals(this, obj))
        {
            return true;
        }

        return obj.GetType() == GetType() && Equals((TrackEvent)obj);
    }

    public override int GetHashCode()
    {
        unchecked
        {
            var hash = Data?.GetHashCode() ?? 0;
            hash = (hash * 397) ^ (EventName is null ? 0 : StringComparer.Ordinal.GetHashCode(EventName));
            hash = (hash * 397) ^ (EventVersion is null ? 0 : StringComparer.Ordinal.GetHashCode(EventVersion));
            return hash;
        }
    }

    // Text between the braces is written as already serialised JSON; a body the validator refuses
    // leaves the event invalid instead of throwing out of a constructor.
    private static JsonFragment? MembersOf(string serializedData)
    {
        var members = serializedData.Substring(1, serializedData.Length - 2);
        try
        {
            return new JsonFragment(members);
        }
        catch (ArgumentException e)
        {
            Preconditions.True(false, "serializedData is valid JSON: {0}", e.Message);
            return null;
        }
    }
}
