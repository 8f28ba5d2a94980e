/*
 * Puts a player whom the age gate has locked in front of damaged, refused, missing or usable
 * configurations, and checks the lock, the popup, the stored copy and the attribution count. Each
 * test seeds one preference store through LockedStore, builds a ConsentRig on it, scripts the
 * service's answer before Login, and settles the board before it looks for popups. The store is
 * all that survives a restart: NextScene replaces the current scene and a second rig is built over
 * the same store. A gate seen before Login therefore comes from the stored copy, and one seen
 * after it has also met the scripted answer.
 */
using System.Globalization;
using Game.Tests.Operations.Support;
using Game.Tests.Play;
using Platform.Scenes;
using Platform.Storage;
using Platform.Time;
using Quorvel.Drak.Services.EOS;
using Tavrin.AgeGate;
using Tavrin.Operations;
using Tavrin.UI;
using Tavrin.Utilities;

namespace Game.Tests.Operations;

/// <summary>
/// A player the age gate locked stays locked whatever the next answers carry: a damaged or incomplete
/// configuration or a failed assignment leaves the last good copy in charge, across restarts too; only an
/// answer without the experiment, or one that switches the gate off, lifts the gate.
/// </summary>
public sealed class AgeGateDamagedAnswerTests : BoardScope
{
    /// <summary>
    /// Each value is a string, even the ranges, which are JSON text inside a JSON string. The text
    /// is compared character for character with what the store holds after a damaged answer, so its
    /// order and spelling matter. Its minimum of 13 puts the stored answer of 12 under age.
    /// </summary>
    private const string GoodCopy = "{\"show\":\"True\",\"min_age\":\"13\",\"type\":\"range\",\"ranges\":\"[[0,12],[13,null]]\",\"cooldown\":\"600\"}";

    // The good configuration with one variable changed; no text leaves the variable out, "*" leaves out them all.
    public static TheoryData<string, string?, string?> DamagedAnswers => new()
    {
        { "a fraction in the cool-down", "cooldown", "3725.5" },
        { "a word for show", "show", "maybe" },
        { "a minimum that is no number", "min_age", "thirteen" },
        { "ranges cut short", "ranges", "[[0,12],[13" },
        { "a refused assignment", null, null },
        { "no variables at all", "*", null },
        { "no minimum", "min_age", null },
        { "no show", "show", null },
        { "a type in capitals", "type", "Range" },
        { "a date gate, which offers nothing to answer", "type", "date" },
        { "a yes-or-no gate, which offers nothing to answer", "type", "binary" },
        { "no ranges", "ranges", null },
        { "an empty list of ranges", "ranges", "[]" },
    };

    /// <summary>
    /// Runs each damaged answer through two starts, because a copy that was overwritten in the
    /// first would only show its harm in the second.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedAnswers))]
    public void A_damaged_answer_keeps_a_locked_player_locked_that_run_and_at_the_next_start_with_attribution_off(string damage, string? variable, string? text)
    {
        var store = LockedStore();
        var first = new ConsentRig(store);
        // The answer has to be scripted before Login, which is what asks for it.
        Answer(first.Eos, variable, text);

        first.Login();
        first.Board.Settle(1);

        // The row's description is the failure message, so a failing row can be told from the
        // others.
        Assert.True(first.Experiments.AgeGateExperiment.RequiresAgeVerification, damage);
        Assert.Single(first.Open<AgeGateSelectPopup>());
        Assert.Equal(GoodCopy, store.GetString(MostrelPreferencesKeys.AgeGateExperiment));
        // The damaged answer comes as Variant9, so finding Variant1 here shows that neither half
        // of the stored pair was replaced.
        Assert.Equal("Variant1", store.GetString(MostrelPreferencesKeys.AgeGateExperimentEOSVariant));

        // The next start: the gate holds before any answer, and again after one that is still damaged.
        NextScene();
        var second = new ConsentRig(store);
        Answer(second.Eos, variable, text);
        second.Board.Settle(1);
        // No login has happened on this rig yet, so the popup can only come from the store. It is
        // in Cooldown because LockedStore put the end an hour ahead.
        Assert.Equal(AgeGateSelectPopupState.Cooldown, Assert.Single(second.Open<AgeGateSelectPopup>()).State);

        second.Login();
        second.Board.Settle(1);

        Assert.True(second.Experiments.AgeGateExperiment.RequiresAgeVerification, damage);
        Assert.Single(second.Open<AgeGateSelectPopup>());
        // Counts cannot be negative, so a sum of zero means that neither start enabled
        // attribution.
        Assert.Equal(0, first.AttributionEnabled + second.AttributionEnabled);
    }

    [Fact]
    public void Only_an_answer_without_the_experiment_clears_the_stored_copy_and_the_next_start_has_no_gate()
    {
        var store = LockedStore();
        var first = new ConsentRig(store);
        // Removing the experiment is a different answer from refusing its assignment: a refusal
        // keeps the lock, while this clears it.
        first.Eos.Remove(EOSExperiments.RegionalAgeGateExperimentName);

        first.Login();

        // The fallback "x" differs from the expected text, so the assertion cannot pass merely
        // because the fallback came back.
        Assert.Equal(string.Empty, store.GetString(MostrelPreferencesKeys.AgeGateExperiment, "x"));
        NextScene();
        var second = new ConsentRig(store);
        second.Login();
        second.Board.Settle(1);
        Assert.Empty(second.Open<AgeGateSelectPopup>());
        Assert.Equal(1, second.AttributionEnabled);
    }

    /// <summary>
    /// A number counts as whole by its value, not its spelling: "3725.0" gives 3725 and "6e2" gives
    /// 600, while "3725.5" in DamagedAnswers is refused. "1" and "true" switch the gate on, "0" and
    /// "False" switch it off.
    /// </summary>
    [Theory]
    [InlineData("3725.0", "True", 3725, true)]
    [InlineData("3725", "1", 3725, true)]
    [InlineData("600", "0", 600, false)]
    [InlineData("600", "False", 600, false)]
    [InlineData("6e2", "true", 600, true)]
    public void Whole_numbers_with_a_zero_fraction_and_show_as_one_or_zero_are_a_usable_configuration(string cooldown, string show, int seconds, bool asks)
    {
        var store = LockedStore();
        var rig = new ConsentRig(store);
        rig.Eos.Assign(EOSExperiments.RegionalAgeGateExperimentName, "Variant2", ("show", show), ("min_age", "13.0"), ("type", "range"),
            ("ranges", "[[0,12],[13,null]]"), ("cooldown", cooldown));

        rig.Login();

        var gate = (AgeGateExperiment)rig.Experiments.AgeGateExperiment;
        Assert.Equal((seconds, 13, asks), (gate.Data!.Cooldown, gate.Data.MinAge, gate.RequiresAgeVerification));
        Assert.Equal("Variant2", store.GetString(MostrelPreferencesKeys.AgeGateExperimentEOSVariant));
        // The stored answer of 12 is still under 13 in each row, so only the show value decides: a
        // gate that asks holds attribution back, and one switched off lets it start once.
        Assert.Equal(asks ? 0 : 1, rig.AttributionEnabled);
    }

    // A stored answer with its cool-down keeps attribution off until a usable answer comes; the gate opens only
    // where the stored copy still names a minimum the answer is under.
    [Theory]
    [InlineData("{\"show\":\"True\",\"min_age\":\"13\",\"cooldown\":\"3725.5\"}", "12", true, true, true)]
    [InlineData("{\"show\":\"True\",\"min_age\":\"13\",\"type\":\"range\",\"ranges\":\"[[0,12\"}", "12", true, true, true)]
    [InlineData("{\"show\":\"True\",\"min_age\":\"13\",\"cooldown\":\"3725.5\"}", "17", true, false, true)]
    [InlineData("{\"show\":\"True\",\"min_age\":\"13\",\"cooldown\":\"3725.5\"}", "12", false, false, false)]
    [InlineData("{\"show\":\"maybe\",\"min_age\":\"x\"}", "12", true, false, true)]
    [InlineData("{\"show\":\"True\",\"min_age\":\"13\",\"type\":\"Range\",\"ranges\":\"[[0,12],[13,null]]\"}", "12", true, true, true)]
    [InlineData("{\"show\":\"True\",\"min_age\":\"13\",\"type\":\"range\",\"ranges\":\"[]\"}", "12", true, true, true)]
    [InlineData("{}", "12", true, false, true)]
    [InlineData("{}", "12", false, false, false)]
    [InlineData("{\"show\":\"True\",\"type\":\"range\",\"ranges\":\"[[0,12],[13,null]]\"}", "12", true, false, true)]
    public void Without_a_usable_configuration_a_stored_answer_under_the_stored_minimum_with_a_cool_down_keeps_the_gate(
        string storedCopy, string answer, bool coolDown, bool gated, bool attributionOff)
    {
        // A copy an earlier version stored damaged, and no answer at this start.
        var store = LockedStore();
        // Replaces the good copy LockedStore wrote. With the first row's copy, 12 is under 13 and
        // gates; 17 does not, yet its cool-down still holds attribution.
        store.SetString(MostrelPreferencesKeys.AgeGateExperiment, storedCopy);
        store.SetString(StartupPreferencesKeys.AgeGateSelectedAgePrefsKey, answer);
        // The first and fourth rows differ only here: without the cool-down key the same copy and
        // answer neither gate nor hold attribution.
        if (!coolDown) store.DeleteKey(StartupPreferencesKeys.AgeGateCooldownPrefsKey);
        var rig = new ConsentRig(store);
        // The request fails, so the login brings no configuration and the stored copy stays the
        // only source.
        rig.Eos.Fail(EOSServiceError.ClientTimeout);

        rig.Board.Settle(1);
        rig.Login();
        rig.Board.Settle(1);

        Assert.Equal(gated, rig.Experiments.AgeGateExperiment.RequiresAgeVerification);
        // The board was settled both before and after the login, so a count of one also shows that
        // the login did not open a second popup.
        Assert.Equal(gated ? 1 : 0, rig.Open<AgeGateSelectPopup>().Count);
        Assert.Equal(attributionOff ? 0 : 1, rig.AttributionEnabled);
    }

    [Fact]
    public void Without_a_usable_copy_a_locked_player_has_nothing_to_choose_until_a_usable_answer_offers_its_ranges_in_the_open_gate()
    {
        // The copy names the minimum but offers nothing to choose, and the cool-down has ended.
        var store = LockedStore();
        store.SetString(MostrelPreferencesKeys.AgeGateExperiment, "{\"show\":\"True\",\"min_age\":\"13\",\"type\":\"Range\",\"ranges\":\"[[0,12],[13,null]]\"}");
        // An end ten seconds in the past makes the popup start in UpdateAge rather than Cooldown.
        store.SetString(StartupPreferencesKeys.AgeGateCooldownPrefsKey, (WallClock.Provider.GetUtcNow().ToUnixTimeSeconds() - 10).ToString(CultureInfo.InvariantCulture));
        var rig = new ConsentRig(store);
        rig.Board.Settle(1);
        var popup = Assert.Single(rig.Open<AgeGateSelectPopup>());
        Assert.Equal(AgeGateSelectPopupState.UpdateAge, popup.State);

        rig.Tap(popup._updateAgeButton!);
        Assert.Equal(AgeGateSelectPopupState.ShowOptions, popup.State);
        // The buttons may exist without being shown, so the check is on their being active, not on
        // the list being empty.
        Assert.DoesNotContain(popup._ageButtons, b => b.Owner.ActiveInHierarchy);

        // 600 is already the default in Answer, so this scripts the undamaged configuration.
        Answer(rig.Eos, "cooldown", "600");
        rig.Login();
        rig.Board.Settle(1);

        // The ranges must reach the popup that is already open; a replacement popup would fail the
        // identity check.
        Assert.Same(popup, Assert.Single(rig.Open<AgeGateSelectPopup>()));
        // Buttons and labels are parallel lists, so a button's index finds its text.
        Assert.Equal(["0-12", "13+"], popup._ageButtons.Where(b => b.Owner.ActiveInHierarchy).Select(b => popup._ageButtonTexts[popup._ageButtons.IndexOf(b)].Text));
        Assert.Equal(0, rig.AttributionEnabled);
        // Button 1 is "13+", which meets the minimum of 13, so continuing closes the gate and
        // releases attribution.
        rig.Tap(popup._ageButtons[1]);
        rig.Tap(popup._continueButton!);
        rig.Board.Settle(1);
        Assert.Empty(rig.Open<AgeGateSelectPopup>());
        Assert.Equal(1, rig.AttributionEnabled);
    }

    // The answer's age gate: the good configuration with one variable damaged, or a refused assignment.
    private static void Answer(ScriptedEosService eos, string? variable, string? text)
    {
        // A null variable stands for the refused row; it returns at once because a refusal carries
        // no variables to change.
        if (variable is null)
        {
            eos.Refuse(EOSExperiments.RegionalAgeGateExperimentName, AssignmentError.Unknown);
            return;
        }

        var variables = new Dictionary<string, string>
        {
            ["show"] = "True",
            ["min_age"] = "13",
            ["type"] = "range",
            ["ranges"] = "[[0,12],[13,null]]",
            ["cooldown"] = "600",
        };
        // "*" is tested first because its row also has a null text: the next branch would try to
        // remove a variable named "*", find none and send the good configuration.
        if (variable == "*") variables.Clear();
        else if (text is null) variables.Remove(variable);
        else variables[variable] = text;
        eos.Assign(EOSExperiments.RegionalAgeGateExperimentName, "Variant9", [.. variables.Select(v => (v.Key, v.Value))]);
    }

    // Terms accepted, and a player who answered 12 against a minimum of 13 an hour of cool-down ago (by the wall clock the scene's gate reads).
    private static MemoryPreferenceStore LockedStore()
    {
        var store = new MemoryPreferenceStore();
        store.SetString(MostrelPreferencesKeys.Settings, "10000");
        store.SetInt(MostrelPreferencesKeys.EnableAutoCompleteForOnce, 1);
        store.SetInt(MostrelPreferencesKeys.AcceptedTosPP, 1);
        store.SetString(MostrelPreferencesKeys.AgeGateExperiment, GoodCopy);
        store.SetString(MostrelPreferencesKeys.AgeGateExperimentEOSVariant, "Variant1");
        store.SetString(StartupPreferencesKeys.AgeGateSelectedAgePrefsKey, "12");
        // The store holds the moment the cool-down ends, in Unix seconds, not its length.
        store.SetString(StartupPreferencesKeys.AgeGateCooldownPrefsKey,
            (WallClock.Provider.GetUtcNow().ToUnixTimeSeconds() + 3_600).ToString(CultureInfo.InvariantCulture));
        return store;
    }

    /// <summary>
    /// The new scene has to be current before TestHost gets it, since the offer reads
    /// Scene.Current. Nothing stored is touched.
    /// </summary>
    private static void NextScene()
    {
        Scene.MakeCurrent(new Scene());
        TestHost.Offer(Scene.Current!);
    }
}
