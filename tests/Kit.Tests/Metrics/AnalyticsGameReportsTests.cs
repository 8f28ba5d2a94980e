/*
 * Checks what the analytics service sends for each report the game makes, and which arguments it
 * turns down. Each test builds its own rig, in most cases a started one, calls the service
 * directly, and then reads what was recorded: Calls by Api name, and Track for counts and typed
 * events. A refused report shows as a false return, so many tests mix refused calls with one
 * accepted call and then ask for exactly one record, which proves that the refused ones left
 * nothing behind. Where time matters the rig's clock is advanced between two calls, and the gap
 * comes back as the reported value.
 */
using Kit.Tests.Metrics.Support;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Track;
using Quorvel.Metrics.Analytics;

namespace Kit.Tests.Metrics;

/// <summary>The game-facing reports: what each sends, what each refuses.</summary>
public sealed class AnalyticsGameReportsTests
{
    /// <summary>
    /// Without a locale type both the count and the typed event carry game_ui_lang. With "board"
    /// they differ: the count keeps the word as given, while the event says gameboard_lang.
    /// </summary>
    [Theory]
    [InlineData("", "game_ui_lang", "game_ui_lang")]
    [InlineData("board", "board", "gameboard_lang")]
    public void A_game_language_goes_as_a_language_call_a_count_and_a_typed_event(string localeType, string phylum, string eventPhylum)
    {
        using var rig = new AnalyticsRig().Started();
        // Cleared so that the single language call found below can only come from
        // OnSetGameLanguage.
        rig.Calls.Clear();
        var hooked = new List<string?>();
        rig.Hooks.SetGameLanguage += (_, e) => hooked.Add(e.InGameLanguage);

        Assert.True(rig.Service.OnSetGameLanguage("fr", localeType));
        // The empty language must send nothing and raise no hook, or the Single calls and the
        // one-element list below would fail.
        Assert.False(rig.Service.OnSetGameLanguage(""));

        var language = rig.Calls.Single(c => c.Api == "language");
        Assert.Equal(("fr", "game_locale", true), (language.Attribute, language.Kingdom, (bool?)language.Data!["isChanged"]));
        var count = rig.Track.Counts("locale").Single();
        Assert.Equal(("fr", phylum, (string?)null), (count.Kingdom, count.Phylum, count.Attribute));
        Assert.Equal(eventPhylum, rig.Track.Events(YelmTrackGameLocale.EventName).Single().Data!["phylum"]);
        Assert.Equal(["fr"], hooked);
    }

    /// <summary>
    /// The two halves tell the rounding apart: rounding half up would turn 2.5 into 3, and cutting
    /// off the fraction would turn 3.5 into 3. The 3.2 row rules out rounding up.
    /// </summary>
    [Theory]
    [InlineData(2.5, 2)]
    [InlineData(3.5, 4)]
    [InlineData(3.2, 3)]
    public void The_cold_boot_load_is_counted_in_whole_seconds_rounded_to_even(double seconds, long counted)
    {
        using var rig = new AnalyticsRig().Started();
        rig.Advance(TimeSpan.FromSeconds(seconds));

        Assert.True(rig.Service.OnStartInteractive("menu"));

        var load = rig.Track.Counts("performance").Single();
        Assert.Equal(("load_time", "load_screen", "total_time", "cold_boot", AnalyticsRig.AppVersion, "menu", counted),
            (load.Kingdom, load.Phylum, load.Class, load.Family, load.Genus, load.Attribute, load.Value));
    }

    /// <summary>
    /// A start is refused while an earlier one is still open, and a stop is refused when none is.
    /// The pause and resume lift the first rule without any stop, so the third start succeeds.
    /// </summary>
    [Fact]
    public void Interactive_starts_and_stops_pair_up_and_a_resume_allows_another_start()
    {
        using var rig = new AnalyticsRig().Started();
        Assert.False(rig.Service.OnStopInteractive());
        Assert.True(rig.Service.OnStartInteractive());
        Assert.False(rig.Service.OnStartInteractive(), "a second start without a stop");

        rig.Lifecycle.Pause(true);
        rig.Lifecycle.Pause(false);
        Assert.True(rig.Service.OnStartInteractive(), "a resume came between");

        Assert.True(rig.Service.OnStopInteractive());
        rig.Advance(TimeSpan.FromSeconds(4));
        Assert.True(rig.Service.OnStartInteractive());
        // Last is needed because an earlier start has already left a performance count. The value
        // is the four seconds between the stop and the next start.
        Assert.Equal(("phase_transition", 4L), (rig.Track.Counts("performance").Last().Family, rig.Track.Counts("performance").Last().Value));
    }

    /// <summary>
    /// Each refused call differs from the accepted one in a single argument: the currency in lower
    /// case, an empty transaction id, or zero gems.
    /// </summary>
    [Fact]
    public void A_purchase_needs_a_known_currency_and_positive_amounts_and_sends_whole_numbers()
    {
        using var rig = new AnalyticsRig().Started();
        var transaction = new TransactionInfo("t-1", "receipt", "signature");

        Assert.False(rig.Service.OnSuccessfulPurchase(transaction, "usd", 0.99, "gems", 100, 0.99));
        Assert.False(rig.Service.OnSuccessfulPurchase(new TransactionInfo("", null, null), "USD", 0.99, "gems", 100, 0.99));
        Assert.False(rig.Service.OnSuccessfulPurchase(transaction, "USD", 0.99, "gems", 0, 0.99));
        Assert.True(rig.Service.OnSuccessfulPurchase(transaction, "USD", 0.99, "gems", 100, 0.99));

        // Finding one payment also proves that the three refused purchases sent none. The price of
        // 0.99 arrives as amount2 = 0, because the fraction is cut off; rounding would have given
        // 1.
        var payment = Assert.Single(rig.Calls, c => c.Api == "payment");
        Assert.Equal(("gems", 100L, "t-1", 0), (payment.Counter, payment.Value, payment.Attribute, (int?)payment.Data!["amount2"]));
        Assert.True(AnalyticsService.IsKnownCurrency("XBT"));
        Assert.False(AnalyticsService.IsKnownCurrency("XB"));
    }

    /// <summary>
    /// Without a start there is no running time to report, so the value is 0, and the empty error
    /// name goes out as "None". Once started, the value is the time since the start, here 42
    /// seconds.
    /// </summary>
    [Fact]
    public void A_crash_before_start_is_still_reported_but_refreshes_no_app_load_id()
    {
        using var rig = new AnalyticsRig();

        Assert.True(rig.Service.OnCrash(""));

        var crash = rig.Track.Counts("crash").Single();
        Assert.Equal(("error", AnalyticsRig.AppVersion, "None", 0L), (crash.Kingdom, crash.Genus, crash.Attribute, crash.Value));
        // The stored session end must exist after the crash even though no start ran.
        Assert.True(rig.Preferences.HasKey(AnalyticsRig.Key("previous_end_utc_timestamp")));
        Assert.DoesNotContain(rig.Calls, c => c.Api == "refreshAppLoadId");

        using var started = new AnalyticsRig().Started();
        started.Advance(TimeSpan.FromSeconds(42)).Service.OnCrash("NullReference");
        Assert.Equal(("NullReference", 42L), (started.Track.Counts("crash").Single().Attribute, started.Track.Counts("crash").Single().Value));
        // Taking the last call pins the order: nothing else may be recorded in Calls after the
        // refresh.
        Assert.Equal("refreshAppLoadId:OnCrash", started.Calls.Last().Name);
    }

    /// <summary>
    /// Text that is no number is still accepted and reported, as -1; only an empty level is
    /// refused. The single level call at the end shows that the empty one sent nothing.
    /// </summary>
    [Theory]
    [InlineData("12", 12)]
    [InlineData("twelve", -1)]
    public void A_level_that_is_not_a_number_is_sent_as_minus_one(string level, long sent)
    {
        using var rig = new AnalyticsRig().Started();

        Assert.True(rig.Service.OnLevelUp(level));
        Assert.False(rig.Service.OnLevelUp(""));

        Assert.Equal(sent, Assert.Single(rig.Calls, c => c.Api == "level").Value);
    }

    [Fact]
    public void Count_and_game_action_parameters_are_trimmed_and_blank_ones_left_out()
    {
        using var rig = new AnalyticsRig().Started();

        Assert.True(rig.Service.Count("games", 3, "  won  ", "", null));
        Assert.True(rig.Service.OnGameAction("undo", " board ", "x"));
        Assert.False(rig.Service.Count("", 1));

        var count = rig.Track.Counts("games").Single();
        // The blank and the null parameter both arrive as null, and the service adds its own
        // session id as the attribute.
        Assert.Equal(("won", (string?)null, (string?)null, 3L, rig.Service.SessionId), (count.Kingdom, count.Phylum, count.Class, count.Value, count.Attribute));
        // The caller gives no value for a game action; the service counts it as 1.
        var action = rig.Track.Counts("game_actions").Single();
        Assert.Equal(("undo", "board", "x", 1L), (action.Kingdom, action.Phylum, action.Class, action.Value));
    }

    [Fact]
    public void A_free_spend_sends_its_flow_and_parts_and_a_typed_event_with_the_balances()
    {
        using var rig = new AnalyticsRig().Started();

        Assert.True(rig.Service.OnGameEconomyAction("coins", "  shop / hints @ daily  ", GameEconomy.Free, -10, 90));

        var economy = Assert.Single(rig.Calls, c => c.Api == "economy");
        // The path is split at the slash and at the @, and the parts are trimmed: "shop", "hints"
        // and "@ daily". The last part keeps its @ and the space after it.
        Assert.Equal(("coins", -10L, "free_spend", "shop", "hints", "@ daily"), (economy.Counter, economy.Value, economy.Attribute, economy.Kingdom, economy.Phylum, economy.Genus));
        // A free action with no paid part puts the whole -10 under free and 0 under paid; total is
        // the balance after the spend.
        Assert.Equal((0.0, -10.0, 90.0), ((double?)economy.Data!["paid"], (double?)economy.Data["free"], (double?)economy.Data["total"]));
        // The service is given only the balance afterwards and works out the one before: 90 -
        // (-10) = 100.
        var typed = rig.Track.Events(YelmTrackGameEconomy.EventName).Single().Data!;
        // The totals travel as the economy kind's currency3 and currency4; a free spend moves no paid balance (amount3, amount4).
        Assert.Equal(("100", "90", "free", 0L, 0L), ((string)typed["currency3"]!, (string)typed["currency4"]!, (string)typed["currencyFlow"]!, (long)typed["amount3"]!, (long)typed["amount4"]!));
    }

    /// <summary>
    /// Truncation goes towards zero, so -10.75 becomes -10 and not -11. An amount too large for 32
    /// bits is held at the top of the range: 3e9 goes out as 2147483647.
    /// </summary>
    [Theory]
    [InlineData(GameEconomy.Free, -10.75, null, -10.0)]
    [InlineData(GameEconomy.Paid, 2.5, null, 2.0)]
    [InlineData(GameEconomy.MixedSpend, -7.9, -3.5, -7.0)]
    [InlineData(GameEconomy.Free, 3e9, null, 2147483647.0)]
    public void The_economy_amount_goes_out_truncated_to_a_whole_32_bit_number(GameEconomy economy, double amount, double? paid, double sent)
    {
        using var rig = new AnalyticsRig().Started();

        Assert.True(rig.Service.OnGameEconomyAction("coins", "shop", economy, amount, 1e10, paid));

        var call = Assert.Single(rig.Calls, c => c.Api == "economy");
        Assert.Equal(sent, (double)call.Data!["amount1"]!);
    }

    /// <summary>
    /// The first four rows spoil the path: nothing before the @, two @ signs, only blanks, a
    /// backslash. The fifth gives a negative balance, and the last two pair a mixed spend with no
    /// paid part and a paid action with one.
    /// </summary>
    [Theory]
    [InlineData("@feature", GameEconomy.Free, null, 5.0)]
    [InlineData("shop@a@b", GameEconomy.Free, null, 5.0)]
    [InlineData("   ", GameEconomy.Free, null, 5.0)]
    [InlineData("shop\\hints", GameEconomy.Free, null, 5.0)]
    [InlineData("shop", GameEconomy.Free, null, -1.0)]
    [InlineData("shop", GameEconomy.MixedSpend, null, 5.0)]
    [InlineData("shop", GameEconomy.Paid, 2.0, 5.0)]
    public void An_economy_action_with_a_bad_path_or_amounts_sends_nothing(string path, GameEconomy economy, double? paid, double balanceAfter)
    {
        using var rig = new AnalyticsRig().Started();
        // The check below covers calls of every Api, so whatever the start recorded has to go
        // first.
        rig.Calls.Clear();

        Assert.False(rig.Service.OnGameEconomyAction("coins", path, economy, 1, balanceAfter, paid));
        Assert.Empty(rig.Calls);
    }

    [Fact]
    public void Local_notifications_are_scheduled_only_for_the_future_in_utc_and_carry_their_template()
    {
        using var rig = new AnalyticsRig().Started();

        Assert.False(rig.Service.OnLocalNotificationScheduled("daily", "n1", rig.Now.AddMinutes(-1)));
        // This time is a day ahead and would pass as UTC; its Local kind alone gets it refused.
        Assert.False(rig.Service.OnLocalNotificationScheduled("daily", "n1", DateTime.SpecifyKind(rig.Now.AddDays(1), DateTimeKind.Local)));
        Assert.False(rig.Service.OnLocalNotificationCanceled("daily", ""));
        Assert.True(rig.Service.OnLocalNotificationScheduled("daily", "n1", rig.Now.AddDays(1)));

        var message = Assert.Single(rig.Calls, c => c.Api == "message");
        // The family joins the template and the notification id with a bar, and the scheduled time
        // goes out unchanged as FromTime.
        Assert.Equal(("local_notif", "c:scheduled", "game_client", "daily|n1", rig.Now.AddDays(1), 0L), (message.Counter, message.Attribute, message.Kingdom, message.Family, message.FromTime, message.Value));
    }

    /// <summary>
    /// Neither a null event nor one without a name throws. Both return the same Task object,
    /// already holding the error, so callers can await it any number of times.
    /// </summary>
    [Fact]
    public async Task A_refused_event_gets_the_one_shared_failed_task()
    {
        using var rig = new AnalyticsRig().Started();

        var none = rig.Service.LogEvent(null);
        var invalid = rig.Service.LogEvent(new TrackEvent(null, "1.0.0", "{}", false));

        Assert.Same(none, invalid);
        var result = await none;
        Assert.Equal(("Precondition Failed.", TrackEventError.UnknownTrackEventError), (result.ErrorInfo!.Message, result.ErrorValue));
        Assert.True((await rig.Service.LogEvent(new TrackEvent("count.game_locale", "1.0.0", "{\"k\":1}", false))).IsSuccessful);
    }

    /// <summary>
    /// The service is disposed before the lifecycle starts, so the start and the update must no
    /// longer reach it; a subscription left in place would show up in Calls.
    /// </summary>
    [Fact]
    public void A_disposed_service_refuses_everything_and_leaves_the_lifecycle()
    {
        var rig = new AnalyticsRig();
        rig.Service.Dispose();

        rig.Lifecycle.Start();
        rig.Lifecycle.Update(0.016f);

        Assert.Empty(rig.Calls);
        Assert.Null(rig.Service.SessionId);
        Assert.False(rig.Service.OnAppStarted());
        Assert.False(rig.Service.Count("games", 1));
        rig.Dispose();
    }

    /// <summary>
    /// With every collaborator null, each report must come back false instead of throwing, and
    /// Dispose must cope with having nothing to release.
    /// </summary>
    [Fact]
    public void A_service_made_without_its_collaborators_refuses_without_throwing()
    {
        var service = new AnalyticsService(null, null, null, null, null, null, (Quorvel.Core.Platform.DeviceInfoBase?)null);

        Assert.False(service.OnAppStarted());
        Assert.False(service.DoTrackFrameTime(16));
        Assert.False(service.OnUserAuthenticated(Snid.Facebook));
        service.Dispose();
    }
}
