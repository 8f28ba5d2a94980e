/*
 * Plays the consent flow in a ConsentRig over an in-memory preference store. A test seeds the
 * store, assigns the experiment's values before logging in where it uses them, and starts the flow
 * by a login, a broadcast or a direct call; advancing or settling the host then lets delays run
 * out and popups open or close. Results are read from the same store, the open popups, the counted
 * events and the tracking requests. A store handed to a second rig stands for a restart.
 */
using Game.Tests.Operations.Support;
using Game.Tests.Play;
using Platform.Storage;
using Tavrin.Operations;
using Tavrin.UI;
using Tavrin.UI.Settings;
using Tavrin.Utilities;

namespace Game.Tests.Operations;

/// <summary>Terms and privacy consent: implicit acceptance, mandatory and optional updates, the offline restart, the links and the dated notice.</summary>
public sealed class TermsConsentTests : BoardScope
{
    /// <summary>
    /// Runs at quarter speed to tell real from scaled time: the 3.1 seconds advanced in all would
    /// be under 0.8 of a scaled second, so a one-second delay that followed the time scale would
    /// leave the request count at zero.
    /// </summary>
    [Fact]
    public void On_a_fresh_install_the_first_new_deal_accepts_once_and_the_tracking_request_follows_a_second_later_whatever_the_time_scale()
    {
        var rig = new ConsentRig();
        var accepted = new BusLog(MostrelMessengerEvents.TosPPAccepted);
        Assert.Equal(0, rig.Store.GetInt(MostrelPreferencesKeys.AcceptedTosPP, 0));
        Assert.False(rig.Terms.AcceptedTosPp);
        rig.Board.Host.Scene.Clock.TimeScale = 0.25f;

        MostrelMessenger.Broadcast(MostrelMessengerEvents.NewGameClicked);
        rig.Board.Host.Advance(0.9);
        // At 0.9 seconds the request must still be outstanding; the next 0.2 takes the clock past
        // the full second.
        Assert.Equal(0, rig.Tracking.RequestCount);
        rig.Board.Host.Advance(0.2);
        // A second deal after the acceptance: the counts of one below show that it neither accepts
        // nor asks again.
        MostrelMessenger.Broadcast(MostrelMessengerEvents.ReplayGameClicked);
        rig.Board.Host.Advance(2);

        Assert.Equal(1, rig.Store.GetInt(MostrelPreferencesKeys.AcceptedTosPP, 0));
        Assert.True(rig.Terms.AcceptedTosPp);
        Assert.Equal(1, accepted.Count(MostrelMessengerEvents.TosPPAccepted));
        Assert.Equal(1, rig.Tracking.RequestCount);
        Assert.Empty(rig.Open<MandatoryTosPpPopup>());
    }

    [Fact]
    public void A_mandatory_update_with_new_versions_opens_one_popup_records_it_pending_and_its_acceptance_stores_the_versions()
    {
        // The accepted versions are 3 and 1 and the experiment names 3 and 2, so a newer privacy
        // version alone is enough to require consent.
        var store = Accepted(tos: 3, pp: 1);
        var rig = new ConsentRig(store);
        rig.Eos.Assign(EOSExperiments.TosPp, EOSVariants.Variant1, ("mandatory", "True"), ("tos_version", "3"), ("pp_version", "2"));
        var log = new BusLog(MostrelMessengerEvents.TosPPAccepted, MostrelMessengerEvents.ShouldHideBannerAd);

        rig.Login();
        // The repeated login finds the update already pending; it must not stack a second popup,
        // count a second view or hide the banner again.
        rig.Login();
        rig.Board.Settle(1);

        var popup = Assert.Single(rig.Open<MandatoryTosPpPopup>());
        // The update is stored as pending while the popup is open, before any answer, which is
        // what lets a later start ask again without the experiment.
        Assert.Equal((1, 3, 2), Waiting(store));
        Assert.Single(rig.Counts, "track TOS: view/-/-/-/-");
        Assert.Equal(1, log.Count(MostrelMessengerEvents.ShouldHideBannerAd));

        // Accepting copies the pending versions to the accepted keys and resets all three waiting
        // values, so both halves are checked below.
        rig.Tap(popup._acceptButton!);
        rig.Board.Settle(1);

        Assert.Empty(rig.Open<MandatoryTosPpPopup>());
        Assert.Equal((3, 2), (store.GetInt(MostrelPreferencesKeys.AcceptedExperimentTosVersion), store.GetInt(MostrelPreferencesKeys.AcceptedExperimentPpVersion)));
        Assert.Equal((0, 0, 0), Waiting(store));
        Assert.Equal(1, store.GetInt(MostrelPreferencesKeys.AcceptedTosPP));
        Assert.Equal(1, log.Count(MostrelMessengerEvents.TosPPAccepted));
        Assert.Contains("track TOS: accept/-/-/-/-", rig.Counts);
        // The same versions again change nothing.
        rig.Login();
        rig.Board.Settle(1);
        Assert.Empty(rig.Open<MandatoryTosPpPopup>());
    }

    [Fact]
    public void The_same_update_marked_optional_opens_no_popup_and_announces_its_versions_once_per_run_to_the_settings_badge()
    {
        var store = Accepted(tos: 3, pp: 1);
        var rig = new ConsentRig(store);
        rig.Eos.Assign(EOSExperiments.TosPp, EOSVariants.Variant1, ("mandatory", "False"), ("tos_version", "3"), ("pp_version", "2"));
        // Keeps the pair from each broadcast, so an announcement repeated by the second login
        // would appear as a second entry.
        var announced = new List<(int, int)>();
        MostrelMessenger.AddListener<int, int>(MostrelMessengerEvents.TosPpOptionalRequired, (tos, pp) => announced.Add((tos, pp)));

        rig.Login();
        rig.Login();
        rig.Board.Settle(1);

        Assert.Empty(rig.Open<MandatoryTosPpPopup>());
        Assert.Equal([(3, 2)], announced);
        Assert.True(rig.Terms.ActivatedOptionalProcess);
        Assert.Equal((3, 2), (rig.Terms.ExperimentTosVersion, rig.Terms.ExperimentPpVersion));
        var badge = rig.Screen.Canvas.Owner.GetBehavioursInDescendants<SettingsWarningView>().Single()._accessoryView!;
        Assert.True(badge.ActiveSelf);
        // Only the flag is read here: an optional update must not be left waiting, or the next
        // start would open the mandatory popup.
        Assert.Equal(0, Waiting(store).Item1);
    }

    [Fact]
    public void A_pending_mandatory_acceptance_opens_its_popup_at_every_start_without_a_connection_until_accepted()
    {
        // The waiting versions, 4 and 2, are both above the accepted 3 and 1, so the final check
        // can tell which pair was stored.
        var store = Accepted(tos: 3, pp: 1);
        store.SetInt(MostrelPreferencesKeys.MandatoryTosPPWaiting, 1);
        store.SetInt(MostrelPreferencesKeys.MandatoryTosPPWaitingTosVersion, 4);
        store.SetInt(MostrelPreferencesKeys.MandatoryTosPPWaitingPpVersion, 2);

        var first = new ConsentRig(store, signedIn: false);
        first.Board.Settle(1);
        Assert.Single(first.Open<MandatoryTosPpPopup>());
        // No experiment was requested, so the popup can only come from the waiting values in the
        // store.
        Assert.Empty(first.Eos.Requests);

        // The second start needs a fresh current scene before its rig is built. The store carries
        // over with the first popup unanswered, so the waiting flag is still 1.
        Platform.Scenes.Scene.MakeCurrent(new Platform.Scenes.Scene());
        TestHost.Offer(Platform.Scenes.Scene.Current!);
        var second = new ConsentRig(store, signedIn: false);
        second.Board.Settle(1);
        var popup = Assert.Single(second.Open<MandatoryTosPpPopup>());
        second.Tap(popup._acceptButton!);
        second.Board.Settle(1);

        Assert.Equal((4, 2), (store.GetInt(MostrelPreferencesKeys.AcceptedExperimentTosVersion), store.GetInt(MostrelPreferencesKeys.AcceptedExperimentPpVersion)));
        Assert.Equal((0, 0, 0), Waiting(store));
    }

    [Fact]
    public void The_mandatory_popup_does_not_answer_the_back_key()
    {
        var store = new MemoryPreferenceStore();
        // The flag alone opens the popup; no waiting versions are stored here.
        store.SetInt(MostrelPreferencesKeys.MandatoryTosPPWaiting, 1);
        var rig = new ConsentRig(store);
        rig.Board.Settle(1);

        rig.Board.PressBackKey();
        rig.Board.Settle(1);

        Assert.Single(rig.Open<MandatoryTosPpPopup>());
        // The back key is not swallowed: it counts as a quit request while the popup stays open.
        Assert.Equal(1, rig.Board.QuitCount);
    }

    /// <summary>
    /// The experiment's link needs both conditions: the control variant falls back to the default
    /// although it carries a link, and Variant1 does so when its link is empty.
    /// </summary>
    [Theory]
    [InlineData("control", "https://terms.example.com/v9", false)]
    [InlineData("Variant1", "https://terms.example.com/v9", true)]
    [InlineData("Variant1", "", false)]
    public void The_terms_link_is_the_experiments_only_while_it_is_on_and_names_one(string variant, string url, bool experiments)
    {
        var rig = new ConsentRig();
        // Both links get the same value, so one expected flag covers the terms and the privacy
        // address.
        rig.Eos.Assign(EOSExperiments.TosPp, variant, ("tos_url", url), ("pp_url", url));

        rig.Login();

        Assert.Equal(experiments ? url : TosPpManager.DefaultTosUrl, rig.Terms.GetTosURL());
        Assert.Equal(experiments ? url : TosPpManager.DefaultPpUrl, rig.Terms.GetPpURL());
    }

    /// <summary>
    /// Both ends of the window are inclusive: it runs from midnight starting 30 May to midnight
    /// starting 29 June 2023, and the outer cases miss it by one second on either side.
    /// </summary>
    [Theory]
    [InlineData("2023-05-29T23:59:59", false)]
    [InlineData("2023-05-30T00:00:00", true)]
    [InlineData("2023-06-29T00:00:00", true)]
    [InlineData("2023-06-29T00:00:01", false)]
    public void The_dated_privacy_notice_shows_once_within_its_window(string now, bool shown)
    {
        var rig = new ConsentRig();
        var coordinator = TosPpCoordinator.MainCoordinator!;
        // Replaces the coordinator's clock, so the result does not depend on the day the test
        // runs.
        coordinator.LocalNow = () => DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture);

        coordinator.ShowNewPPPopupIfNeeded();
        rig.Board.Settle(1);

        var alerts = rig.Open<AlertPopup>();
        Assert.Equal(shown, alerts.Count == 1);
        // Outside the window there is no alert to tap, so the remaining steps would fail on an
        // empty list.
        if (!shown) return;
        Assert.Equal("Our Privacy Policy has changed", alerts[0]._titleText!.Text);
        rig.Tap(alerts[0]._submitButton!);
        Assert.Equal([TosPpCoordinator.PublisherPrivacyUrl], rig.Screen.Links.Opened);
        alerts[0].OnCancel();
        rig.Board.Settle(1);
        Assert.Equal(1, rig.Store.GetInt(MostrelPreferencesKeys.NewPPShownKey));
        // The clock still stands inside the window, so only the stored shown mark can keep the
        // notice from opening again.
        coordinator.ShowNewPPPopupIfNeeded();
        rig.Board.Settle(1);
        Assert.Empty(rig.Open<AlertPopup>());
    }

    /// <summary>
    /// Builds the store of a player who has already consented, with the given versions as the
    /// baseline that an experiment's versions are compared with.
    /// </summary>
    private static MemoryPreferenceStore Accepted(int tos, int pp)
    {
        var store = new MemoryPreferenceStore();
        store.SetString(MostrelPreferencesKeys.Settings, "10000");
        store.SetInt(MostrelPreferencesKeys.EnableAutoCompleteForOnce, 1);
        store.SetInt(MostrelPreferencesKeys.AcceptedTosPP, 1);
        store.SetInt(MostrelPreferencesKeys.AcceptedExperimentTosVersion, tos);
        store.SetInt(MostrelPreferencesKeys.AcceptedExperimentPpVersion, pp);
        return store;
    }

    /// <summary>
    /// Gives the flag, the terms version and the privacy version in that order; (1, 3, 2) is a
    /// pending update to terms 3 and privacy 2, and all zeros mean that nothing is pending.
    /// </summary>
    private static (int, int, int) Waiting(MemoryPreferenceStore store) =>
        (store.GetInt(MostrelPreferencesKeys.MandatoryTosPPWaiting), store.GetInt(MostrelPreferencesKeys.MandatoryTosPPWaitingTosVersion),
            store.GetInt(MostrelPreferencesKeys.MandatoryTosPPWaitingPpVersion));
}
