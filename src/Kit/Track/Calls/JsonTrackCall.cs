using Quorvel.Core.ErrorHandling;
using Quorvel.Core.JsonUtil;

namespace Quorvel.Drak.Services.Track;

/// <summary>
/// A classic call whose record is a JSON object body without its braces. A call built from bad parts stays
/// invalid (no record) rather than throwing, and the tracking service refuses it like a missing one.
/// </summary>
public class JsonTrackCall : TrackCallBase, IEquatable<JsonTrackCall>
{
    public JsonTrackCall(JsonFragment? json, string? type, TrackCallTag tag)
    {
        var checks = default(MultiPreconditions);
        checks.NotNull(json, "json");
        checks.NotNullOrEmpty(type, "!string.IsNullOrEmpty(type)");
        checks.True(IsSerializedDataValid(json), "serializedData is valid");
        if (!checks.IsSuccessful)
        {
            return;
        }

        Json = json;
        TrackType = type;
        Tag = tag;
    }

    public JsonTrackCall(JsonFragment? json, string? type, string? batchUuid, int batchIndex, TrackCallTag tag)
        : this(json, type, tag)
    {
        if (!Preconditions.NotNullOrEmpty(batchUuid, "batchUuid") || !Preconditions.True(batchIndex >= 0, "batchIndex >= 0"))
        {
            return;
        }

        BatchUuid = batchUuid;
        BatchIndex = batchIndex;
    }

    /// <summary>The record's members, comma-separated, no braces; null when the call is invalid.</summary>
    public JsonFragment? Json { get; }

    public override bool IsValid => Json is not null;

    public static bool operator ==(JsonTrackCall? left, JsonTrackCall? right) =>
        ReferenceEquals(left, right) || (left is not null && left.Equals(right));

    public static bool operator !=(JsonTrackCall? left, JsonTrackCall? right) => !(left == right);

    public override string SerializeData() => Json?.ToString() ?? string.Empty;

    public override string ToString() => SerializeData();

    public bool Equals(JsonTrackCall? other) =>
        other is not null
        && Equals(Json, other.Json)
        && string.Equals(TrackType, other.TrackType, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is JsonTrackCall other && Equals(other);

    public override int GetHashCode() => Json?.GetHashCode() ?? 0;

    // A record body is empty or starts with a member name; a stored "{...}" object is not one.
    private static bool IsSerializedDataValid(JsonFragment? json)
    {
        if (json is null)
        {
            return true;
        }

        var text = json.ToString();
        return text.Length == 0 || text[0] == '"';
    }
}
