using Game.Tests.Operations.Support;
using Game.Tests.Play;
using Platform.Scenes;
using Platform.Storage;
using Quorvel.Drak.Services.EOS;
using Tavrin.Operations;
using Tavrin.UI;
using Tavrin.UI.Settings;
using Tavrin.Utilities;

namespace Game.Tests.Operations;

/// <summary>What the consent start-up holds back until the terms are accepted, and what it puts on the disk at once.</summary>
public sealed class ConsentOrderTests : BoardScope
{
    [Fact]
    public void An_answer_that_asks_for_an_age_opens_no_gate_before_the_terms_are_accepted_and_the_acceptance_opens_it()
    {
        var store = new MemoryPreferenceStore();
        store.SetString(MostrelPreferencesKeys.Settings, "10000");
        store.SetInt(MostrelPreferencesKeys.EnableAutoCompleteForOnce, 1);
        var rig = new ConsentRig(store);
        rig.Eos.Assign(EOSExperiments.RegionalAgeGateExperimentName, EOSVariants.Variant1, ("show", "True"), ("min_age", "13"), ("type", "range"),
            ("ranges", "[[0,12],[13,null]]"), ("cooldown", "600"));

        rig.Login();
        rig.Board.Settle(1);

        Assert.True(rig.Experiments.AgeGateExperiment is { IsInitialized: true, RequiresAgeVerification: true });
        Assert.Empty(rig.Open<AgeGateSelectPopup>());
        Assert.Equal(0, rig.AttributionEnabled);

        MostrelMessenger.Broadcast(MostrelMessengerEvents.NewGameClicked);
        rig.Board.Settle(1);
        Assert.Single(rig.Open<AgeGateSelectPopup>());
    }

    [Fact]
    public void A_pending_mandatory_acceptance_is_on_the_disk_as_soon_as_its_popup_opens_so_a_kill_brings_it_back_offline()
    {
        var file = Path.Combine(TestDataFolder.Path, "consent-" + Guid.NewGuid().ToString("N"), FilePreferenceStore.FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);

        // Timed writes an hour away: only an explicit save reaches the disk before the kill.
        var running = new FilePreferenceStore(file, TimeSpan.FromHours(1), TimeProvider.System);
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
        var second = new ConsentRig(reopened, signedIn: false);
        second.Board.Settle(1);

        Assert.Single(second.Open<MandatoryTosPpPopup>());
        Assert.Equal((1, 4, 2), (reopened.GetInt(MostrelPreferencesKeys.MandatoryTosPPWaiting), reopened.GetInt(MostrelPreferencesKeys.MandatoryTosPPWaitingTosVersion),
            reopened.GetInt(MostrelPreferencesKeys.MandatoryTosPPWaitingPpVersion)));
    }
}
