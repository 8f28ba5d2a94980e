using Platform.Content;
using Platform.Diagnostics;
using Platform.Scenes;
using Quorvel.Drak.Services.Common;
using Vantrel.Core.Packages;

namespace Tavrin.Operations;

/// <summary>
/// The deployment's settings: the maker's app ids, the attribution developer key, the push service's
/// application id, the service base URLs, the cross-promotion's counter and the pages the game opens, read once from the shipped "appSettings" resource. A missing
/// or broken resource is logged and every value reads as empty, so the game still plays (offline).
/// </summary>
public static class AppSettings
{
    public const string AppsFlyerAppId = "";

    public const string NoPlayerId = "0";

    private static readonly Lazy<AppSettingsModel> Model = new(Load);

    public static string AppId => Model.Value.AppId ?? string.Empty;

    public static string AppIdDev => Model.Value.AppIdDev ?? string.Empty;

    /// <summary>A credential of the attribution service: passed to its library only, never logged.</summary>
    public static string AppsFlyerDevKey => Model.Value.AppsFlyerDevKey ?? string.Empty;

    public static string PushAppId => Model.Value.PushAppId ?? string.Empty;

    /// <summary>The counter of the cross-promotion's counts.</summary>
    public static string CrossPromoCounter => Model.Value.CrossPromoCounter ?? string.Empty;

    /// <summary>The promoted sibling games, comma-separated, as the cross-promotion's counts name them.</summary>
    public static string CrossPromoGames => Model.Value.CrossPromoGames ?? string.Empty;

    /// <summary>The privacy portal's base address; the player's PIN goes there, so only an https address is ever opened.</summary>
    public static string PrivacyPortalUrl => Page(Model.Value.PrivacyPortalUrl, "https://privacy.example.com");

    public static string SupportUrl => Page(Model.Value.SupportUrl, "https://www.example.com/tavrin/support");

    public static string TermsOfServiceUrl => Page(Model.Value.TermsOfServiceUrl, "https://www.example.com/tavrin/terms");

    public static string PrivacyPolicyUrl => Page(Model.Value.PrivacyPolicyUrl, "https://www.example.com/tavrin/privacy");

    public static string PublisherPrivacyUrl => Page(Model.Value.PublisherPrivacyUrl, "https://www.example.com/quorvel/privacy");

    /// <summary>Where the desktop build is updated from (the forced update's button).</summary>
    public static string DownloadUrl => Page(Model.Value.DownloadUrl, "https://www.example.com/tavrin/download");

    public static string CrossPromoUrl => Page(Model.Value.CrossPromoUrl, "https://www.example.com/brimsey");

    public static string AdsLegalUrl => Page(Model.Value.AdsLegalUrl, "https://www.example.com/quorvel/ads-privacy");

    /// <summary>The production id in production builds, the development id otherwise (the current scene's build type).</summary>
    public static string GetAppId() => GetAppId(PackageProvider.OptionsFor(Scene.Current).IsProductionBuild);

    public static string GetAppId(bool productionBuild) => productionBuild ? AppId : AppIdDev;

    /// <summary>The environment's base URL from the settings; none when they name none.</summary>
    public static string? ServiceUrl(QuorvelServicesEnvironment environment) =>
        Model.Value.ServiceUrls is { } urls && urls.TryGetValue(environment.ToString(), out var url) && !string.IsNullOrWhiteSpace(url)
            ? url
            : null;

    // A page the settings do not name keeps the built-in one, so a link is never empty.
    private static string Page(string? configured, string fallback) => string.IsNullOrWhiteSpace(configured) ? fallback : configured.Trim();

    private static AppSettingsModel Load()
    {
        var text = TextResources.Load(AppSettingsModel.ResourceName);
        if (text is null)
        {
            EngineLog.Error($"The settings resource \"{AppSettingsModel.ResourceName}\" is missing from {TextResources.Root}; the maker's services stay unreachable.");
            return new AppSettingsModel();
        }

        try
        {
            return AppSettingsModel.Parse(text);
        }
        catch (FormatException e)
        {
            EngineLog.Error(e.Message + "; the maker's services stay unreachable.");
            return new AppSettingsModel();
        }
    }
}
