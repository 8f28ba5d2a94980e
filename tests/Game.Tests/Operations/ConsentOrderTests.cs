/*
 * Checks the order in which the consent start-up opens the age gate and the mandatory terms, and
 * what survives a kill. A test fills a preference store, builds a ConsentRig over it, then sets
 * answers on the rig's Eos and calls Login to have them delivered. The store has to be filled
 * before the rig is built, because the offline cases expect popups that come from stored values
 * alone. Settle runs the board on before the open popups are read.
 */
using System.Globalization;
using Game.Tests.Operations.Support;
using Game.Tests.Play;
using Platform.Scenes;
using Platform.Storage;
using Platform.Time;
using Quorvel.Drak.Services.EOS;
using Tavrin.Operations;
using Tavrin.UI;
using Tavrin.UI.Settings;
using Tavrin.Utilities;

namespace Game.Tests.Operations;

/// <summary>What the consent start-up holds back until the terms are accepted, and what it puts on the disk at once.</summary>
public sealed class ConsentOrderTests : BoardScope
{
    /// <summary>
    /// The stored form of the answer that the tests assign through Eos, with the same values: ages
    /// 0 to 12 in one range, 13 and up in the other, and a minimum age of 13. A stored age of 12
    /// therefore falls below the minimum.
    /// </summary>
    private const string LockingCopy = "{\"show\":\"True\",\"min_age\":\"13\",\"type\":\"range\",\"ranges\":\"[[0,12],[13,null]]\",\"cooldown\":\"600\"}";

    [Fact]
    public void An_answer_that_asks_for_an_age_opens_no_gate_before_the_terms_are_accepted_and_the_acceptance_opens_it()
    {
        // AcceptedTosPP is left out of this store, so the rig starts with the terms not yet
        // accepted.
        var store = new MemoryPreferenceStore();
        store.SetString(MostrelPreferencesKeys.Settings, "10000");
        store.SetInt(MostrelPreferencesKeys.EnableAutoCompleteForOnce, 1);
        var rig = new ConsentRig(store);
        rig.Eos.Assign(EOSExperiments.RegionalAgeGateExperimentName, EOSVariants.Variant1, ("show", "True"), ("min_age", "13"), ("type", "range"),
            ("ranges", "[[0,12],[13,null]]"), ("cooldown", "600"));

        rig.Login();
        rig.Board.Settle(1);

        // Proves that the answer arrived and asks for an age. Without this, the empty popup list
        // below could just mean that no answer had been read.
        Assert.True(rig.Experiments.AgeGateExperiment is { IsInitialized: true, RequiresAgeVerification: true });
        Assert.Empty(rig.Open<AgeGateSelectPopup>());
        Assert.Equal(0, rig.AttributionEnabled);

        // Starting a new game is what accepts the terms, so this broadcast alone must release the
        // gate that was held back.
        MostrelMessenger.Broadcast(MostrelMessengerEvents.NewGameClicked);
        rig.Board.Settle(1);
        Assert.Single(rig.Open<AgeGateSelectPopup>());
    }

    // A player an earlier answer locked needs no acceptance first: whatever the stored flag says, the gate is up
    // from the first frame, offline, and after every answer.
    [Theory]
    [InlineData("missing", "none")]
    [InlineData("stored as text", "none")]
    [InlineData("zero", "none")]
    [InlineData("missing", "pending at the start")]
    [InlineData("missing", "asked for by the answer")]
    public void A_player_locked_by_a_stored_answer_is_gated_from_the_first_frame_whatever_the_stored_terms_flag_says(string flag, string terms)
    {
        // The third value, "asked for by the answer", changes nothing here; it takes effect only
        // just before the login.
        var termsPending = terms == "pending at the start";
        var store = new MemoryPreferenceStore();
        store.SetString(MostrelPreferencesKeys.Settings, "10000");
        store.SetInt(MostrelPreferencesKeys.EnableAutoCompleteForOnce, 1);
        // "missing" matches neither branch, so the key stays absent. "stored as text" puts a
        // string under a key that is otherwise written as an integer.
        if (flag == "stored as text") store.SetString(MostrelPreferencesKeys.AcceptedTosPP, "1");
        else if (flag == "zero") store.SetInt(MostrelPreferencesKeys.AcceptedTosPP, 0);
        if (termsPending)
        {
            store.SetInt(MostrelPreferencesKeys.MandatoryTosPPWaiting, 1);
            store.SetInt(MostrelPreferencesKeys.MandatoryTosPPWaitingTosVersion, 4);
            store.SetInt(MostrelPreferencesKeys.MandatoryTosPPWaitingPpVersion, 2);
        }

        // These four values together make the lock: the experiment copy, its variant, a chosen age
        // of 12 against a minimum of 13, and a cooldown end still ahead. The end is stored as text
        // in Unix seconds, so a clock at 1000000 gives "1003600".
        store.SetString(MostrelPreferencesKeys.AgeGateExperiment, LockingCopy);
        store.SetString(MostrelPreferencesKeys.AgeGateExperimentEOSVariant, EOSVariants.Variant1);
        store.SetString(StartupPreferencesKeys.AgeGateSelectedAgePrefsKey, "12");
        store.SetString(StartupPreferencesKeys.AgeGateCooldownPrefsKey,
            (WallClock.Provider.GetUtcNow().ToUnixTimeSeconds() + 3_600).ToString(CultureInfo.InvariantCulture));
        var rig = new ConsentRig(store);
        rig.Board.Settle(1);

        // No login has happened yet, so the gate can only come from the stored values. The
        // cooldown end lies an hour ahead, hence the Cooldown state.
        var gate = Assert.Single(rig.Open<AgeGateSelectPopup>());
        Assert.Equal(AgeGateSelectPopupState.Cooldown, gate.State);
        if (termsPending) AssertGateOverTerms(rig, gate);

        rig.Eos.Assign(EOSExperiments.RegionalAgeGateExperimentName, EOSVariants.Variant1, ("show", "True"), ("min_age", "13"), ("type", "range"),
            ("ranges", "[[0,12],[13,null]]"), ("cooldown", "600"));
        if (terms == "asked for by the answer")
            rig.Eos.Assign(EOSExperiments.TosPp, EOSVariants.Variant1, ("mandatory", "True"), ("tos_version", "4"), ("pp_version", "2"));
        rig.Login();
        rig.Board.Settle(1);

        // The answer repeats the stored configuration, and the popup must be the same instance as
        // before: neither replaced nor joined by a second one.
        Assert.Same(gate, Assert.Single(rig.Open<AgeGateSelectPopup>()));
        if (terms != "none") AssertGateOverTerms(rig, gate);
        Assert.Equal(0, rig.AttributionEnabled);
    }

    // Both open together: the gate is drawn over the terms, whichever opened first.
    private static void AssertGateOverTerms(ConsentRig rig, AgeGateSelectPopup gate)
    {
        // Draw order follows the order of children under the shared parent, so a later index is
        // drawn on top: terms at 0 and gate at 1 passes.
        var terms = Assert.Single(rig.Open<MandatoryTosPpPopup>());
        var shown = gate.Owner.Parent!.Children.ToList();
        Assert.True(shown.IndexOf(gate.Owner) > shown.IndexOf(terms.Owner), "the age gate should be drawn above the terms");
    }

    [Fact]
    public void A_pending_mandatory_acceptance_is_on_the_disk_as_soon_as_its_popup_opens_so_a_kill_brings_it_back_offline()
    {
        var file = Path.Combine(TestDataFolder.Path, "consent-" + Guid.NewGuid().ToString("N"), FilePreferenceStore.FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);

        // Timed writes an hour away: only an explicit save reaches the disk before the kill.
        var running = new FilePreferenceStore(file, TimeSpan.FromHours(1), TimeProvider.System);
        // The baseline is a player who accepted versions 3 and 1. It is saved explicitly, so the
        // file holds it before the answer asks for 4 and 2.
        running.SetString(MostrelPreferencesKeys.Settings, "10000");
        running.SetInt(MostrelPreferencesKeys.EnableAutoCompleteForOnce, 1);
        running.SetInt(MostrelPreferencesKeys.AcceptedTosPP, 1);
        running.SetInt(MostrelPreferencesKeys.AcceptedExperimentTosVersion, 3);
        running.SetInt(MostrelPreferencesKeys.AcceptedExperimentPpVersion, 1);
        running.Save();
        var first = new ConsentRig(running);
        first.Eos.Assign(EOSExperiments.TosPp, EOSVariants.Variant1, ("mandatory", "True"), ("tos_version", "4"), ("pp_version", "2"));
        first.Login();
        first.Board.Settle(1);
        Assert.Single(first.Open<MandatoryTosPpPopup>());

        // Killed: the running store is never disposed, so nothing pending is written. The next start is offline.
        Scene.MakeCurrent(new Scene());
        TestHost.Offer(Scene.Current!);
        using var reopened = new FilePreferenceStore(file, TimeSpan.FromHours(1), TimeProvider.System);
        // Not signed in, given no answer and never logged in, this rig can learn of the pending
        // terms only from the reopened file.
        var second = new ConsentRig(reopened, signedIn: false);
        second.Board.Settle(1);

        Assert.Single(second.Open<MandatoryTosPpPopup>());
        // The waiting flag comes with the versions asked for, 4 and 2, not the accepted 3 and 1.
        Assert.Equal((1, 4, 2), (reopened.GetInt(MostrelPreferencesKeys.MandatoryTosPPWaiting), reopened.GetInt(MostrelPreferencesKeys.MandatoryTosPPWaitingTosVersion),
            reopened.GetInt(MostrelPreferencesKeys.MandatoryTosPPWaitingPpVersion)));
    }
}
