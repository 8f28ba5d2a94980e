/*
 * Checks the values AppSettings hands out, the parser that turns a settings text into an
 * AppSettingsModel, and the rule by which a build may replace its service address. The tests are
 * independent of one another: they call static members and compare the results, with no scene,
 * store or server. The parser cases run from a partial text and a trailing comma to broken or
 * wrongly shaped JSON, while the address cases vary the build type and the address text.
 */
using Quorvel.Drak.Services.Common;
using Tavrin.Build;
using Tavrin.Operations;
using Vantrel.Core.Packages;

namespace Game.Tests.Startup;

/// <summary>The deployment settings shipped beside the build configuration, and where the service address may be overridden.</summary>
public sealed class AppSettingsTests
{
    [Fact]
    public void The_shipped_settings_name_both_app_ids_the_keys_and_a_base_url_for_every_environment()
    {
        Assert.All(new[] { AppSettings.AppId, AppSettings.AppIdDev, AppSettings.AppsFlyerDevKey, AppSettings.PushAppId, AppSettings.CrossPromoCounter },
            value => Assert.False(string.IsNullOrWhiteSpace(value)));
        Assert.NotEqual(AppSettings.AppId, AppSettings.AppIdDev);
        // True selects AppId and false AppIdDev; a call without an argument behaves like true, as
        // the next check shows.
        Assert.Equal((AppSettings.AppId, AppSettings.AppIdDev), (AppSettings.GetAppId(true), AppSettings.GetAppId(false)));
        Assert.Equal(AppSettings.AppId, AppSettings.GetAppId());
        Assert.Equal(("", "0"), (AppSettings.AppsFlyerAppId, AppSettings.NoPlayerId));
        // The pattern wants https, a host and one closing slash with nothing after it, so an
        // address with a path fails here.
        Assert.All(Enum.GetValues<QuorvelServicesEnvironment>(), environment =>
            Assert.Matches("^https://[^/]+/$", AppSettings.ServiceUrl(environment)));
    }

    [Theory]
    [InlineData("{\"AppId\":\"a\"}", "a", null)]
    [InlineData("{\"AppId\":\"a\",\"ServiceUrls\":{\"Production\":\"https://x.invalid/\"},}", "a", "https://x.invalid/")]
    [InlineData("{}", null, null)]
    public void A_settings_text_reads_what_it_holds_and_leaves_the_rest_empty(string text, string? appId, string? production)
    {
        var model = AppSettingsModel.Parse(text);

        // A text without ServiceUrls leaves the dictionary null, and a missing key gives null as
        // well, so either absence matches an expected null.
        Assert.Equal((appId, production), (model.AppId, model.ServiceUrls?.GetValueOrDefault("Production")));
    }

    /// <summary>
    /// An unclosed object, an array and a bare null are refused alike: text that is valid JSON but
    /// not an object also ends in FormatException.
    /// </summary>
    [Theory]
    [InlineData("{\"AppsFlyerDevKey\":\"secret-key\"")]
    [InlineData("[\"secret-key\"]")]
    [InlineData("null")]
    public void A_broken_settings_text_is_refused_without_repeating_its_values(string text)
    {
        var refused = Assert.Throws<FormatException>(() => AppSettingsModel.Parse(text));

        // The message has to say which settings failed without quoting them, because the text can
        // hold keys.
        Assert.Contains("appSettings", refused.Message);
        Assert.DoesNotContain("secret-key", refused.Message);
    }

    [Theory]
    [InlineData(BuildType.DEBUG, "http://127.0.0.1:5000", "http://127.0.0.1:5000/")]
    [InlineData(BuildType.ADHOC, " https://staging.example.invalid/api/ ", "https://staging.example.invalid/api/")]
    [InlineData(BuildType.PRODUCTION, "http://127.0.0.1:5000/", null)]
    [InlineData(BuildType.DEBUG, "ftp://127.0.0.1/", null)]
    [InlineData(BuildType.DEBUG, "127.0.0.1:5000", null)]
    [InlineData(BuildType.DEBUG, "http://127.0.0.1:5000/?to=elsewhere", null)]
    [InlineData(BuildType.DEBUG, "", null)]
    [InlineData(BuildType.DEBUG, null, null)]
    public void Only_a_build_other_than_production_takes_an_absolute_http_address_as_its_service_address(BuildType build, string? address, string? used)
    {
        // An accepted address comes back trimmed and closed by a slash. Null means the override is
        // not used: here for a production build, another scheme, no scheme, a query, or an empty
        // or null address.
        Assert.Equal(used, PackageProvider.ServiceAddressFor(new PackageOptions { BuildType = build, ServiceAddress = address }));
    }
}
