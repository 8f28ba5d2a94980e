/*
 * Checks the personal-data flow from the status request to the popup, the PIN, the portal links
 * and the deletion of local data. The request tests build a rig whose status service talks to a
 * local fake server; Check starts a request, steps the host until the completion event is heard,
 * and then counts what reached the fake. The popup and portal tests skip the server: they set the
 * status or the PIN result on the rig directly. The runner behind the requests is shared by the
 * process, so it is emptied before and after a test.
 */
using Game.Tests.Operations.Support;
using Game.Tests.Play;
using Quorvel.Core.Tasks;
using Quorvel.Drak.Services.Compliance;
using ServiceFake;
using ServiceFake.UserData;
using Tavrin.Operations.GDPR;
using Tavrin.UI.Settings;
using Tavrin.Utilities;
using CompliancePopupHandler = UI.CompliancePopupHandler;

namespace Game.Tests.Operations;

/// <summary>
/// Personal-data requests: the status request against the fake's user-data route, the nested reply, the status
/// popups, the PIN and the portal, and the wipe of local data. The requests run on the kit's one runner, so
/// these run alone.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public sealed class DataRequestTests : BoardScope, IDisposable
{
    private const string Path = "/" + GdprStatusService.Path;
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the server's request log
    /// starts empty and the counts below need no offset.
    /// </summary>
    private readonly FakeServer fake = FakeServer.Start();
    private readonly FakeUserDataService userData;

    public DataRequestTests()
    {
        // Work left on the shared runner by an earlier test would otherwise run on during this
        // one.
        EngineTaskUtil.Cleanup();
        userData = FakeUserDataService.AddTo(fake);
    }

    void IDisposable.Dispose()
    {
        // The runner is emptied before the server goes, so no request is left running against a
        // closed address.
        EngineTaskUtil.Cleanup();
        fake.Dispose();
    }

    [Fact]
    public void The_status_request_posts_the_app_the_two_attributes_and_the_player_id_as_text_in_that_order()
    {
        var (rig, client) = Rig();
        using (client)
        {
            Check(rig);

            var sent = Assert.Single(fake.RequestsTo("POST", Path));
            // The raw text is compared, not parsed JSON, so a change in property order or a player
            // id sent as a number fails the test.
            Assert.Equal(
                "{\"appIds\":[\"tavrin-test\"],\"userAttrs\":[\"gdpr_request_status.compliance_type\",\"gdpr_request_status.status\"],\"yelmids\":[\"4242\"]}",
                sent.BodyText);
        }
    }

    /// <summary>
    /// Matching is case-sensitive: "suspend" is known, while "Suspend" falls to None just as the
    /// unknown "closed" does. A null type is expected to come out as an empty string.
    /// </summary>
    [Theory]
    [InlineData("pending_delete", null, GdprStatus.PendingDelete, "")]
    [InlineData("delete", "COPPA", GdprStatus.Delete, "COPPA")]
    [InlineData("suspend", "GDPR", GdprStatus.Suspend, "GDPR")]
    [InlineData("Suspend", null, GdprStatus.None, "")]
    [InlineData("closed", null, GdprStatus.None, "")]
    public void The_status_is_read_from_the_reply_nested_by_player_then_app(string status, string? type, GdprStatus expected, string complianceType)
    {
        userData.Request(4242, UserDataClient.AppId, status, type);
        var (rig, client) = Rig();
        using (client)
        {
            Check(rig);

            Assert.Equal((expected, complianceType), (rig.Gdpr.Status, rig.Gdpr.ComplianceType));
        }
    }

    /// <summary>
    /// The rows fail at successive depths: wrong player key, wrong app key, absent status, status
    /// of the wrong type, and an array where an object belongs. The last four spoil the whole body,
    /// the HTTP result or the connection.
    /// </summary>
    public static TheoryData<string, FakeReply> BadReplies => new()
    {
        { "another player only", FakeReply.Json(200, "{\"7\":{\"tavrin-test\":{\"gdpr_request_status.status\":\"delete\"}}}") },
        { "another app only", FakeReply.Json(200, "{\"4242\":{\"other\":{\"gdpr_request_status.status\":\"delete\"}}}") },
        { "no status", FakeReply.Json(200, "{\"4242\":{\"tavrin-test\":{\"gdpr_request_status.compliance_type\":\"COPPA\"}}}") },
        { "a status that is no text", FakeReply.Json(200, "{\"4242\":{\"tavrin-test\":{\"gdpr_request_status.status\":3}}}") },
        { "a level that is no object", FakeReply.Json(200, "{\"4242\":[\"delete\"]}") },
        { "not an object", FakeReply.NonObject() },
        { "broken JSON", FakeReply.InvalidJson() },
        { "a server error", FakeReply.Json(500, "{\"error\":\"down\"}") },
        { "a reset connection", FakeReply.Reset() },
    };

    [Theory]
    [MemberData(nameof(BadReplies))]
    public void Any_failure_of_the_request_or_the_reply_is_no_request_and_still_announced(string kind, FakeReply reply)
    {
        // The kind only labels the row; using it here keeps the parameter from being unused.
        Assert.NotEmpty(kind);
        fake.Script("POST", Path, reply);
        var (rig, client) = Rig();
        using (client)
        {
            // Starting from Suspend shows that the failed check itself sets None; a status merely
            // left at its default would prove nothing.
            rig.Gdpr.Status = GdprStatus.Suspend;
            var announced = new BusLog(MostrelMessengerEvents.GDPRStatusCompleted);

            Check(rig);

            Assert.Equal((GdprStatus.None, ""), (rig.Gdpr.Status, rig.Gdpr.ComplianceType));
            // One announcement is expected even for the reset connection, where the web client may
            // send the request more than once.
            Assert.Equal(1, announced.Count(MostrelMessengerEvents.GDPRStatusCompleted));
        }
    }

    [Fact]
    public void Without_a_connection_the_status_is_none_and_announced()
    {
        var rig = new ConsentRig();
        using var client = new UserDataClient(fake);
        var refused = new Quorvel.Drak.Services.Common.ServicesSettings.Builder
        {
            QuorvelAppId = UserDataClient.AppId,
            QuorvelServiceUrl = FakeServer.RefusedUrl("/"),
            ThreadDispatcher = client.Dispatcher,
        }.Build();
        // Shares the web client and dispatcher of the working client but takes its address from
        // the refusing settings, so the connection itself fails.
        using var offline = new Quorvel.Drak.Services.Common.ServiceClient(client.WebClient, refused, new Quorvel.Core.Platform.DeviceInfoDefault());
        rig.Gdpr.StatusServiceFactory = () => new GdprStatusService(UserDataClient.AppId, offline, () => ConsentRig.Player);
        var announced = new BusLog(MostrelMessengerEvents.GDPRStatusCompleted);

        rig.Login();
        // Waits directly instead of through Check, which demands at least one request at the fake;
        // here none can arrive there.
        UserDataClient.StepUntil(rig.Board.Host, () => announced.Heard.Count > 0);

        Assert.Equal(GdprStatus.None, rig.Gdpr.Status);
    }

    [Fact]
    public void A_status_check_after_every_login_and_resume_reopens_its_popup_while_the_state_lasts_but_never_twice_at_once()
    {
        // The request stays registered on the fake, so every check in this test gets the same
        // pending_delete answer.
        userData.Request(4242, UserDataClient.AppId, "pending_delete");
        var (rig, client) = Rig();
        using (client)
        {
            Check(rig);
            rig.Board.Settle(1);
            var popup = Assert.Single(Shown<GdprPendingPopup>(rig));

            // Pausing and resuming has to start the second check by itself. The first popup is
            // still open then, so its answer must not add another.
            rig.Board.Host.Pause(true);
            rig.Board.Host.Pause(false);
            UserDataClient.StepUntil(rig.Board.Host, () => fake.RequestsTo("POST", Path).Count == 2);
            rig.Board.Settle(1);
            Assert.Single(Shown<GdprPendingPopup>(rig));

            // Once the popup is closed, the next check with the same status must open it again.
            popup.GetBehaviour<PopupDisplayHandler>()!.OnClose();
            rig.Board.Settle(1);
            Check(rig, requests: 3);
            rig.Board.Settle(1);
            Assert.Single(Shown<GdprPendingPopup>(rig));
        }
    }

    /// <summary>
    /// For Delete the compliance type picks the popup: COPPA has its own. The last row shows that a
    /// type without a status opens nothing.
    /// </summary>
    [Theory]
    [InlineData(GdprStatus.Suspend, "", typeof(GdprSuspendedPopup))]
    [InlineData(GdprStatus.PendingDelete, "", typeof(GdprPendingPopup))]
    [InlineData(GdprStatus.Delete, "COPPA", typeof(CoppaDeletedPopup))]
    [InlineData(GdprStatus.Delete, "GDPR", typeof(GdprDeletedPopup))]
    [InlineData(GdprStatus.None, "COPPA", null)]
    public void Each_announced_status_opens_its_one_popup_through_the_compliance_handler_alone(GdprStatus status, string type, Type? popup)
    {
        var rig = new ConsentRig();
        // The status is set by hand and only the event is broadcast, so the test covers the step
        // from event to popup without a request.
        rig.Gdpr.Status = status;
        rig.Gdpr.ComplianceType = type;

        MostrelMessenger.Broadcast(MostrelMessengerEvents.GDPRStatusCompleted);
        rig.Board.Settle(1);

        var handler = rig.Startup.Compliance!;
        var opened = handler.Owner.Children.Where(c => c.ActiveSelf).ToList();
        var settings = rig.Screen.Canvas.Owner.GetBehaviourInDescendants<SettingsActions>(includeInactive: true)!;
        // Looks for active popup instances, known by "(Clone)" in their names, under the settings
        // as well: a second listener there would show the player the same notice twice.
        Assert.DoesNotContain(settings.Owner.Children, c => c.Name.Contains("(Clone)", StringComparison.Ordinal) && c.ActiveSelf);
        if (popup is null)
        {
            Assert.Empty(opened);
            return;
        }

        var shown = Assert.Single(opened);
        // Compares the exact type, so a popup derived from the expected one doesn't count.
        Assert.Contains(shown.Behaviours, b => b.GetType() == popup);
    }

    [Fact]
    public async Task The_portal_opens_with_the_player_and_a_fetched_PIN_and_a_PIN_failure_is_counted_logged_announced_and_opens_nothing()
    {
        var rig = new ConsentRig();
        rig.Pins.Pin = "314159";
        var failures = new BusLog(MostrelMessengerEvents.GDPRPinFail);

        await rig.Gdpr.OpenPersonalDataRequestUrl();
        await rig.Gdpr.OpenCCPAUrl();
        // From here the PIN fails in two ways: first with error data returned by the service, then
        // with a thrown exception. OpenStatusUrl must complete without throwing, while GeneratePin
        // passes the failure to its caller.
        rig.Pins.Pin = null;
        rig.Pins.Error = new ComplianceErrorData(403, ComplianceServiceErrorCategory.PlayerDeleted, "The player was deleted.", null);
        await rig.Gdpr.OpenStatusUrl();
        rig.Pins.Error = null;
        rig.Pins.Throws = new InvalidOperationException("no session");
        await Assert.ThrowsAnyAsync<Exception>(() => rig.Gdpr.GeneratePin());

        var portal = rig.Gdpr.PortalUrl + "/portal/#/app/" + rig.Gdpr.AppId + "/player/4242";
        // Two links for three attempts: the failed OpenStatusUrl must add none, not even one
        // without a PIN.
        Assert.Equal([portal + "?playerPin=314159", portal + "/ccpa?playerPin=314159"], rig.Screen.Links.Opened);
        Assert.Equal(2, failures.Count(MostrelMessengerEvents.GDPRPinFail));
        // The message comes from the error data in the first case and from the exception in the
        // second.
        Assert.Equal(
        [
            "track errors: gdpr/GetGdprPinOperation/requestDidFailWithError/The player was deleted./-",
            "track errors: gdpr/GetGdprPinOperation/requestDidFailWithError/no session/-",
        ], rig.Counts.Where(c => c.Contains("gdpr", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("http://privacy.example.com")]
    [InlineData("privacy.example.com")]
    [InlineData("")]
    public async Task The_PIN_goes_to_no_portal_that_is_not_an_https_address(string portal)
    {
        var rig = new ConsentRig();
        // A PIN is ready, so an empty link list can only be due to the portal address.
        rig.Pins.Pin = "314159";
        rig.Gdpr.PortalUrl = portal;

        await rig.Gdpr.OpenPersonalDataRequestUrl();

        Assert.Empty(rig.Screen.Links.Opened);
        // The refusal may be logged, but the PIN must not appear in the logged text.
        Assert.DoesNotContain(rig.Board.EngineProblems, p => p.Contains("314159", StringComparison.Ordinal));
    }

    [Fact]
    public void Deleting_the_data_wipes_the_store_signs_in_anew_and_the_running_game_writes_none_of_the_old_values_back()
    {
        var rig = new ConsentRig();
        // Starting a game accepts the terms, so the wipe has an acceptance to remove.
        MostrelMessenger.Broadcast(MostrelMessengerEvents.NewGameClicked);
        rig.Board.Settle(1);
        var store = rig.Store;
        store.SetInt(MostrelPreferencesKeys.GameWonAmountStat, 12);
        rig.Board.Settings.UpdateSetting(Tavrin.Settings.Setting.SmallCards, true);
        rig.Board.Daily.RecordNewMonthId(202603);
        // 98765 and 4321 are easy to find in the saved text. They are saved and looked up before
        // the wipe, so that their absence afterwards means something.
        rig.Board.Daily.GameWon(202603, 5, new Tavrin.Board.Score.CurrentGameScore(98765, 4321, 77));
        rig.Board.Daily.SaveProgress();
        Assert.Contains("4321", store.GetString(MostrelPreferencesKeys.DailyChallengeMonthlyProgress), StringComparison.Ordinal);
        Assert.True(store.HasKey(MostrelPreferencesKeys.DailyChallengeMonthlyProgress));
        // Remembers how many calls were made so far; skipping that many later leaves just the ones
        // that the deletion caused.
        var logins = rig.Packages.Flow.Calls.Count;

        rig.Gdpr.DeleteUserData();
        rig.Board.Settle(1);

        Assert.False(store.HasKey(MostrelPreferencesKeys.GameWonAmountStat));
        Assert.False(store.HasKey(MostrelPreferencesKeys.AcceptedTosPP));
        // From here the objects in memory are checked, not the store. Values left in them would
        // return to the store with the next save.
        Assert.False(rig.Board.Settings.GetSetting(Tavrin.Settings.Setting.SmallCards));
        Assert.Null(rig.Board.Daily.MonthlyProgressKeeper.CurrentMonth);
        Assert.False(rig.Terms.AcceptedTosPp);
        Assert.Equal(["login"], rig.Packages.Flow.Calls.Skip(logins));

        // What the game saves next holds nothing of before.
        rig.Board.Settings.UpdateSetting(Tavrin.Settings.Setting.VolumeOff, true);
        rig.Board.Daily.RecordNewMonthId(202604);
        rig.Board.Daily.SaveProgress();
        // VolumeOff is the one setting switched on since the wipe, and the text holds a single 1;
        // SmallCards, on before the wipe, must not come back.
        Assert.Equal("00010", store.GetString(MostrelPreferencesKeys.Settings));
        Assert.DoesNotContain("4321", store.GetString(MostrelPreferencesKeys.DailyChallengeMonthlyProgress), StringComparison.Ordinal);
        Assert.DoesNotContain("98765", store.GetString(MostrelPreferencesKeys.DailyChallengeMonthlyProgress), StringComparison.Ordinal);
        // The wiped acceptance can be given again in the same run: starting a game stores the flag
        // anew.
        MostrelMessenger.Broadcast(MostrelMessengerEvents.NewGameClicked);
        Assert.Equal(1, store.GetInt(MostrelPreferencesKeys.AcceptedTosPP));
    }

    /// <summary>
    /// Hands the client to the caller, who disposes it. The factory is replaced before any login,
    /// so the first status check already goes to the fake.
    /// </summary>
    private (ConsentRig Rig, UserDataClient Client) Rig()
    {
        var rig = new ConsentRig();
        var client = new UserDataClient(fake);
        rig.Gdpr.StatusServiceFactory = () => new GdprStatusService(UserDataClient.AppId, client.Client, () => ConsentRig.Player);
        return (rig, client);
    }

    /// <summary>
    /// The count is the total expected at the fake so far, not the number to send: 1 checks through
    /// a login, anything else asks for the status directly. With 3, between 3 and 6 requests pass.
    /// </summary>
    private void Check(ConsentRig rig, int requests = 1)
    {
        // The log has to listen before the request starts, or it could miss the announcement that
        // the loop waits for.
        var announced = new BusLog(MostrelMessengerEvents.GDPRStatusCompleted);
        if (requests == 1) rig.Login();
        else rig.Gdpr.CheckStatus();
        UserDataClient.StepUntil(rig.Board.Host, () => announced.Heard.Count > 0);
        // A reset connection is tried again at once by the web client.
        Assert.InRange(fake.RequestsTo("POST", Path).Count, requests, requests + 3);
    }

    /// <summary>
    /// Counts active popups only, so one that was closed but still hangs under the handler is left
    /// out.
    /// </summary>
    private static List<T> Shown<T>(ConsentRig rig)
        where T : Platform.Scenes.Behaviour =>
        rig.Startup.Compliance!.Owner.Children.Select(c => c.GetBehaviour<T>()).OfType<T>().Where(b => b.Owner.ActiveSelf).ToList();
}
