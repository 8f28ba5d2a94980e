using System.Globalization;
using System.Text.Json;
using Tavrin.Utilities.Logging;

namespace Tavrin.AgeGate;

/// <summary>
/// The age gate's configuration, the variables of the experiment "regional_age_gate". The variables arrive
/// as texts, so numbers and booleans are read from their text form (JSON numbers and booleans are taken too).
/// A whole number may carry a zero fraction ("3725.0"); "show" also reads "1" and "0" as on and off.
/// </summary>
public sealed class AgeGateData
{
    public int MinAge { get; init; }

    public bool Show { get; init; }

    /// <summary>Seconds a player who answered below the minimum age waits before answering again.</summary>
    public int Cooldown { get; init; }

    /// <summary>A JSON list of [lowest, highest] lists, as text.</summary>
    public string RawRanges { get; init; } = string.Empty;

    public string Version { get; init; } = string.Empty;

    public AgeGateType Type { get; init; }

    public RegionalAgeRange[] AgeRanges { get; private set; } = [];

    /// <summary>Reads the variables object; throws <see cref="JsonException"/> or <see cref="FormatException"/> naming what is wrong.</summary>
    public static AgeGateData Parse(string json)
    {
        using var document = JsonDocument.Parse(json);
        return Read(Root(document));
    }

    /// <summary>
    /// Reads a configuration the gate can act on: "show" readable; when it is on, also a whole-number "min_age",
    /// the type "range" or "age" and at least one range, which are read into <see cref="AgeRanges"/>. Anything
    /// less throws as <see cref="Parse"/> does, naming what is missing: an incomplete answer must not pass for
    /// one that switches the gate off.
    /// </summary>
    public static AgeGateData ParseUsable(string json)
    {
        using var document = JsonDocument.Parse(json);
        var root = Root(document);
        Require(root, "show");
        var data = Read(root);
        if (!data.Show) return data;
        Require(root, "min_age");
        if (data.Type is not (AgeGateType.Age or AgeGateType.Range))
            throw new FormatException($"the type \"{Text(root, "type")}\" offers no age ranges to choose from");
        Require(root, "ranges");
        data.AgeRanges = ReadRanges(data.RawRanges);
        return data.AgeRanges.Length > 0 ? data : throw new FormatException("\"ranges\" offers no age range");
    }

    /// <summary>
    /// Only "min_age" of a configuration that may not parse as a whole: enough to keep a player locked by an
    /// earlier answer locked while the rest of the configuration is unreadable.
    /// </summary>
    public static bool TryReadMinAge(string? json, out int minAge)
    {
        minAge = 0;
        if (string.IsNullOrEmpty(json)) return false;
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || Text(root, "min_age").Trim().Length == 0) return false;
            minAge = Integer(root, "min_age");
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            return false;
        }
    }

    /// <summary>Fills <see cref="AgeRanges"/> from "ranges" for the types that offer ranges; a damaged list is logged and offers none.</summary>
    /// <returns>False when "ranges" was there to read and could not be.</returns>
    public bool SetAgeRanges()
    {
        if (string.IsNullOrEmpty(RawRanges) || Type is not (AgeGateType.Age or AgeGateType.Range)) return true;
        try
        {
            AgeRanges = ReadRanges(RawRanges);
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            Logger.Error("[AgeGateData] Error while parsing: " + e.Message);
            return false;
        }
    }

    private static JsonElement Root(JsonDocument document)
    {
        var root = document.RootElement;
        return root.ValueKind == JsonValueKind.Object ? root : throw new FormatException($"the variables are a JSON object, not {root.ValueKind}");
    }

    private static AgeGateData Read(JsonElement root) => new()
    {
        MinAge = Integer(root, "min_age"),
        Show = Boolean(root, "show"),
        Cooldown = Integer(root, "cooldown"),
        RawRanges = Text(root, "ranges"),
        Version = Text(root, "version"),
        Type = AgeGateTypeExtension.GetAgeGateType(Text(root, "type")),
    };

    private static RegionalAgeRange[] ReadRanges(string rawRanges)
    {
        using var document = JsonDocument.Parse(rawRanges);
        var list = document.RootElement;
        if (list.ValueKind != JsonValueKind.Array) throw new FormatException($"the ranges are a JSON list, not {list.ValueKind}");
        var ranges = new RegionalAgeRange[list.GetArrayLength()];
        for (var i = 0; i < ranges.Length; i++) ranges[i] = new RegionalAgeRange(list[i]);
        return ranges;
    }

    // Missing, null and blank all read as the default elsewhere; where the value decides, none of them will do.
    private static void Require(JsonElement root, string name)
    {
        if (Text(root, name).Trim().Length == 0) throw new FormatException($"\"{name}\" is missing");
    }

    private static string Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) ? value.ValueKind switch
        {
            JsonValueKind.String => value.GetString() ?? string.Empty,
            JsonValueKind.Null => string.Empty,
            _ => value.GetRawText(),
        } : string.Empty;

    private static int Integer(JsonElement root, string name)
    {
        var text = Text(root, name).Trim();
        if (text.Length == 0) return 0;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)) return value;
        // Some configuration tools write every number with a fraction; only a zero one is still a whole number.
        return decimal.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var number)
            && number == decimal.Truncate(number) && number is >= int.MinValue and <= int.MaxValue
            ? (int)number
            : throw new FormatException($"\"{name}\" is not a whole number");
    }

    private static bool Boolean(JsonElement root, string name)
    {
        var text = Text(root, name).Trim();
        if (text.Length == 0) return false;
        if (bool.TryParse(text, out var value)) return value;
        return text switch
        {
            "1" => true,
            "0" => false,
            _ => throw new FormatException($"\"{name}\" is not True or False"),
        };
    }
}
