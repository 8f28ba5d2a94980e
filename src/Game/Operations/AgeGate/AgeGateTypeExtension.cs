namespace Tavrin.AgeGate;

/// <summary>The experiment's texts of <see cref="AgeGateType"/>: exact and lower case; anything else is <see cref="AgeGateType.None"/>.</summary>
public static class AgeGateTypeExtension
{
    public static AgeGateType GetAgeGateType(string? text) => text switch
    {
        "date" => AgeGateType.Date,
        "binary" => AgeGateType.Binary,
        "range" => AgeGateType.Range,
        "age" => AgeGateType.Age,
        _ => AgeGateType.None,
    };

    public static string? GetAgeGateTypeClazz(this AgeGateType type) => type switch
    {
        AgeGateType.Date => "date",
        AgeGateType.Binary => "binary",
        AgeGateType.Range => "range",
        AgeGateType.Age => "age",
        _ => null,
    };
}
