using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tavrin.Operations;

/// <summary>The deployment settings shipped in the "appSettings" resource; a missing field reads as empty.</summary>
public sealed class AppSettingsModel
{
    public const string ResourceName = "appSettings";

    public string? AppId;
    public string? AppIdDev;
    public string? AppsFlyerDevKey;
    public string? PushAppId;
    public string? CrossPromoCounter;
    public string? CrossPromoGames;

    // The pages the game opens: the privacy portal's base address (where a player's PIN goes: https only), the
    // support page, the terms and privacy links, the publisher's privacy page, the desktop build's download page,
    // the promoted game's page and the page about ads and privacy.
    public string? PrivacyPortalUrl;
    public string? SupportUrl;
    public string? TermsOfServiceUrl;
    public string? PrivacyPolicyUrl;
    public string? PublisherPrivacyUrl;
    public string? DownloadUrl;
    public string? CrossPromoUrl;
    public string? AdsLegalUrl;

    /// <summary>Base URL of the maker's services by environment name ("Production", "Staging", "Internal", "GlobalAccelerator").</summary>
    [JsonPropertyName("ServiceUrls")]
    public Dictionary<string, string>? ServiceUrls;

    /// <summary>Reads the resource text; throws a <see cref="FormatException"/> naming what is wrong with it (never its values).</summary>
    public static AppSettingsModel Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            return JsonSerializer.Deserialize(json, AppSettingsJsonContext.Default.AppSettingsModel)
                ?? throw new FormatException($"The \"{ResourceName}\" resource holds no settings.");
        }
        catch (JsonException e)
        {
            // The reader's message names a line and position, never the text around it.
            throw new FormatException($"The \"{ResourceName}\" resource is not a settings object: {e.Message}", e);
        }
    }
}

/// <summary>Generated at build time, so a trimmed native build reads the resource too.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(AppSettingsModel))]
internal sealed partial class AppSettingsJsonContext : JsonSerializerContext;
