using System.Globalization;
using System.Text.Json;
using Tavrin.Utilities.Logging;

namespace Tavrin.AgeGate;

/// <summary>One age range the gate offers, [lowest, highest]; a missing highest age is open-ended ("18+").</summary>
public readonly record struct RegionalAgeRange
{
    public RegionalAgeRange()
    {
    }

    /// <summary>Reads one JSON list [lowest, highest]; a null element keeps its default, a damaged list keeps what was read.</summary>
    public RegionalAgeRange(JsonElement list)
    {
        try
        {
            if (list.ValueKind != JsonValueKind.Array) throw new FormatException($"an age range is a list, not {list.ValueKind}");
            var count = list.GetArrayLength();
            if (count > 0 && Bound(list[0]) is { } min) Min = min;
            if (count < 2) throw new FormatException("the age range has no highest age");
            if (Bound(list[1]) is { } max) Max = max;
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or OverflowException)
        {
            Logger.Error("[RegionalAgeRange] Error while parsing: " + e.Message);
        }

        RangeText = TextOf(Min, Max);
    }

    public int Min { get; init; } = int.MinValue;

    /// <summary>The largest 32-bit value means the range has no upper end.</summary>
    public int Max { get; init; } = int.MaxValue;

    public string RangeText { get; init; } = string.Empty;

    public bool IsOpenEnded => Max == int.MaxValue;

    public static string TextOf(int min, int max)
    {
        var lowest = (min == int.MinValue ? 0 : min).ToString(CultureInfo.InvariantCulture);
        return max == int.MaxValue ? lowest + "+" : lowest + "-" + max.ToString(CultureInfo.InvariantCulture);
    }

    // Numbers as the list holds them, or as text; a fraction is cut to its whole part.
    private static int? Bound(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Null => null,
        JsonValueKind.Number when element.TryGetInt32(out var whole) => whole,
        JsonValueKind.Number => checked((int)element.GetDouble()),
        JsonValueKind.String => int.Parse(element.GetString()!, NumberStyles.Integer, CultureInfo.InvariantCulture),
        _ => throw new FormatException($"an age is a number, not {element.ValueKind}"),
    };
}
