/*
 * Opens the popups behind the settings actions and checks their texts, buttons and effects on the
 * preference store. Most tests call a method of SettingsActions directly, let the board settle and
 * then read the popup it made or showed; the compulsory terms popup is instantiated from its
 * template instead. GDPRManager and the package provider are reached through static instances, so
 * a test sets their state or callbacks before the action that reads them. The order of steps
 * matters most where a button changes stored data or closes the popup.
 */
using System.Reflection;
using Tavrin.Operations;
using Tavrin.Operations.GDPR;
using Tavrin.Statistics;
using Tavrin.UI.Settings;
using Tavrin.Utilities;
using Vantrel.Core.Packages;

namespace Game.Tests.Screens.Settings;

/// <summary>The settings actions' popups: scoring, statistics, the status popups and the compulsory terms popup.</summary>
public sealed class SettingsPopupTests : ScreenScope
{
    /// <summary>
    /// The best time has no hours field, so its minutes run past 59: 3725 s is 62 * 60 + 5, shown
    /// as 62:05, while the total splits it into 1:02:05. Only the fields after the first are padded
    /// to two digits, and 360000 s shows that the leading field can grow beyond that.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00", "0:00:00")]
    [InlineData(45, "0:45", "0:00:45")]
    [InlineData(59, "0:59", "0:00:59")]
    [InlineData(600, "10:00", "0:10:00")]
    [InlineData(3725, "62:05", "1:02:05")]
    [InlineData(360000, "6000:00", "100:00:00")]
    public void Statistics_times_leave_their_leading_field_unpadded(int seconds, string best, string total)
    {
        Assert.Equal(best, StatsPopup.FormattedBestTime(seconds));
        Assert.Equal(total, StatsPopup.FormattedTotalTime(seconds));
    }

    [Fact]
    public void The_statistics_row_shows_the_stored_figures_and_reset_clears_them_at_once()
    {
        var rig = new SettingsRig();
        var store = rig.Board.Store;
        // Six different figures are stored, so a label bound to the wrong key would show up in the
        // comparison.
        store.SetInt(MostrelPreferencesKeys.GameWonAmountStat, 7);
        store.SetInt(MostrelPreferencesKeys.GamePlayedAmountStat, 12);
        store.SetInt(MostrelPreferencesKeys.BestScoreStat, 15600);
        store.SetInt(MostrelPreferencesKeys.BestMoveCountStat, 97);
        store.SetInt(MostrelPreferencesKeys.BestDurationStat, 59);
        store.SetInt(MostrelPreferencesKeys.TotalDurationStat, 3725);
        rig.Open();
        OperationsRecord.Clear();

        rig.Actions.OnStatsAction();
        rig.Board.Settle(1);

        var popup = rig.Actions.StatsPopup!.GetBehaviour<StatsPopup>()!;
        Assert.True(popup.Owner.ActiveSelf);
        Assert.Equal(["track settings: menu/stats/-/-/click"], OperationsRecord.Calls);
        Assert.Equal("Statistics", popup._statsTitle!.Text);
        Assert.Equal(["Games won", "Games played", "Best score", "Fewest moves", "Best time", "Total time"], popup._keys.Select(k => k.Text));
        // The values follow the order of the titles above, and only the last two pass through the
        // time formats: 59 becomes 0:59 and 3725 becomes 1:02:05.
        Assert.Equal(["7", "12", "15600", "97", "0:59", "1:02:05"], popup._stats.Select(k => k.Text));
        Assert.Equal("RESET", popup._resetText!.Text);

        rig.Tap(popup._resetButton!);

        Assert.Equal(["0", "0", "0", "0", "0:00", "0:00:00"], popup._stats.Select(k => k.Text));
        // A new StatsKeeper on the same store shows that the reset reached the stored figures and
        // not just the labels.
        Assert.Equal(0, new StatsKeeper(store).GamesPlayed());
        Assert.True(popup.Owner.ActiveSelf);
    }

    [Fact]
    public void The_statistics_popup_reads_the_figures_again_each_time_it_opens()
    {
        var rig = new SettingsRig();
        rig.Actions.OnStatsAction();
        rig.Board.Settle(1);
        // This reference is used again after the reopening, so the test relies on the popup being
        // hidden and shown again, not made anew.
        var popup = rig.Actions.StatsPopup!.GetBehaviour<StatsPopup>()!;
        popup.GetBehaviour<PopupDisplayHandler>()!.OnClose();
        rig.Board.Settle(1);
        Assert.False(popup.Owner.ActiveSelf);

        // The figure changes while the popup is hidden, so a popup filled only when first made
        // would still show the old one.
        rig.Board.Store.SetInt(MostrelPreferencesKeys.GameWonAmountStat, 3);
        rig.Actions.OnStatsAction();

        // Read without a Settle, so the labels must be filled as part of opening, not after the
        // animation.
        Assert.Equal("3", popup._stats[0].Text);
    }

    /// <summary>
    /// The scoring figures are expected as literal texts, so a change to the scoring rules has to
    /// be carried over here by hand.
    /// </summary>
    [Fact]
    public void The_scoring_popup_shows_the_scoring_rules_as_fixed_figures()
    {
        var rig = new SettingsRig();
        OperationsRecord.Clear();

        rig.Actions.OnScoreAction();
        rig.Board.Settle(1);

        var popup = rig.Actions.ScorePopup!.GetBehaviour<ScorePopup>()!;
        Assert.Equal(["track settings: menu/scoring/-/-/click"], OperationsRecord.Calls);
        Assert.Equal(["Scoring", "Card to a foundation", "Every second", "Undo"],
            new[] { popup._scoringTitle, popup._aceslotTitle, popup._secondTitle, popup._undoTitle }.Select(l => l!.Text));
        Assert.Equal(["300", "-5", "-400"], new[] { popup._aceslot, popup._second, popup._undo }.Select(l => l!.Text));
    }

    /// <summary>
    /// The compliance type decides only for the Delete status: COPPA and GDPR lead to different
    /// popups. With status None nothing opens even though COPPA is set.
    /// </summary>
    [Theory]
    [InlineData(GdprStatus.Suspend, "", typeof(GdprSuspendedPopup), "Account suspended")]
    [InlineData(GdprStatus.PendingDelete, "", typeof(GdprPendingPopup), "Your request to delete your data is being handled.")]
    [InlineData(GdprStatus.Delete, "COPPA", typeof(CoppaDeletedPopup), "Data deleted")]
    [InlineData(GdprStatus.Delete, "GDPR", typeof(GdprDeletedPopup), "Account deleted")]
    [InlineData(GdprStatus.None, "COPPA", null, null)]
    public void The_status_rule_picks_one_popup_for_each_status(GdprStatus status, string compliance, Type? popup, string? title)
    {
        var rig = new SettingsRig();
        var manager = GDPRManager.Instance!;
        manager.Status = status;
        manager.ComplianceType = compliance;

        rig.Actions.OnGdprStatusCompleted();
        rig.Board.Settle(1);

        // Popups are recognised by object name, either a clone's or a plain one ending in "Popup",
        // and only active ones count, so hidden popups under the canvas do not disturb the result.
        var made = rig.Canvas.Owner.Children.Where(c => c.Name.Contains("Popup(Clone)", StringComparison.Ordinal) || c.Name.EndsWith("Popup", StringComparison.Ordinal))
            .Where(c => c.ActiveSelf).ToList();
        if (popup is null)
        {
            Assert.Empty(made);
            return;
        }

        var shown = Assert.Single(made);
        var behaviour = shown.Behaviours.Single(b => b.GetType() == popup);
        // The popup type varies by case, so its title field is read by reflection. Renaming
        // _titleText in one of these popups still compiles but makes this lookup return null and
        // the test fail.
        var titleLabel = (Platform.UI.Widgets.Label)popup.GetField("_titleText", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)!.GetValue(behaviour)!;
        Assert.Equal(title, titleLabel.Text);
    }

    /// <summary>
    /// Calling OnGdprStatusCompleted opens a popup, but the broadcast must not reach it from here,
    /// or the same status could be answered twice.
    /// </summary>
    [Fact]
    public void A_status_announcement_opens_nothing_from_the_settings_the_compliance_handler_answers_it()
    {
        var rig = new SettingsRig();
        GDPRManager.Instance!.Status = GdprStatus.Suspend;

        MostrelMessenger.Broadcast(MostrelMessengerEvents.GDPRStatusCompleted);
        rig.Board.Settle(1);

        Assert.Empty(rig.Made<GdprSuspendedPopup>());
    }

    [Fact]
    public void The_deleted_popup_uses_its_own_Ok_key_and_its_buttons_reach_customer_service_and_the_data_deletion()
    {
        var rig = new SettingsRig();
        GDPRManager.Instance!.PlayerId = () => "42";
        var signIns = 0;
        // Replaces the sign-in with a counter that completes at once, so the test can tell that
        // the OK button starts exactly one new sign-in.
        GDPRManager.Instance.SignInAgain = () =>
        {
            signIns++;
            return Task.CompletedTask;
        };
        rig.Actions.OpenGdprDeletePopup();
        rig.Board.Settle(1);
        var popup = Assert.Single(rig.Made<GdprDeletedPopup>());

        Assert.Equal(["Account deleted", "Your personal data has been deleted as you asked.", "Customer service", "OK"],
            new[] { popup._titleText, popup._descText, popup._csButtonText, popup._okButtonText }.Select(l => l!.Text));
        Assert.Equal("<b>Quorvel ID:</b> 42", popup.GetBehaviour<GdprActions>()!._yelmidText!.Text);
        rig.Tap(popup._csButton!);
        Assert.Equal([GDPRManager.DefaultCustomerSupportUrl], rig.Screen.Links.Opened);
        // Customer service only opens a link. The settings key must still exist here, so that its
        // absence after OK can be put down to that button.
        Assert.True(rig.Board.Store.HasKey(MostrelPreferencesKeys.Settings));
        rig.Tap(popup._okButton!);
        rig.Board.Settle(1);
        Assert.False(rig.Board.Store.HasKey(MostrelPreferencesKeys.Settings));
        Assert.Equal(1, signIns);
        // This popup is destroyed on closing, unlike the statistics popup, which is only
        // deactivated.
        Assert.True(popup.IsDestroyed);
    }

    [Fact]
    public void Accepting_the_compulsory_terms_shows_the_banner_then_tracks_then_records_the_acceptance_and_closes()
    {
        var rig = new SettingsRig();
        var popup = rig.Board.Host.Scene.Instantiate(rig.Actions.MandatoryTosPpPopupTemplate!, rig.Canvas.Owner).GetBehaviour<MandatoryTosPpPopup>()!;
        rig.Board.Settle(1);
        Assert.Equal(["Privacy", "<u>Terms of Service", "<u>Privacy Policy", "Accept"],
            new[] { popup._titleText, popup._tosButtonText, popup._ppButtonText, popup._acceptButtonText }.Select(l => l!.Text));
        var order = new List<string>();
        // The listeners note the state at the moment of each message: the banner message must
        // arrive while the terms still count as not accepted, and TosPPAccepted only after the
        // tracking call was made. Checking at the end alone would miss a swapped order.
        MostrelMessenger.AddListener(MostrelMessengerEvents.ShouldShowBannerAd, () => order.Add("banner, accepted " + Accepted()));
        MostrelMessenger.AddListener(MostrelMessengerEvents.TosPPAccepted, () => order.Add("accepted, tracked " + OperationsRecord.Calls.Contains("track TOS: accept/-/-/-/-")));
        // A waiting version other than 0 lets the test see that accepting resets it.
        rig.Board.Store.SetInt(MostrelPreferencesKeys.MandatoryTosPPWaitingTosVersion, 4);

        // Escape does not dismiss it: only accepting does.
        rig.Board.PressBackKey();
        Assert.True(popup.Owner.ActiveSelf);
        rig.Tap(popup._tosButton!);
        rig.Tap(popup._acceptButton!);
        rig.Board.Settle(1);

        Assert.Equal(["banner, accepted False", "accepted, tracked True"], order);
        // The fallback of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, rig.Board.Store.GetInt(MostrelPreferencesKeys.MandatoryTosPPWaitingTosVersion, -1));
        Assert.Equal(1, rig.Board.Store.GetInt(MostrelPreferencesKeys.AcceptedTosPP, 0));
        Assert.Equal([TosPpManager.DefaultTosUrl], rig.Screen.Links.Opened);
        Assert.False(popup.Owner.ActiveSelf);
        // Evaluated when the banner listener runs, not when it is registered, so it reports the
        // acceptance state at that moment.
        bool Accepted() => PackageProvider.Instance.TosPpManager.AcceptedTosPp;
    }
}
