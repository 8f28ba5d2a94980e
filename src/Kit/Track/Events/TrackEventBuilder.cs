using System.Globalization;
using System.Text;
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.JsonUtil;
using Quorvel.Core.Util;
using Quorvel.Core.YelmLogger;
using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Track;

/// <summary>
/// Collects an event's members and builds its <see cref="TrackEvent"/>. Keys are kept sorted by the invariant
/// culture's comparison, where letters first compare without regard to case ("SNUid" after "playerId",
/// "local_amount" before "overrideAppId"). That culture is fixed, so the wire order never follows the
/// machine's language; an ordinal order would put "SNUid" first.
/// </summary>
public sealed class TrackEventBuilder
{
    /// <summary>The order of an event's members on the wire.</summary>
    public static readonly StringComparer KeyOrder = StringComparer.Create(CultureInfo.InvariantCulture, CompareOptions.None);

    private readonly string? eventName;
    private readonly string? eventVersion;

    // Null when the name or version failed its check: such a builder adds nothing and builds nothing.
    private readonly SortedDictionary<string, object>? data;
    private bool highPriority;
    private long? defaultClientDeviceTs;

    public TrackEventBuilder(string? eventName, string? eventVersion)
    {
        bool nameSet = Preconditions.NotNullOrEmpty(eventName, "eventName");
        bool versionSet = Preconditions.NotNullOrEmpty(eventVersion, "eventVersion");
        if (!nameSet || !versionSet)
        {
            return;
        }

        this.eventName = eventName;
        this.eventVersion = eventVersion;
        data = new SortedDictionary<string, object>(KeyOrder);
    }

    /// <summary>Only turns on a diagnostic re-check of the built text; the result never depends on it.</summary>
    public static bool LogBadDataErrorsEnabled { get; set; }

    public TrackEventBuilder HighPriority()
    {
        highPriority = true;
        return this;
    }

    /// <summary>The device time <see cref="Build"/> uses when no "clientDeviceTs" member was added.</summary>
    public TrackEventBuilder ClientDeviceTs(long? clientDeviceTs)
    {
        defaultClientDeviceTs = clientDeviceTs;
        return this;
    }

    /// <summary>Stores a non-null value under the key, replacing an earlier one.</summary>
    public TrackEventBuilder Datum(string? key, object? value)
    {
        if (!Preconditions.NotNullOrEmpty(key, "key") || value is null || data is null)
        {
            return this;
        }

        data[key!] = value;
        return this;
    }

    public TrackEventBuilder DatumIfSet(string? key, long? value, bool asString = false) =>
        value.HasValue ? Datum(key, asString ? value.Value.ToString(CultureInfo.InvariantCulture) : value.Value) : this;

    public TrackEventBuilder DatumIfSet(string? key, bool? value, bool asString = false) =>
        value.HasValue ? Datum(key, asString ? (value.Value ? "true" : "false") : value.Value) : this;

    public TrackEventBuilder DatumIfSet(string? key, double? value, bool asString = false) =>
        value.HasValue ? Datum(key, asString ? value.Value.ToString(CultureInfo.InvariantCulture) : value.Value) : this;

    public TrackEventBuilder DatumIfSet(string? key, string? value) =>
        string.IsNullOrEmpty(value) ? this : Datum(key, value);

    public TrackEventBuilder DatumIfSet(string? key, Snuid? value) =>
        value.HasValue ? DatumIfSet(key, value.Value.Value) : this;

    /// <summary>The id's text, or that text read back as a number (0 when it does not read).</summary>
    public TrackEventBuilder DatumIfSet(string? key, Yelmid? value, bool asString = false) =>
        value.HasValue ? IdDatum(key, value.Value.ToString(), asString) : this;

    public TrackEventBuilder DatumIfSet(string? key, Pid? value, bool asString = false) =>
        value.HasValue ? IdDatum(key, value.Value.ToString(), asString) : this;

    public TrackEventBuilder DatumIfSet(string? key, Snid? value, bool asString = false) =>
        value.HasValue ? DatumIfSet(key, (long)(int)value.Value, asString) : this;

    public TrackEventBuilder DatumIfSet(string? key, ClientId? value, bool asString = false) =>
        value.HasValue ? DatumIfSet(key, (long)(int)value.Value, asString) : this;

    /// <summary>The date as "yyyy-MM-dd", unless it is the default (minimum) date.</summary>
    public TrackEventBuilder DatumIfSet(string? key, DateTime value) =>
        value == default ? this : Datum(key, value.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));

    /// <summary>Always stores: the text, or "" for none.</summary>
    public TrackEventBuilder DatumSetEmptyIfNotSet(string? key, string? value) => Datum(key, value ?? string.Empty);

    /// <summary>The event, or null when no member was added (a device time alone does not count).</summary>
    public TrackEvent? Build()
    {
        if (!Preconditions.True(data is { Count: > 0 }, "track data is valid"))
        {
            return null;
        }

        if (!data!.ContainsKey(TrackServiceConstants.ClientDeviceTs))
        {
            data[TrackServiceConstants.ClientDeviceTs] = defaultClientDeviceTs ?? TimeUtil.CurrentTimestamp();
        }

        var serialized = Json.Serialize(data);
        if (LogBadDataErrorsEnabled && !TrackEvent.IsSerializedDataValid(serialized))
        {
            // The data may hold a player's details, so only its size goes to the log.
            Log<TrackEventBuilder>.Error("Event {0} serialised to {1} characters that are not one JSON object", eventName, serialized.Length);
        }

        return new TrackEvent(eventName, eventVersion, serialized, highPriority);
    }

    private TrackEventBuilder IdDatum(string? key, string text, bool asString) =>
        asString ? Datum(key, text) : Datum(key, StringUtil.TryParseInvariant(text, out long number) ? number : 0L);

    /// <summary>Diagnostic text of a map: "key=value" pairs joined by ","; "" for none.</summary>
    public static string DictionaryToString(IDictionary<string, object>? map)
    {
        if (map is null || map.Count == 0)
        {
            return string.Empty;
        }

        var text = new StringBuilder();
        foreach (var pair in map)
        {
            if (text.Length > 0)
            {
                text.Append(',');
            }

            text.Append(string.Format(CultureInfo.InvariantCulture, "{0}={1}", pair.Key, pair.Value));
        }

        return text.ToString();
    }
}
