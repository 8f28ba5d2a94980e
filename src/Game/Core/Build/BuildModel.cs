using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tavrin.Build;

/// <summary>The build facts shipped in the "buildConfig" resource; a missing field keeps its default.</summary>
public sealed class BuildModel
{
    public const string ResourceName = "buildConfig";

    public string? BuildVersion;
    public string? BuildNumber;
    public MarketType MarketType;

    /// <summary>Reads the resource text; throws a <see cref="FormatException"/> naming what is wrong with it.</summary>
    public static BuildModel Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            return JsonSerializer.Deserialize(json, BuildModelJsonContext.Default.BuildModel)
                ?? throw new FormatException($"The \"{ResourceName}\" resource holds no build configuration.");
        }
        catch (JsonException e)
        {
            throw new FormatException($"The \"{ResourceName}\" resource is not a build configuration: {e.Message}", e);
        }
    }
}

/// <summary>Generated at build time, so a trimmed native build reads the resource too.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(BuildModel))]
internal sealed partial class BuildModelJsonContext : JsonSerializerContext;
