/*
 * Checks the age gate from the reading of a single range up to the popup a player taps through.
 * Most tests call Gated, which builds a ConsentRig, swaps in a gate on the manual clock and
 * scripts a usable configuration; OpenPopup then logs in to fetch it, and Choose taps an age and
 * continues. The range and offer tests need no scene and build their objects directly. Time moves
 * only when a test advances the clock, except in the offline test, which keeps the scene's own
 * gate and so the wall clock.
 */
using System.Text.Json;
using Game.Tests.Operations.Support;
using Game.Tests.Play;
using Platform.Storage;
using Platform.Time;
using Platform.UI.Widgets;
using Quorvel.Drak.Services.EOS;
using Tavrin.AgeGate;
using Tavrin.Operations;
using Tavrin.UI.Settings;
using Tavrin.Utilities;
using Color = Platform.Drawing.Color;

namespace Game.Tests.Operations;

/// <summary>The age gate: its ranges, the answers and their lock, the countdown, the offline start, and what it lets through.</summary>
public sealed class AgeGateTests : BoardScope
{
    /// <summary>
    /// The expected dates are counted from this instant: 12 years before it is 2014-03-05 and 18
    /// years before it is 2008-03-05.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2026, 3, 5, 10, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so time advanced in one does not
    /// carry into another.
    /// </summary>
    private readonly ManualWallClock clock = new(Now);

    /// <summary>
    /// A bound that is null, absent or unreadable becomes int.MinValue or int.MaxValue, which the
    /// text shows as 0 and "+". A fraction loses its decimals, so 1.9 reads as 1, and a number in
    /// quotes reads like a plain one.
    /// </summary>
    [Theory]
    [InlineData("[13,17]", 13, 17, "13-17")]
    [InlineData("[18,null]", 18, int.MaxValue, "18+")]
    [InlineData("[18]", 18, int.MaxValue, "18+")]
    [InlineData("[null,12]", int.MinValue, 12, "0-12")]
    [InlineData("[\"13\",\"17\"]", 13, 17, "13-17")]
    [InlineData("[13,\"x\"]", 13, int.MaxValue, "13+")]
    [InlineData("[1.9,5]", 1, 5, "1-5")]
    [InlineData("[]", int.MinValue, int.MaxValue, "0+")]
    public void A_range_reads_its_bounds_and_texts_what_it_could_read(string json, int min, int max, string text)
    {
        using var document = JsonDocument.Parse(json);

        var range = new RegionalAgeRange(document.RootElement);

        Assert.Equal((min, max, text), (range.Min, range.Max, range.RangeText));
    }

    /// <summary>
    /// The type is matched with its case: "range" and "age" offer ranges, "Range" does not. Ranges
    /// cut short offer none at all, not even the part that could be read.
    /// </summary>
    [Theory]
    [InlineData("range", "[[0,12],[13,null]]", 2, true)]
    [InlineData("age", "[[0,12],[13,null]]", 2, true)]
    [InlineData("date", "[[0,12],[13,null]]", 0, false)]
    [InlineData("binary", "", 0, false)]
    [InlineData("Range", "[[0,12],[13,null]]", 0, false)]
    [InlineData("range", "[[0,12]", 0, false)]
    [InlineData("range", "", 0, false)]
    public void Only_a_gate_that_offers_ranges_asks_for_an_age(string type, string ranges, int offered, bool asks)
    {
        var gate = Gate(new MemoryPreferenceStore(), ("show", "True"), ("min_age", "13"), ("type", type), ("ranges", ranges));

        Assert.Equal(offered, gate.AgeRanges.Count);
        Assert.Equal(asks, gate.RequiresAgeVerification);
    }

    /// <summary>
    /// The upper age gives the earliest birth date and the lower age the latest. For 13-17 that is
    /// 2026 - 17 = 2009 and 2026 - 13 = 2013; 18+ has no upper age, so its earliest date is null
    /// and int.MaxValue is stored.
    /// </summary>
    [Theory]
    [InlineData(0, "12", false, "2014-03-05", "2026-03-05")]
    [InlineData(1, "17", true, "2009-03-05", "2013-03-05")]
    [InlineData(2, "2147483647", true, null, "2008-03-05")]
    public void An_answer_stores_its_upper_bound_birth_dates_from_the_UTC_date_and_a_cool_down_end_allowed_or_not(
        int choice, string stored, bool allowed, string? minDob, string maxDob)
    {
        var rig = Gated();
        var popup = OpenPopup(rig);

        Choose(rig, popup, choice);

        var store = rig.Store;
        Assert.Equal(stored, store.GetString(StartupPreferencesKeys.AgeGateSelectedAgePrefsKey));
        // 600 is the cool-down Gated assigns by default, in seconds, counted from the moment of
        // the answer.
        Assert.Equal((Now.ToUnixTimeSeconds() + 600).ToString(System.Globalization.CultureInfo.InvariantCulture), store.GetString(StartupPreferencesKeys.AgeGateCooldownPrefsKey));
        Assert.Equal(Now.ToUnixTimeSeconds().ToString(System.Globalization.CultureInfo.InvariantCulture), store.GetString(StartupPreferencesKeys.AttributesLastCollectedTimestampPrefsKey));
        Assert.Equal((minDob, maxDob), (rig.Experiments.AgeGateExperiment.MinDob, rig.Experiments.AgeGateExperiment.MaxDob));
        Assert.Equal(allowed, !popup.Owner.ActiveSelf);
        Assert.Equal(allowed ? 1 : 0, rig.AttributionEnabled);
        // An allowed answer removes the stored configuration, while a refused one keeps it so that
        // the next start can still lock.
        Assert.Equal(allowed, !store.HasKey(MostrelPreferencesKeys.AgeGateExperiment));
        // An allowed popup closes without changing state, so it still reads ShowOptions.
        Assert.Equal(allowed ? AgeGateSelectPopupState.ShowOptions : AgeGateSelectPopupState.Cooldown, popup.State);
        var value = allowed ? 1 : 0;
        // The filter leaves out the view count sent on opening. The comparison is ordered, so the
        // profile has to be counted before the submit, and a missing earliest date is written as
        // "-".
        Assert.Equal(
        [
            $"track compliance_age_gate_profile: -/{minDob ?? "-"}/{maxDob}/Variant1/- = {value}",
            $"track compliance_age_gate_submit: submit/hard/range/Variant1/- = {value}",
        ], rig.Counts.Where(c => c.Contains("compliance_age_gate_p", StringComparison.Ordinal) || c.Contains("_submit", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_popup_labels_every_range_and_continue_works_for_each_of_them_however_many_there_are()
    {
        // Six ranges, twice the usual three, so that labels and buttons have to follow the number
        // configured.
        var rig = Gated(ranges: "[[0,5],[6,9],[10,12],[13,15],[16,17],[18,null]]");
        var popup = OpenPopup(rig);
        Assert.Single(rig.Counts, "track compliance_age_gate_view: view/hard/range/Variant1/-");

        Assert.Equal(["0-5", "6-9", "10-12", "13-15", "16-17", "18+"], popup._ageButtonTexts.Select(l => l.Text));
        Assert.All(popup._ageButtons, b => Assert.True(b.Owner.ActiveInHierarchy));
        // Continue stays hidden until an age is picked, so a test has to tap an age first.
        Assert.False(popup._continueButton!.Owner.ActiveSelf);

        rig.Tap(popup._ageButtons[4]);
        Assert.Equal(4, popup.SelectedIndex);
        Assert.Equal(AgeGateSelectPopup.SelectedColor, popup._ageButtons[4].TargetGraphic!.Color);
        // The chosen button has white text on the selected colour; the others have black text on
        // white.
        Assert.Equal((Color.White, Color.White, Color.Black), (popup._ageButtonTexts[4].Color, popup._ageButtons[0].TargetGraphic!.Color, popup._ageButtonTexts[0].Color));
        Assert.True(popup._continueButton.Interactable);
        rig.Tap(popup._continueButton);
        rig.Board.Settle(1);

        // Button 4 is "16-17", and the upper bound of the range is what gets stored.
        Assert.Equal("17", rig.Store.GetString(StartupPreferencesKeys.AgeGateSelectedAgePrefsKey));
        Assert.False(popup.Owner.ActiveSelf);
    }

    /// <summary>
    /// 90,000 seconds are 86,400 + 3,600, one day and one hour. At 86,399 the clock form takes
    /// over, and 3,725 is 3,600 + 120 + 5, hence 01:02:05.
    /// </summary>
    [Theory]
    [InlineData(90_000, "1g 1s")]
    [InlineData(86_400, "1g 0s")]
    [InlineData(86_399, "23:59:59")]
    [InlineData(3_725, "01:02:05")]
    [InlineData(1, "00:00:01")]
    public void The_remaining_time_reads_in_days_and_hours_from_a_whole_day_on_else_as_a_clock(long seconds, string text) =>
        Assert.Equal(text, AgeGateSelectPopup.RemainingText(seconds));

    [Fact]
    public void A_locked_player_sees_the_countdown_each_second_and_may_answer_again_when_it_ends()
    {
        var rig = Gated(cooldown: 90_000);
        var popup = OpenPopup(rig);
        Choose(rig, popup, 0);

        Assert.Equal("We're Sorry", popup._titleText!.Text);
        Assert.EndsWith("You can update this in\n<#FFC007>(1g 1s)</color>", popup._failureText!.Text, StringComparison.Ordinal);
        Assert.False(popup._updateAgeButton!.Interactable);
        Assert.True(popup._supportButton!.Owner.ActiveSelf && popup._playerIdButton!.Owner.ActiveSelf && popup._termsButton!.Owner.ActiveSelf);
        Assert.Equal("Player Id: 4242\n<u>Delete This Game Account</u>", popup._playerIdButtonText!.Text);

        // Leaves exactly 3,725 seconds. The clock only changes the time left; the host has to run
        // for more than a second before the popup rewrites its text.
        clock.Advance(TimeSpan.FromSeconds(90_000 - 3_725));
        rig.Board.Host.Advance(1.1);
        Assert.EndsWith("(01:02:05)</color>", popup._failureText.Text, StringComparison.Ordinal);

        // Lands exactly on the end of the cool-down, so no time left already has to count as
        // ended.
        clock.Advance(TimeSpan.FromSeconds(3_725));
        rig.Board.Host.Advance(1.1);
        Assert.Equal(AgeGateSelectPopupState.UpdateAge, popup.State);
        Assert.True(popup._updateAgeButton.Interactable);
        Assert.Contains("You may update this now.", popup._failureText.Text, StringComparison.Ordinal);

        rig.Tap(popup._updateAgeButton);
        Assert.Equal(AgeGateSelectPopupState.ShowOptions, popup.State);
        // Choice 1 is 13-17, which meets the minimum, so the second answer lets the player
        // through.
        Choose(rig, popup, 1);
        Assert.False(popup.Owner.ActiveSelf);
    }

    [Fact]
    public void Offline_a_locked_player_stays_locked_from_the_stored_configuration_before_any_login()
    {
        var store = AcceptedStore();
        store.SetString(MostrelPreferencesKeys.AgeGateExperiment, "{\"show\":\"True\",\"min_age\":\"13\",\"type\":\"range\",\"ranges\":\"[[0,12],[13,null]]\",\"cooldown\":\"600\"}");
        store.SetString(MostrelPreferencesKeys.AgeGateExperimentEOSVariant, "Variant1");
        store.SetString(StartupPreferencesKeys.AgeGateSelectedAgePrefsKey, "12");
        // The gate made with the scene reads the wall clock.
        store.SetString(StartupPreferencesKeys.AgeGateCooldownPrefsKey, (WallClock.Provider.GetUtcNow().ToUnixTimeSeconds() + 3_600).ToString(System.Globalization.CultureInfo.InvariantCulture));

        // Built without Gated, which would replace the scene's gate and script an answer, while
        // this test needs the gate to work from the store alone.
        var rig = new ConsentRig(store);
        rig.Board.Settle(1);

        // No request has gone out, so the popup below cannot owe anything to an answer.
        Assert.Empty(rig.Eos.Requests);
        var popup = Assert.Single(rig.Open<AgeGateSelectPopup>());
        Assert.Equal(AgeGateSelectPopupState.Cooldown, popup.State);
        Assert.Equal(0, rig.AttributionEnabled);

        // The answer fails offline later too: the stored copy still decides, and nothing opens twice.
        rig.Eos.Fail(EOSServiceError.ClientTimeout);
        rig.Login();
        rig.Board.Settle(1);
        Assert.Single(rig.Open<AgeGateSelectPopup>());
        Assert.Equal(0, rig.AttributionEnabled);
    }

    [Fact]
    public void The_gate_waits_for_the_terms_to_be_accepted_and_opens_once()
    {
        // An empty store means that the terms are not accepted, unlike the AcceptedStore that
        // Gated uses otherwise.
        var rig = Gated(store: new MemoryPreferenceStore());
        rig.Board.Settle(1);
        Assert.Empty(rig.Open<AgeGateSelectPopup>());

        // The test accepts the terms through this message rather than by writing the key, so the
        // gate has to react to the running game.
        MostrelMessenger.Broadcast(MostrelMessengerEvents.NewGameClicked);
        rig.Login();
        rig.Board.Settle(1);

        Assert.Single(rig.Open<AgeGateSelectPopup>());
    }

    [Fact]
    public void Birth_dates_go_with_the_experiment_requests_only_after_the_first_answer()
    {
        var rig = Gated();
        var popup = OpenPopup(rig);
        // The first request goes out before any answer, so it carries the version and no birth
        // dates.
        Assert.Equal(["request.client.appversion"], rig.Eos.Requests[0].Attributes.Keys);

        Choose(rig, popup, 2);
        rig.Login();

        // 18+ has no upper age, so there is no earliest birth date to send. The whole dictionary
        // is compared, and an extra attribute would fail.
        Assert.Equal(new Dictionary<string, string>
        {
            ["request.client.appversion"] = "0.1.0",
            ["request.custom.max_DOB"] = "2008-03-05",
            ["request.custom.collected_ts"] = Now.ToUnixTimeSeconds().ToString(System.Globalization.CultureInfo.InvariantCulture),
        }, rig.Eos.Requests[^1].Attributes);
    }

    [Fact]
    public void The_popup_does_not_answer_the_back_key()
    {
        var rig = Gated();
        var popup = OpenPopup(rig);

        rig.Board.PressBackKey();
        rig.Board.Settle(1);

        Assert.True(popup.Owner.ActiveSelf);
        // The key press goes past the gate and reaches the quit action once.
        Assert.Equal(1, rig.Board.QuitCount);
    }

    [Fact]
    public void A_PIN_that_cannot_be_had_from_the_locked_gate_says_so_above_the_gate_and_the_back_key_closes_that_alert_first()
    {
        var rig = Gated(cooldown: 90_000);
        var popup = OpenPopup(rig);
        Choose(rig, popup, 0);

        rig.Tap(popup._playerIdButton!);
        rig.Board.Settle(1);

        var alert = Assert.Single(rig.Open<AlertPopup>());
        var shown = popup.Owner.Parent!.Children.ToList();
        // Siblings are drawn in order, so the later child lies on top. Both are looked up in one
        // snapshot of the parent's children.
        Assert.True(shown.IndexOf(alert.Owner) > shown.IndexOf(popup.Owner), "the alert should be drawn above the age gate");
        rig.Board.PressBackKey();
        rig.Board.Settle(1);
        Assert.Empty(rig.Open<AlertPopup>());
        Assert.True(popup.Owner.ActiveInHierarchy);
    }

    /// <summary>
    /// Prepares the gate but does not log in, so a test can still change the rig before the answer
    /// arrives.
    /// </summary>
    private ConsentRig Gated(string ranges = "[[0,12],[13,17],[18,null]]", int cooldown = 600, MemoryPreferenceStore? store = null)
    {
        var rig = new ConsentRig(store ?? AcceptedStore());
        // The swap has to happen before Login, or the answer would go to the scene's own gate,
        // which reads the wall clock.
        rig.Experiments.AgeGateExperiment = new AgeGateExperiment(rig.Store, clock);
        rig.Eos.Assign(EOSExperiments.RegionalAgeGateExperimentName, EOSVariants.Variant1, ("show", "True"), ("min_age", "13"), ("type", "range"),
            ("ranges", ranges), ("cooldown", cooldown.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        return rig;
    }

    /// <summary>
    /// Login fetches the configuration and settling lets the popup open; exactly one has to be
    /// there.
    /// </summary>
    private static AgeGateSelectPopup OpenPopup(ConsentRig rig)
    {
        rig.Login();
        rig.Board.Settle(1);
        return Assert.Single(rig.Open<AgeGateSelectPopup>());
    }

    /// <summary>
    /// The index counts the configured ranges from zero. The age comes first because Continue is
    /// hidden until one is picked, and settling lets the popup finish closing.
    /// </summary>
    private static void Choose(ConsentRig rig, AgeGateSelectPopup popup, int index)
    {
        rig.Tap(popup._ageButtons[index]);
        rig.Tap(popup._continueButton!);
        rig.Board.Settle(1);
    }

    /// <summary>
    /// The accepted terms are what lets the gate open at once; without that key it waits.
    /// </summary>
    private static MemoryPreferenceStore AcceptedStore()
    {
        var store = new MemoryPreferenceStore();
        store.SetString(MostrelPreferencesKeys.Settings, "10000");
        store.SetInt(MostrelPreferencesKeys.EnableAutoCompleteForOnce, 1);
        store.SetInt(MostrelPreferencesKeys.AcceptedTosPP, 1);
        return store;
    }

    /// <summary>
    /// Hands the variables straight to Update as JSON with string values, the form a stored
    /// configuration has, so no rig or login is needed. Names have to be distinct, because
    /// ToDictionary throws on a repeated one.
    /// </summary>
    private AgeGateExperiment Gate(MemoryPreferenceStore store, params (string Name, string Value)[] variables)
    {
        var gate = new AgeGateExperiment(store, clock);
        gate.Update(JsonSerializer.Serialize(variables.ToDictionary(v => v.Name, v => v.Value)), "Variant1", 4242);
        return gate;
    }
}
