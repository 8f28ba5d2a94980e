/*
 * Covers the path from the legal row in the settings to the legal screen, its links, the CCPA
 * choice and the popup for a personal data request. The row and the screen compare the announced
 * terms versions with the ones stored at the last click, so opening a document changes both. Links
 * and follow-up popups wait until the legal screen has faded, so the tests tap, check that nothing
 * has happened yet, and then let scene time pass. Opened addresses are recorded by the rig's link
 * opener and tracking calls by OperationsRecord, which is cleared just before the tap under test.
 */
using Game.Tests.Operations.Support;
using Tavrin.Operations;
using Tavrin.Operations.GDPR;
using Tavrin.UI.Settings;
using Tavrin.Utilities;

namespace Game.Tests.Screens.Settings;

/// <summary>The legal row and screen: the badges of an optional terms update, links opened after the fade, the CCPA row, the data request.</summary>
public sealed class LegalTests : ScreenScope
{
    /// <summary>
    /// The badge shows if either stored version is below the announced one: with 3 and 2 announced,
    /// a stored 3 and 1 still shows it. Higher stored versions, such as 5 and 5, count as opened.
    /// </summary>
    [Theory]
    [InlineData(false, 3, 2, 0, 0, false)]
    [InlineData(true, 3, 2, 2, 2, true)]
    [InlineData(true, 3, 2, 3, 1, true)]
    [InlineData(true, 3, 2, 3, 2, false)]
    [InlineData(true, 3, 2, 5, 5, false)]
    public void The_legal_row_shows_its_badge_while_an_announced_version_was_not_opened(bool announced, int tos, int pp, int tosClicked, int ppClicked, bool shown)
    {
        var rig = new SettingsRig();
        rig.Board.Store.SetInt(MostrelPreferencesKeys.TosPpOptionalTosClicked, tosClicked);
        rig.Board.Store.SetInt(MostrelPreferencesKeys.TosPpOptionalPpClicked, ppClicked);
        // Announced before the settings open, so the list is built with the versions already
        // known.
        if (announced) RemoteAnswer.Announce(rig.Board, RemoteAnswer.OptionalTerms(tos, pp));
        rig.Open();
        rig.List.MyScroller!.ReloadData(1);
        rig.Board.Host.Step();

        var legal = rig.View<ActionCellView>(SettingItemType.Legal);
        Assert.Equal(shown, legal.IsBadgeShown);
        Assert.Equal(shown, legal._accessory!.ActiveSelf);
    }

    [Fact]
    public void Opening_both_documents_from_the_legal_screen_takes_the_row_badge_away_and_their_badges_stay_hidden_next_time()
    {
        var rig = new SettingsRig();
        RemoteAnswer.Announce(rig.Board, RemoteAnswer.OptionalTerms(3, 2));
        rig.Open();
        rig.List.MyScroller!.ReloadData(1);
        rig.Board.Host.Step();
        // This one cell is kept through the whole test and the list is not reloaded again, so its
        // badge has to change in place.
        var row = rig.View<ActionCellView>(SettingItemType.Legal);
        Assert.True(row.IsBadgeShown);

        var legal = OpenLegal(rig);
        Assert.True(legal._tosAccessory!.ActiveSelf);
        Assert.True(legal._ppAccessory!.ActiveSelf);
        rig.Tap(legal._tosButton!);
        rig.Board.Settle(1);
        // Only the terms were opened; the privacy policy is still behind, so the row keeps its
        // badge.
        Assert.True(row.IsBadgeShown);
        legal = OpenLegal(rig);
        Assert.False(legal._tosAccessory!.ActiveSelf);
        rig.Tap(legal._ppButton!);
        rig.Board.Settle(1);

        Assert.Equal(3, rig.Board.Store.GetInt(MostrelPreferencesKeys.TosPpOptionalTosClicked, 0));
        Assert.Equal(2, rig.Board.Store.GetInt(MostrelPreferencesKeys.TosPpOptionalPpClicked, 0));
        Assert.False(row.IsBadgeShown);
        Assert.False(row._accessory!.ActiveSelf);
        legal = OpenLegal(rig);
        Assert.False(legal._tosAccessory!.ActiveSelf);
        Assert.False(legal._ppAccessory!.ActiveSelf);
    }

    [Fact]
    public void A_link_opens_only_after_the_screen_faded_out_and_without_an_update_it_stores_version_0()
    {
        var rig = new SettingsRig();
        // An older click on version 7 is stored and no update is announced, so the tap has to
        // overwrite 7 with 0.
        rig.Board.Store.SetInt(MostrelPreferencesKeys.TosPpOptionalTosClicked, 7);
        var legal = OpenLegal(rig);
        Assert.Equal(["Legal", "Terms of Service", "Privacy Policy", "Personal data request"],
            new[] { legal._titleText, legal._tosText, legal._ppText, legal._pdrText }.Select(l => l!.Text));
        Tavrin.Operations.OperationsRecord.Clear();

        rig.Tap(legal._tosButton!);
        Assert.Empty(rig.Screen.Links.Opened);
        // The fallback of -1 tells a stored 0 from a missing key. The version is written on the
        // tap, before the link opens.
        Assert.Equal(0, rig.Board.Store.GetInt(MostrelPreferencesKeys.TosPpOptionalTosClicked, -1));
        // Together the two waits place the opening between 0.1 and 0.3 seconds after the tap.
        rig.Board.Settle(0.1);
        Assert.Empty(rig.Screen.Links.Opened);
        rig.Board.Settle(0.2);

        Assert.Equal([TosPpManager.DefaultTosUrl], rig.Screen.Links.Opened);
        Assert.Equal(["track settings: menu/tos/-/-/click"], Tavrin.Operations.OperationsRecord.Calls);
        // The screen is destroyed once it has faded, so the second link needs a newly opened one.
        Assert.True(legal.IsDestroyed);

        legal = OpenLegal(rig);
        rig.Tap(legal._ppButton!);
        rig.Board.Settle(1);
        Assert.Equal([TosPpManager.DefaultTosUrl, TosPpManager.DefaultPpUrl], rig.Screen.Links.Opened);
    }

    /// <summary>
    /// The text offers the opposite of the current state: a player who has opted out is offered to
    /// allow the sale, the other two to forbid it.
    /// </summary>
    [Theory]
    [InlineData(CCPAStatus.CCPANone, false, null)]
    [InlineData(CCPAStatus.CCPAInCaNoStatus, true, "Do not sell my personal information")]
    [InlineData(CCPAStatus.CCPAOptedIn, true, "Do not sell my personal information")]
    [InlineData(CCPAStatus.CCPAOptedOut, true, "Allow the sale of my personal information")]
    public void The_CCPA_row_shows_outside_the_none_status_with_the_choice_the_player_can_make(CCPAStatus status, bool shown, string? text)
    {
        var rig = new SettingsRig();
        EOSManager.MainManager!.CCPAHelper.Save(Variant(status));

        var legal = OpenLegal(rig);

        Assert.Equal(shown, legal.ccpaContainer!.ActiveSelf);
        // With the none status the row is hidden and its text does not matter.
        if (text is not null) Assert.Equal(text, legal._ccpaText!.Text);
    }

    [Fact]
    public void A_CCPA_status_change_while_the_legal_screen_is_open_updates_its_row()
    {
        var rig = new SettingsRig();
        var legal = OpenLegal(rig);
        Assert.False(legal.ccpaContainer!.ActiveSelf);

        EOSManager.MainManager!.CCPAHelper.Save("OptedOut");

        // No step runs between saving and this check, so the open screen has to react to the
        // change at once.
        Assert.True(legal.ccpaContainer.ActiveSelf);
        Assert.Equal("Allow the sale of my personal information", legal._ccpaText!.Text);
    }

    [Fact]
    public void The_data_request_row_opens_the_request_popup_after_the_fade_with_the_player_id_and_a_fetched_PIN()
    {
        var rig = new SettingsRig();
        // The player id and the PIN come from replaceable functions, set before the popup is made
        // because it shows both.
        GDPRManager.Instance!.PlayerId = () => "987";
        GDPRManager.Instance.PinCache = () => ScriptedPinCache.With("4711");
        var legal = OpenLegal(rig);
        Tavrin.Operations.OperationsRecord.Clear();

        rig.Tap(legal._pdrButton!);
        Assert.Empty(rig.Made<PdrPopup>());
        rig.Board.Settle(1);

        var pdr = Assert.Single(rig.Made<PdrPopup>());
        Assert.Equal(["track data_request: dialog/link/-/-/click"], Tavrin.Operations.OperationsRecord.Calls);
        Assert.Equal("<b>Quorvel ID:</b> 987", pdr._playerText!.Text);
        Assert.Equal("<b>PIN:</b> 4711", pdr._pinText!.Text);
        Assert.Equal(["Personal data request", "Personal data request", "Customer service", "Cancel"],
            new[] { pdr._titleText, pdr._pdrButtonText, pdr._csButtonText, pdr._cancelButtonText }.Select(l => l!.Text));

        rig.Tap(pdr._pdrButton!);
        // The link joins portal, app id, player id and PIN, and opens on the tap without any time
        // passing, unlike the links of the legal screen.
        Assert.Equal([GDPRManager.Instance.PortalUrl + "/portal/#/app/" + GDPRManager.Instance.AppId + "/player/987?playerPin=4711"], rig.Screen.Links.Opened);
        rig.Tap(pdr._csButton!);
        // The popup stays usable after the first link; the last recorded address belongs to the
        // second button.
        Assert.Equal(GDPRManager.DefaultCustomerSupportUrl, rig.Screen.Links.Opened[^1]);
    }

    [Fact]
    public void A_PIN_that_cannot_be_had_leaves_its_line_and_the_announced_failure_opens_the_error_alert()
    {
        var rig = new SettingsRig();
        // Unlike the test above, this one supplies no PIN. Listening starts before the popup
        // opens, and the failure must be announced exactly once.
        var failures = SettingsRig.Listen(MostrelMessengerEvents.GDPRPinFail);

        rig.Actions.OnPdrAction();
        rig.Board.Settle(1);

        var pdr = Assert.Single(rig.Made<PdrPopup>());
        // The popup still opens; its PIN line is left empty, without even the label.
        Assert.Equal(string.Empty, pdr._pinText!.Text);
        Assert.Equal(1, failures.Count(MostrelMessengerEvents.GDPRPinFail));
        var alert = rig.Alert();
        Assert.Equal(["Error", "Your PIN could not be fetched. Please try again later."], new[] { alert._titleText!.Text, alert._descriptionText!.Text });
        Assert.False(alert._submitButton!.Owner.ActiveSelf);
        Assert.True(alert._cancelButton!.Owner.ActiveSelf);
        Assert.Equal("OK", alert._cancelButtonText!.Text);

        // The data request's own link stays shut without a PIN.
        rig.Tap(pdr._pdrButton!);
        Assert.Empty(rig.Screen.Links.Opened);
    }

    [Fact]
    public async Task The_PIN_goes_to_no_portal_that_is_not_https()
    {
        var rig = new SettingsRig();
        var manager = GDPRManager.Instance!;
        // A PIN is at hand, so a missing one is not what keeps the link shut; the portal's address
        // is plain http.
        manager.PinCache = () => ScriptedPinCache.With("4711");
        manager.PortalUrl = "http://portal.example.com/";

        await manager.OpenPersonalDataRequestUrl();

        Assert.Empty(rig.Screen.Links.Opened);
    }

    /// <summary>
    /// Gives the text that Save takes for each status; null stands for the none status.
    /// </summary>
    private static string? Variant(CCPAStatus status) => status switch
    {
        CCPAStatus.CCPAInCaNoStatus => "InCaNoStatus",
        CCPAStatus.CCPAOptedIn => "OptedIn",
        CCPAStatus.CCPAOptedOut => "OptedOut",
        _ => null,
    };

    /// <summary>
    /// The action returns the new screen at once. The second of settling lets it finish appearing
    /// before a test taps it.
    /// </summary>
    private static LegalPopup OpenLegal(SettingsRig rig)
    {
        var legal = rig.Actions.OnLegalAction()!;
        rig.Board.Settle(1);
        return legal;
    }
}
