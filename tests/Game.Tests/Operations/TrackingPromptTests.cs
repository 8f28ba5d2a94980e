/*
 * Exercises the tracking-permission popups in a ConsentRig, taking their coordinator from the
 * scene once the rig has built it. On this platform the coordinator declines to show them, so the
 * popup test calls them directly and supplies the system's answer itself. Results are read from
 * the coordinator's state, the counted events, the stored totals and the number of system
 * requests.
 */
using Game.Tests.Operations.Support;
using Game.Tests.Play;
using Tavrin.Ads;
using Tavrin.IdfaPopups;
using Tavrin.Operations;
using Tavrin.Scripts.UI.IDFA;
using Tavrin.Utilities;

namespace Game.Tests.Operations;

/// <summary>The tracking-permission prompts: dormant on this platform, they still read their experiment, count and report.</summary>
public sealed class TrackingPromptTests : BoardScope
{
    [Fact]
    public void Accepting_the_terms_asks_the_system_a_second_later_and_nothing_shows()
    {
        var rig = new ConsentRig();
        var coordinator = Coordinator(rig);

        MostrelMessenger.Broadcast(MostrelMessengerEvents.NewGameClicked);
        // The first new deal accepts the terms, and 1.2 seconds is enough for the request that
        // follows a second later.
        rig.Board.Host.Advance(1.2);

        Assert.Equal(1, rig.Tracking.RequestCount);
        Assert.False(coordinator._primaryPopup!.Owner.ActiveSelf);
        Assert.False(coordinator._secondaryPopup!.Owner.ActiveSelf);
        Assert.False(coordinator.ShouldShowPopup());
        Assert.False(IdfaPopupsCoordinator.OSVersionSupported());
    }

    /// <summary>
    /// With an interval of 3, 6 requests reach the end because 6 is a multiple of 3, and 7 do not.
    /// Zero passes only while nothing has been requested, and minus one passes at 0 and at 5 alike.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, true)]
    [InlineData(-1, 5, true)]
    [InlineData(0, 0, true)]
    [InlineData(0, 1, false)]
    [InlineData(3, 6, true)]
    [InlineData(3, 7, false)]
    public void The_interval_end_is_every_request_for_minus_one_only_the_first_for_zero_else_every_nth(int interval, int requested, bool reached)
    {
        var rig = new ConsentRig();
        rig.Eos.Assign(EOSExperiments.IdfaFinal, EOSVariants.Variant1, ("interval", interval.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            ("sessionLimit", "2"), ("totalLimit", "4"));
        var coordinator = Coordinator(rig);
        rig.Login();
        // Set after the login, directly on the coordinator, so the case's number is the one the
        // interval check sees.
        coordinator.PopupCalledAmount = requested;

        Assert.Equal((interval, 2, 4), (coordinator.EosInterval, coordinator.EosSessionLimit, coordinator.EosTotalLimit));
        Assert.Equal(EOSExperiments.IdfaFinal, coordinator.ActiveExperimentName);
        Assert.True(coordinator.IsNewUser);
        Assert.Equal(reached, coordinator.IsIntervalEndReached());
    }

    [Fact]
    public void A_shown_primary_popup_counts_with_the_lifetime_number_that_includes_it_and_a_refusal_leads_to_the_secondary()
    {
        // Read at the start: four popups seen over the lifetime, in two runs.
        var store = new Platform.Storage.MemoryPreferenceStore();
        store.SetInt(MostrelPreferencesKeys.IdfaPopupShownLifeTimeAmountFinal, 4);
        store.SetInt(MostrelPreferencesKeys.IdfaPopupShownSessionAmountFinal, 2);
        var rig = new ConsentRig(store);
        MostrelMessenger.Broadcast(MostrelMessengerEvents.ExperimentsAvailable);
        var coordinator = Coordinator(rig);
        // Drops what the start has counted, so the exact list below holds only the popup steps.
        OperationsRecord.Clear();

        coordinator._primaryPopup!.Show(null);
        rig.Board.Settle(1);
        coordinator._primaryPopup.OnDecline();
        rig.Board.Settle(1);
        coordinator._secondaryPopup!.OnAccept();
        // The test opens the native step itself and then reports the refusal, as no system dialog
        // answers here.
        coordinator._canvas!.ShowNativePopup(null);
        ATTrackingHelper.OnRequestTrackingResult(ATTrackingStatus.Denied);
        rig.Board.Settle(1);

        // Each entry carries 5, the stored 4 plus this primary showing; the secondary and native
        // steps reuse that number without raising it.
        Assert.Equal(
        [
            "track idfa_final: primary/seen/-/-/- = 5",
            "track idfa_final: primary/reject/-/-/- = 5",
            "track idfa_final: secondary/seen/-/-/- = 5",
            "track idfa_final: secondary/accept/-/-/- = 5",
            "track idfa_final: native/seen/-/-/- = 5",
            "track idfa_final: native/Denied/-/-/- = 5",
        ], rig.Counts);
        // Showing the primary popup adds one to each stored total, 4 to 5 and 2 to 3, and the
        // native answer leaves its state at 1.
        Assert.Equal((5, 3, 1), (rig.Store.GetInt(MostrelPreferencesKeys.IdfaPopupShownLifeTimeAmountFinal),
            rig.Store.GetInt(MostrelPreferencesKeys.IdfaPopupShownSessionAmountFinal), rig.Store.GetInt(MostrelPreferencesKeys.IdfaNativePopupStateFinal)));
        // Accepting the secondary popup and showing the native one must together make a single
        // system request.
        Assert.Equal(1, rig.Tracking.RequestCount);
        Assert.False(coordinator._primaryPopup.Owner.ActiveSelf);
        Assert.False(coordinator._secondaryPopup.Owner.ActiveSelf);
    }

    /// <summary>
    /// Looks only at the scene's root objects, and Single makes the test fail if none or more than
    /// one carries a coordinator.
    /// </summary>
    private static IdfaPopupsCoordinator Coordinator(ConsentRig rig) =>
        rig.Board.Host.Scene.Roots.Select(r => r.GetBehaviour<IdfaPopupsCoordinator>()).OfType<IdfaPopupsCoordinator>().Single();
}
