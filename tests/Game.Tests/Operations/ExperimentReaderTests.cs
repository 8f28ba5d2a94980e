/*
 * Drives the scene's experiment reader through ConsentRig and checks what it asks, reads, stores
 * and announces. A test scripts the answer on rig.Eos, then calls Login, which broadcasts the
 * completed login and steps one frame so that the answer is applied. Results are read back through
 * rig.Experiments, the preference store and a BusLog. Order matters: assignments have to be
 * scripted before the Login that should see them, and a BusLog hears only what is broadcast after
 * it is made. A second Login in the same rig brings a fresh answer on top of the state the first
 * one left.
 */
using System.Globalization;
using Game.Tests.Operations.Support;
using Game.Tests.Play;
using Quorvel.Drak.Services.EOS;
using Tavrin.AgeGate;
using Tavrin.Operations;
using Tavrin.Utilities;

namespace Game.Tests.Operations;

/// <summary>The experiment reader: what it asks for and when, how it reads the answer, and what a failure leaves.</summary>
public sealed class ExperimentReaderTests : BoardScope
{
    [Fact]
    public void Every_login_and_every_resume_asks_for_the_game_experiments_in_order_with_the_app_version()
    {
        var rig = new ConsentRig();
        var announced = new BusLog(MostrelMessengerEvents.ExperimentsAvailable);

        // Login gives the first request and the return from pause gives the second. Resuming does
        // not step a frame by itself, so the explicit Step is what lets the second answer be
        // applied and announced before the counts are read.
        rig.Login();
        rig.Board.Host.Pause(true);
        rig.Board.Host.Pause(false);
        rig.Board.Host.Step();

        Assert.Equal(2, rig.Eos.Requests.Count);
        var request = rig.Eos.Requests[0];
        Assert.Equal(
        [
            "ForceUpdateEngine_iOS", "ForcedUpdateEngine_Android", "ForcedUpdateEngine_Amazon", "ccpa_all_games", "Tos_PP_Update_Tavrin",
            "Tavrin_Idfa_Final", "TavrinCrossPromo", "regional_age_gate", "ForcedUpdateEngine_Desktop",
        ], request.Experiments);
        Assert.Equal(new Dictionary<string, string> { ["request.client.appversion"] = "0.1.0" }, request.Attributes);
        // User is null even though the rig has signed in as 4242: the request itself carries no
        // player.
        Assert.Equal((null, EOSEnvironment.Production, false, null), (request.User, request.Environment, request.IncludeGamewide, request.ClientIp));
        Assert.Equal(2, announced.Count(MostrelMessengerEvents.ExperimentsAvailable));
    }

    [Fact]
    public void Before_any_account_nothing_is_asked_announced_or_handed_to_the_age_gate()
    {
        // Only the stored account is left out here. Login still broadcasts LoginCompleted, so it
        // is the missing account, not a missing message, that keeps the reader quiet.
        var rig = new ConsentRig(signedIn: false);
        var announced = new BusLog(MostrelMessengerEvents.ExperimentsAvailable);

        rig.Login();

        Assert.Empty(rig.Eos.Requests);
        Assert.Empty(announced.Heard);
        Assert.False(rig.Experiments.AgeGateExperiment.IsInitialized);
        Assert.False(rig.Experiments.IsExperimentsAvailable());
    }

    /// <summary>
    /// The variant is judged first: "control" stays off even with enabled "True". For other
    /// variants a missing variable means on, while one that is present has to read as true once
    /// case and surrounding spaces are ignored, so " true " is on but "yes" and the empty text are
    /// off.
    /// </summary>
    [Theory]
    [InlineData("holdout", "True", false)]
    [InlineData("control", "True", false)]
    [InlineData("control", null, false)]
    [InlineData("Variant1", null, true)]
    [InlineData("Variant1", "False", false)]
    [InlineData("Variant2", " true ", true)]
    [InlineData("Variant2", "TRUE", true)]
    [InlineData("Variant2", "yes", false)]
    [InlineData("Variant2", "", false)]
    public void An_experiment_is_on_unless_held_out_or_in_control_and_then_as_its_enabled_variable_says(string variant, string? enabled, bool on)
    {
        var rig = new ConsentRig();
        // A null row sends no variable at all, which is a different case from the row sending an
        // empty text: Variant1 with none is on, Variant2 with "" is off.
        var variables = enabled is null ? Array.Empty<(string, string)>() : [("enabled", enabled)];
        rig.Eos.Assign(EOSExperiments.TavrinCrossPromo, variant, variables);

        rig.Login();

        Assert.Equal(on, rig.Experiments.IsExperimentEnabled(EOSExperiments.TavrinCrossPromo));
        Assert.Equal(variant, rig.Experiments.GetVariantForExperiment(EOSExperiments.TavrinCrossPromo));
    }

    [Fact]
    public void An_experiment_missing_from_the_answer_or_refused_in_it_reads_as_off_and_empty()
    {
        var rig = new ConsentRig();
        // Two ways of having no usable assignment are set up: TosPp comes back as an entry holding
        // an error, while IdfaFinal is never scripted and so is absent from the answer.
        rig.Eos.Refuse(EOSExperiments.TosPp, AssignmentError.VariantNotFound);

        rig.Login();

        foreach (var name in new[] { EOSExperiments.TosPp, EOSExperiments.IdfaFinal })
        {
            Assert.False(rig.Experiments.IsExperimentEnabled(name));
            Assert.Null(rig.Experiments.GetVariantForExperiment(name));
            Assert.Null(rig.Experiments.GetVariablesForExperiment(name));
            Assert.Equal((0, 0f, false), (rig.Experiments.GetIntVariableValueForExperiment(name, "x"),
                rig.Experiments.GetFloatVariableValueForExperiment(name, "x"), rig.Experiments.GetBoolVariableValueForExperiment(name, "x")));
        }

        // The getters above treat both cases alike, but GetAssignment does not: a refused
        // experiment still has its entry, so a non-null result does not mean there is a variant to
        // read.
        Assert.NotNull(rig.Experiments.GetAssignment(EOSExperiments.TosPp));
        Assert.Null(rig.Experiments.GetAssignment(EOSExperiments.IdfaFinal));
    }

    [Theory]
    [InlineData("12", 12, 12f, false)]
    [InlineData("12a", 0, 0f, false)]
    [InlineData("", 0, 0f, false)]
    [InlineData("1.5", 0, 1.5f, false)]
    [InlineData("-3", -3, -3f, false)]
    [InlineData("true", 0, 0f, true)]
    [InlineData(" False ", 0, 0f, false)]
    public void Typed_getters_read_the_text_in_the_invariant_culture_and_give_nothing_for_what_does_not_parse(string text, int integer, float number, bool flag)
    {
        var previous = CultureInfo.CurrentCulture;
        // German uses the comma for decimals and the dot for grouping, so reading "1.5" in the
        // current culture would give 15 instead of 1.5. The row expecting 1.5f holds only if the
        // getter ignores the culture.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            var rig = new ConsentRig();
            rig.Eos.Assign(EOSExperiments.IdfaFinal, EOSVariants.Variant1, ("value", text));
            rig.Login();

            // Presence is about the name, not the content: this holds for the row with an empty
            // text too, although its typed getters give 0, 0 and false.
            Assert.True(rig.Experiments.HasVariableValueForExperiment(EOSExperiments.IdfaFinal, "value"));
            Assert.False(rig.Experiments.HasVariableValueForExperiment(EOSExperiments.IdfaFinal, "other"));
            Assert.Equal(text, rig.Experiments.GetVariableValueForExperiment(EOSExperiments.IdfaFinal, "value"));
            Assert.Equal(integer, rig.Experiments.GetIntVariableValueForExperiment(EOSExperiments.IdfaFinal, "value"));
            Assert.Equal(number, rig.Experiments.GetFloatVariableValueForExperiment(EOSExperiments.IdfaFinal, "value"));
            Assert.Equal(flag, rig.Experiments.GetBoolVariableValueForExperiment(EOSExperiments.IdfaFinal, "value"));
        }
        finally
        {
            // Put back even when an assertion throws, so that later code on this thread does not
            // run with German formatting.
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// Variant names are matched with their exact case, so "optedout" ends as CCPANone, just like
    /// an experiment that was never assigned.
    /// </summary>
    [Theory]
    [InlineData("OptedOut", CCPAStatus.CCPAOptedOut)]
    [InlineData("OptedIn", CCPAStatus.CCPAOptedIn)]
    [InlineData("InCaNoStatus", CCPAStatus.CCPAInCaNoStatus)]
    [InlineData("optedout", CCPAStatus.CCPANone)]
    [InlineData(null, CCPAStatus.CCPANone)]
    public void The_CCPA_variant_is_stored_as_its_status_and_announced(string? variant, CCPAStatus status)
    {
        var rig = new ConsentRig();
        if (variant is not null) rig.Eos.Assign(EOSExperiments.CCPAOptStatus, variant);
        // Something is stored before the login, so the test covers replacing an earlier status and
        // not just writing the first one.
        rig.Store.SetInt(StartupPreferencesKeys.CcpaOptedOutKey, 2);
        var changed = new BusLog(MostrelMessengerEvents.CCPAStatusChanged);

        rig.Login();

        Assert.Equal((int)status, rig.Store.GetInt(StartupPreferencesKeys.CcpaOptedOutKey, -1));
        Assert.Equal(status, rig.Experiments.CCPAHelper.CurrentStatus);
        // Opting out is the one status in these rows that holds SDK start back; an unknown or
        // missing variant lets it go ahead.
        Assert.Equal(status != CCPAStatus.CCPAOptedOut, rig.Experiments.CCPAHelper.AllowsSdkInit());
        Assert.Equal(1, changed.Count(MostrelMessengerEvents.CCPAStatusChanged));
        // The next start reads it back before any answer.
        Assert.Equal(status, new CCPAHelper(rig.Store).CurrentStatus);
    }

    [Fact]
    public void The_age_gate_configuration_and_variant_are_kept_as_they_came_and_left_empty_when_the_experiment_is_gone()
    {
        var rig = new ConsentRig();
        rig.Eos.Assign(EOSExperiments.RegionalAgeGateExperimentName, "Variant3", ("show", "False"), ("min_age", "13"));

        rig.Login();

        // The variables are stored as JSON with their values still text: "False" and "13" keep
        // their quotes and do not become a boolean and a number.
        Assert.Equal("{\"show\":\"False\",\"min_age\":\"13\"}", rig.Store.GetString(MostrelPreferencesKeys.AgeGateExperiment));
        Assert.Equal("Variant3", rig.Store.GetString(MostrelPreferencesKeys.AgeGateExperimentEOSVariant));
        // 4242 is the rig's signed-in player, here as a number.
        Assert.Equal(("Variant3", 4242L), (rig.Experiments.AgeGateExperiment.EosVariant, rig.Experiments.AgeGateExperiment.Yelmid));

        rig.Eos.Remove(EOSExperiments.RegionalAgeGateExperimentName);
        rig.Login();

        // The "x" fallbacks tell a stored empty text from a missing key: the second answer
        // overwrites both entries with "" and does not delete them.
        Assert.Equal((string.Empty, string.Empty),
            (rig.Store.GetString(MostrelPreferencesKeys.AgeGateExperiment, "x"), rig.Store.GetString(MostrelPreferencesKeys.AgeGateExperimentEOSVariant, "x")));
    }

    [Fact]
    public void A_failed_answer_is_counted_keeps_the_earlier_assignments_announces_nothing_and_the_age_gate_goes_on_from_its_stored_copy()
    {
        var rig = new ConsentRig();
        rig.Eos.Assign(EOSExperiments.TavrinCrossPromo, EOSVariants.Variant1)
            .Assign(EOSExperiments.RegionalAgeGateExperimentName, "Variant1", ("show", "True"), ("min_age", "13"), ("type", "range"), ("ranges", "[[0,12],[13,null]]"));
        rig.Login();
        // The log is made and the record cleared only after the good login, so what is checked
        // below comes from the failed one alone.
        var announced = new BusLog(MostrelMessengerEvents.ExperimentsAvailable);
        OperationsRecord.Clear();

        rig.Eos.Fail(EOSServiceError.ClientTimeout);
        rig.Login();

        Assert.Equal(["track errors: eos/GetEOSOperation/requestDidFailWithError/ClientTimeout/- = -109"], rig.Counts);
        Assert.Empty(announced.Heard);
        Assert.True(rig.Experiments.IsExperimentEnabled(EOSExperiments.TavrinCrossPromo));
        var gate = rig.Experiments.AgeGateExperiment;
        Assert.True(gate.RequiresAgeVerification);
        // The ranges text scripted for the first login holds two pairs, [0,12] and [13,null], and
        // both are still there after the failure.
        Assert.Equal(2, gate.AgeRanges.Count);
    }

    [Fact]
    public void Two_answers_in_flight_are_each_applied_as_they_come_the_later_one_winning()
    {
        var rig = new ConsentRig();
        // While held, each Login leaves one unfinished answer in Pending, in the order of the
        // requests: index 0 for the first login, 1 for the second.
        rig.Eos.Hold = true;
        rig.Login();
        rig.Login();
        // These two extra services only build results to hand over; the reader never asks them
        // anything.
        var first = new ScriptedEosService().Assign(EOSExperiments.TavrinCrossPromo, EOSVariants.Control).Answer();
        var second = new ScriptedEosService().Assign(EOSExperiments.TavrinCrossPromo, EOSVariants.Variant1).Answer();

        // The answers arrive in reverse, with a frame after each so that it is applied separately.
        // "Later" means later to arrive: the answer to the first request comes last, so its
        // Control replaces Variant1.
        rig.Eos.Release(1, second);
        rig.Board.Host.Step();
        rig.Eos.Release(0, first);
        rig.Board.Host.Step();

        Assert.Equal(EOSVariants.Control, rig.Experiments.GetVariantForExperiment(EOSExperiments.TavrinCrossPromo));
    }

    [Fact]
    public void Without_an_age_check_attribution_is_switched_on_after_every_answer_and_with_one_it_waits()
    {
        var rig = new ConsentRig();
        rig.Login();
        Assert.Equal(1, rig.AttributionEnabled);

        rig.Eos.Assign(EOSExperiments.RegionalAgeGateExperimentName, "Variant1", ("show", "True"), ("min_age", "13"), ("type", "age"), ("ranges", "[[0,12],[13,null]]"));
        rig.Login();
        rig.Eos.Fail(EOSServiceError.InternalError);
        rig.Login();

        // The count is a running total, so a 1 here means that neither the answer requiring an age
        // check nor the failed one after it added to the 1 from the first login.
        Assert.Equal(1, rig.AttributionEnabled);
        Assert.IsType<AgeGateExperiment>(rig.Experiments.AgeGateExperiment);
    }
}
