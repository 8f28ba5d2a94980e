/*
 * Pins down the rules of the plain records used by install attribution: which account ids are
 * accepted, what happens to values that fail, and which defaults apply. Builders and direct
 * construction are compared because they start from different defaults. The records are checked by
 * their values alone, without a container or library.
 */
using Quorvel.Metrics.UserAcquisition;
using Quorvel.Metrics.UserAcquisition.Engine;

namespace Kit.Tests.Metrics.UserAcquisition;

/// <summary>The records install attribution shares: the account-id rule, the session settings, the settings and the purchase record.</summary>
public sealed class RecordsTests
{
    /// <summary>
    /// The block is the id divided by 10,000,000,000: 49999999999 lies in block 4 and passes,
    /// 50000000000 in block 5 and fails, 99999999999999 in block 9999 and passes, and one more
    /// reaches block 10000 and fails. Exponents, words, empty text and null are rejected, and
    /// twenty nines, too large for a 64-bit number, must give false instead of an overflow error.
    /// </summary>
    [Theory]
    [InlineData("20000000000", true)]
    [InlineData("49999999999", true)]
    [InlineData("70000000000", true)]
    [InlineData("99999999999999", true)]
    [InlineData("19999999999", false)]
    [InlineData("50000000000", false)]
    [InlineData("69999999999", false)]
    [InlineData("100000000000000", false)]
    [InlineData("0", false)]
    [InlineData("-20000000000", false)]
    [InlineData("4242", false)]
    [InlineData("2e10", false)]
    [InlineData("twenty", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("99999999999999999999", false)]
    public void Account_ids_are_valid_in_blocks_two_to_four_and_seven_to_9999(string? yelmid, bool valid) =>
        Assert.Equal(valid, SessionStartSettings.IsValidYELMID(yelmid));

    /// <summary>
    /// Each row breaks one value and leaves the others valid, so each check is shown to reject the
    /// whole set by itself.
    /// </summary>
    [Theory]
    [InlineData("50000000000", "game", "1.0")]
    [InlineData("20000000000", null, "1.0")]
    [InlineData("20000000000", "game", null)]
    [InlineData(null, "game", "1.0")]
    public void Session_settings_with_any_failing_value_keep_none_of_them(string? yelmid, string? game, string? version)
    {
        var settings = new SessionStartSettings(yelmid, game, TrackerEnvironment.Production, version);

        // Production was passed in, yet Sandbox comes out: a rejected set also loses its
        // environment, and the caller gets an empty record, not an exception.
        Assert.Equal((null, null, TrackerEnvironment.Sandbox, null), (settings.YELMID, settings.GameID, settings.Environment, settings.GameBundleVersion));
    }

    [Fact]
    public void The_session_builder_starts_at_the_info_level_and_carries_its_level_into_the_settings()
    {
        var builder = new SessionStartSettings.Builder("20000000001", "game", TrackerEnvironment.Production, "1.0");
        // Built before the level changes, and still at Info afterwards, so each Build gives
        // separate settings that later changes to the builder do not touch.
        var atInfo = builder.Build();
        builder.LogLevel = TrackerLogLevel.Error;
        var atError = builder.Build();

        Assert.Equal(("20000000001", "game", TrackerEnvironment.Production, "1.0"), (atInfo.YELMID, atInfo.GameID, atInfo.Environment, atInfo.GameBundleVersion));
        Assert.Equal((TrackerLogLevel.Info, TrackerLogLevel.Error), (atInfo.LogLevel, atError.LogLevel));
        // Direct construction skips the builder's default and leaves the level at the enum's zero
        // value.
        Assert.Equal((TrackerLogLevel)0, new SessionStartSettings("20000000001", "game", TrackerEnvironment.Production, "1.0").LogLevel);
    }

    [Fact]
    public void The_tracker_settings_builder_has_the_package_defaults_and_the_plain_settings_are_zero()
    {
        // The builder fills in usable retry values, while a plain instance has zero for delays,
        // multiplier and retry count. Code that creates the settings directly must set them
        // itself.
        var built = new UATrackerSettings.Builder().Build();
        var plain = new UATrackerSettings();

        Assert.Equal(
            (null, TrackerEnvironment.Sandbox, TrackerLogLevel.Verbose, TimeSpan.FromSeconds(1), 2.0, 3, TimeSpan.FromMinutes(1)),
            (built.GameBundleVersion, built.TrackerEnvironment, built.TrackerLogLevel, built.MMPToggleConfigRetryInitialDelay,
                built.MMPToggleConfigRetryIntervalMultiplier, built.MMPToggleConfigMaxRetries, built.MMPToggleConfigMaxRetryDelay));
        Assert.Equal(
            (null, TrackerEnvironment.Sandbox, (TrackerLogLevel)0, TimeSpan.Zero, 0.0, 0, TimeSpan.Zero),
            (plain.GameBundleVersion, plain.TrackerEnvironment, plain.TrackerLogLevel, plain.MMPToggleConfigRetryInitialDelay,
                plain.MMPToggleConfigRetryIntervalMultiplier, plain.MMPToggleConfigMaxRetries, plain.MMPToggleConfigMaxRetryDelay));
    }

    [Fact]
    public void The_attribution_settings_builder_takes_the_key_before_the_app_id_and_copies_every_value()
    {
        EventHandler deepLinks = (_, _) => { };
        // Key and app id are both strings, so swapping them would still compile; the different
        // values here reveal a change in their order.
        var settings = new AppsFlyerSettings.Builder("the-key", "app-1", true, 500, true)
        {
            QuorvelGameId = "game",
            GameBundleVersion = "2.0",
            Environment = TrackerEnvironment.Production,
            ShouldDisableAppsFlyer = true,
            DeeplinkEventHandler = deepLinks,
            OneLinkTemplateID = "tmpl",
            MaxTimeoutIntervalInSecondsForATTUserAuthorization = 30,
        }.Build();

        Assert.Equal(("app-1", "the-key", "game", "2.0", TrackerEnvironment.Production), (settings.AppId, settings.DevKey, settings.QuorvelGameId, settings.GameBundleVersion, settings.Environment));
        // Each value differs from its type's default, so one that Build forgot to copy would show
        // up as false, 0 or null.
        Assert.Equal((500, true, true, true, "tmpl", 30), (settings.MaxEventQueueSize, settings.IsDebug, settings.DisableAppsFlyerSkAdNetwork, settings.ShouldDisableAppsFlyer, settings.OneLinkTemplateID, settings.MaxTimeoutIntervalInSecondsForATTUserAuthorization));
        Assert.Same(deepLinks, settings.DeeplinkEventHandler);
        // The text form must leave out the developer key, since settings may end up in a log.
        Assert.DoesNotContain("the-key", settings.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_purchase_record_keeps_its_values_with_an_absent_signature_as_empty_text_and_a_numeric_sku_as_decimal_text()
    {
        // Three constructor shapes are used: without a product, with a product id and free flag,
        // and with a numeric sku, payload and token.
        var plain = new TransactionInfo("t", "r", null);
        var free = new TransactionInfo("t", "r", "s", "gold", true);
        var numbered = new TransactionInfo("t", "r", "s", 1234, "payload", "token");

        // Only the signature turns from null into empty text; the absent product id stays null, so
        // readers must still check for that.
        Assert.Equal(("t", "r", "", null, false), (plain.TransactionId, plain.ReceiptData, plain.ReceiptSignature, plain.ProductId, plain.IsFree));
        Assert.Equal(("gold", true), (free.ProductId, free.IsFree));
        // The number 1234 is stored as the text "1234", so readers of ItemSku deal with one type.
        Assert.Equal(("1234", "payload", "token"), (numbered.ItemSku, numbered.DeveloperPayload, numbered.PurchaseToken));
    }
}
