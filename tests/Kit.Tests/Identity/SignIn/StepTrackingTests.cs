/*
 * Pins the analytics counts sent for sign-in, settings and account migration.
 * RecordingTrackService collects what the two trackers send, and Last turns the newest count into
 * its counter name and a slash-separated taxonomy of up to five levels. Table-driven tests compare
 * that text with the expected one, and others check the step numbers, the method texts and the
 * running number that each reporter puts on its counts. The expected texts tell a dash from an
 * empty level, as in "login/yelmis//c/", so the two are not interchangeable.
 */
using Quorvel.Authentication;
using Quorvel.Drak.Services.Identity;
using P = Quorvel.Authentication.TrackPromptAction;
using S = Quorvel.Authentication.TrackFlowState;

namespace Kit.Tests.Identity.SignIn;

public sealed class StepTrackingTests
{
    /// <summary>
    /// A new recorder per test case, since xUnit creates the class anew, so the counts start empty.
    /// </summary>
    private readonly RecordingTrackService service = new();
    private readonly AuthenticationFlowTracking tracking;

    public StepTrackingTests()
    {
        tracking = new AuthenticationFlowTracking(service);
    }

    /// <summary>
    /// Looks at the newest count only, and the index throws when nothing has been sent.
    /// </summary>
    private (string? Counter, string Taxonomy) Last => (service.Counts[^1].Counter, SignInRig.Format(service.Counts[^1].Taxonomy));

    /// <summary>
    /// Rows hold a name, a call, the counter and the taxonomy; the calls are delegates so that they
    /// run against the tracker of the current case. The last level of a flow step is its number:
    /// Create with Success is 9 + 2 = 11, an undefined state with Cancel is -9 + 1 = -8, and an
    /// undefined action on Verify is 18 + 2 = 20. In the security challenge a missing choice is not
    /// sent as a dash: the context moves up into its place, so "submit/auth_code/x" becomes
    /// "view/x/-".
    /// </summary>
    public static TheoryData<string, Action<AuthenticationFlowTracking>, string, string> Operations => new()
    {
        { "refresh submit", t => t.FlowStep(TrackYelmisAccount.GameAccount, S.Refresh, P.Submit), "yelmis_auth", "game_account/refresh/submit/-/1" },
        { "refresh success", t => t.FlowStep(TrackYelmisAccount.GameAccount, S.Refresh, P.Success), "yelmis_auth", "game_account/refresh/success/-/2" },
        { "create with e-mail", t => t.FlowStep(AuthenticationMethod.QuorvelEmailAuthCode, S.Create, P.Success, "optin"), "yelmis_auth", "email/create/success/optin/11" },
        { "unknown state", t => t.FlowStep(AuthenticationMethod.Steam, (S)42, P.Cancel), "yelmis_auth", "steam_auth/unknown_state/cancel/-/-8" },
        { "unknown action", t => t.FlowStep(TrackYelmisAccount.UserAccount, S.Verify, (P)9), "yelmis_auth", "user_account/verify/unknown_action/-/20" },
        { "unknown account", t => t.FlowStep((TrackYelmisAccount)5, S.Logout, P.View), "yelmis_auth", "unknown_yelmis_account/logout/view/-/15" },
        { "auth code", t => t.AuthCode(TrackAuthCodeReason.UpdateEmail, P.Fail, "Invalid"), "yelmis_auth", "auth_code/email_update/fail/Invalid/-" },
        { "e-mail link", t => t.EmailLink(TrackEmailLinkReason.ManualVerification, P.View), "yelmis_auth", "email_link/manual_verification/view/-/-" },
        { "recover prompt", t => t.RecoverPrompt(new AttachConflict(new LoginCredentials(AuthenticationMethod.Line, "l", "s"), null), P.Submit, "c"), "yelmis_auth", "line/confirmation_switch_existing/submit/c/-" },
        { "challenge with a choice", t => t.SecurityChallengePrompt(P.Submit, SecurityMethodChoice.EmailAuth, "x"), "yelmis_auth", "security_challenge/todo_reason/submit/auth_code/x" },
        { "challenge without a choice", t => t.SecurityChallengePrompt(P.View, null, "x"), "yelmis_auth", "security_challenge/todo_reason/view/x/-" },
        { "captcha failure", t => t.CaptchaChallengePrompt(P.Fail, CaptchaChallengeFlowError.Network), "yelmis_auth", "captcha/-/fail/-2/-2" },
        { "captcha shown", t => t.CaptchaChallengePrompt(P.View, null), "yelmis_auth", "captcha/-/view/-/-" },
        { "sign-up shown", t => t.AuthenticationPrompt(TrackAuthenticationPromptSource.Inbox), "yelmis_auth", "signup/-/view/inbox/2" },
        { "guest sign-up", t => t.AuthenticationPrompt(TrackAuthenticationPromptSource.Ftue, null), "yelmis_auth", "signup/guest_login/submit/ftue/2" },
        { "sign-up by method", t => t.AuthenticationPrompt(TrackAuthenticationPromptSource.TitleScreen, AuthenticationMethod.SignInWithGoogle), "yelmis_auth", "signup/google_auth/submit/title_screen/2" },
        { "settings action", t => t.SettingsAction(TrackSettingsAction.FacebookDisconnect), "yelmis_update", "settings_manage/fb_disconnect/submit/-/2" },
        { "settings step", t => t.SettingsAction(TrackSettingsAction.PasswordChange, P.Fail, "e"), "yelmis_update", "settings_manage/password_change/fail/e/2" },
        { "e-mail edit", t => t.EmailEditAction(P.Resend, "a@b.c"), "yelmis_update", "email_edit/update/resend/a@b.c/2" },
        { "e-mail edit other", t => t.EmailEditAction((P)7, null), "yelmis_update", "email_edit/update/unknown_action/-/unknown_action" },
        { "e-mail updated", t => t.EmailEditVerifyAction(P.Success, null), "yelmis_update", "email_edit/email_updated/success/-/4" },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_report_is_one_count_with_its_taxonomy(string name, Action<AuthenticationFlowTracking> report, string counter, string taxonomy)
    {
        report(tracking);
        // Fails when a call sends nothing or sends two counts, before the texts are compared.
        Assert.Single(service.Counts);
        // The row's name goes into the message because a failing delegate could not be told from
        // the others.
        Assert.True((counter, taxonomy) == Last, $"{name}: {Last}");
    }

    /// <summary>
    /// States that are alternatives to one another share a base, such as Connect and
    /// ConnectFrictionless at 3. The bases lie three apart and the offsets run from 0 to 2, so
    /// numbers of different bases never meet. An undefined state starts at -9 and stays below zero
    /// with these actions.
    /// </summary>
    [Theory]
    [InlineData(S.Refresh, 0)]
    [InlineData(S.Connect, 3)]
    [InlineData(S.ConnectFrictionless, 3)]
    [InlineData(S.CreateConfirm, 6)]
    [InlineData(S.FrictionlessChoice, 6)]
    [InlineData(S.Create, 9)]
    [InlineData(S.RecoverWithCredentials, 12)]
    [InlineData(S.AccountRecovery, 12)]
    [InlineData(S.Logout, 15)]
    [InlineData(S.Verify, 18)]
    [InlineData((S)(-1), -9)]
    public void A_steps_number_is_its_states_base_plus_its_actions_offset(S state, int stateBase)
    {
        // The expected list follows the order of the actions below: View adds 0, Cancel and Submit
        // add 1, Success, Fail and Resend add 2. For Create that gives 9, 10, 10, 11, 11, 11.
        Assert.Equal(
            [stateBase, stateBase + 1, stateBase + 1, stateBase + 2, stateBase + 2, stateBase + 2],
            new[] { P.View, P.Cancel, P.Submit, P.Success, P.Fail, P.Resend }.Select(a => AuthenticationFlowTracking.FlowStepNumber(state, a)));
    }

    [Fact]
    public void Method_texts_group_the_e_mail_and_google_methods()
    {
        // Four methods report as "email" and two as "google_auth", while the two Apple methods
        // keep separate texts. A number outside the enum gives "unknown_auth" instead of an
        // exception.
        var expected = new Dictionary<AuthenticationMethod, string>
        {
            [AuthenticationMethod.QuorvelSso] = "sso",
            [AuthenticationMethod.QuorvelEmailUnverified] = "email",
            [AuthenticationMethod.QuorvelEmailAuthCode] = "email",
            [AuthenticationMethod.QuorvelEmailPassword] = "email",
            [AuthenticationMethod.QuorvelPhone] = "phone",
            [AuthenticationMethod.Facebook] = "facebook_auth",
            [AuthenticationMethod.AppleGameCenter] = "apple_auth",
            [AuthenticationMethod.GooglePlayGames] = "google_auth",
            [AuthenticationMethod.LegacyAnon] = "draft5_anon",
            [AuthenticationMethod.SignInWithApple] = "siwa_auth",
            [AuthenticationMethod.SignInWithGoogle] = "google_auth",
            [AuthenticationMethod.Line] = "line",
            [AuthenticationMethod.WebSession] = "web_session",
            [AuthenticationMethod.LinkingSession] = "linking_session",
            [AuthenticationMethod.Steam] = "steam_auth",
            [AuthenticationMethod.EmailToken] = "email",
            [AuthenticationMethod.SNUID] = "snuid",
            [(AuthenticationMethod)77] = "unknown_auth",
        };
        foreach ((var method, var text) in expected)
        {
            tracking.FlowStep(method, S.Connect, P.View);
            // The slash closes the first level, so a longer text that merely begins with the
            // expected one does not pass.
            Assert.StartsWith(text + "/", Last.Taxonomy, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The value of a count is a running number, not an amount. One sequence covers the different
    /// kinds of report, across both the "yelmis_auth" and the "yelmis_update" counter.
    /// </summary>
    [Fact]
    public void The_step_counter_counts_every_report_of_the_reporter_from_one_and_survives_dispose()
    {
        tracking.AuthCode(TrackAuthCodeReason.LoginExisting, P.View);
        tracking.FlowStep(TrackYelmisAccount.GameAccount, S.Create, P.Submit);
        tracking.EmailEditAction(P.View, null);
        // Placed between the third and fourth report: disposing neither stops the reporter nor
        // sets its number back.
        tracking.Dispose();
        tracking.SettingsAction(TrackSettingsAction.Logout);
        Assert.Equal([1L, 2L, 3L, 4L], service.Counts.Select(c => c.Value));

        // The same service with a new reporter starts at 1 again, so the number belongs to the
        // reporter and not to the service.
        var other = new AuthenticationFlowTracking(service);
        other.EmailLink(TrackEmailLinkReason.OptionalVerification, P.View);
        Assert.Equal(1L, service.Counts[^1].Value);
    }

    [Fact]
    public void A_recover_prompt_without_a_conflict_sends_nothing_and_a_reporter_without_service_still_counts()
    {
        // With no conflict there is no sign-in method to name in the first level, so the call
        // returns without a count.
        tracking.RecoverPrompt(null, P.View);
        Assert.Empty(service.Counts);

        // A null service is allowed: the two reports have nowhere to go, and the calls pass by not
        // throwing.
        var silent = new AuthenticationFlowTracking(null);
        silent.FlowStep(TrackYelmisAccount.GameAccount, S.Refresh, P.Submit);
        silent.FlowStep(TrackYelmisAccount.GameAccount, S.Refresh, P.Success);
    }

    /// <summary>
    /// The step number depends on the state and, within Migrate, on the info: Initiate 2, Fail and
    /// Success 3, Fallback 4. Rollback gives 5, and -3 stands where no number fits, as for Migrate
    /// without info or for undefined values. None becomes an empty text, whereas an undefined value
    /// gets an "unknown" text of its own.
    /// </summary>
    [Theory]
    [InlineData(TrackMigrateState.Assign, TrackMigrateInfo.Fail, TrackMigrateSource.Anon, "assign/fail/anon/c/1")]
    [InlineData(TrackMigrateState.Login, TrackMigrateInfo.Draft5, TrackMigrateSource.Fb, "login/draft_5/fb/c/1")]
    [InlineData(TrackMigrateState.Login, TrackMigrateInfo.Yelmis, TrackMigrateSource.None, "login/yelmis//c/")]
    [InlineData(TrackMigrateState.Login, TrackMigrateInfo.Success, TrackMigrateSource.Install, "login/success/new_install/c/-3")]
    [InlineData(TrackMigrateState.Migrate, TrackMigrateInfo.Initiate, TrackMigrateSource.Anon, "migrate/initiate/anon/c/2")]
    [InlineData(TrackMigrateState.Migrate, TrackMigrateInfo.Fail, TrackMigrateSource.Anon, "migrate/fail/anon/c/3")]
    [InlineData(TrackMigrateState.Migrate, TrackMigrateInfo.Fallback, TrackMigrateSource.Anon, "migrate/fall_back/anon/c/4")]
    [InlineData(TrackMigrateState.Migrate, TrackMigrateInfo.Success, TrackMigrateSource.Anon, "migrate/success/anon/c/3")]
    [InlineData(TrackMigrateState.Migrate, TrackMigrateInfo.None, TrackMigrateSource.Anon, "migrate//anon/c/-3")]
    [InlineData(TrackMigrateState.Rollback, TrackMigrateInfo.None, TrackMigrateSource.Anon, "roll_back//anon/c/5")]
    [InlineData((TrackMigrateState)9, (TrackMigrateInfo)9, (TrackMigrateSource)9, "unknown_migrate_state_choice/unknown_migrate_info_choice/unknown_migrate_source_choice/c/-3")]
    public void Migration_steps_carry_their_texts_and_step_number(TrackMigrateState state, TrackMigrateInfo info, TrackMigrateSource source, string taxonomy)
    {
        // The context "c" is passed through unchanged as the fourth level, between the source and
        // the step number.
        new MigrationFlowTracking(service).MigrationStep(state, info, source, "c");
        Assert.Equal(("yelmis_migration", taxonomy), Last);
    }

    /// <summary>
    /// This overload takes an action instead of a state, and the first two levels are fixed.
    /// Success and Fail are two outcomes of the same step and share number 3; the null context
    /// shows as a dash.
    /// </summary>
    [Theory]
    [InlineData(TrackMigrateAction.View, "view/-/1")]
    [InlineData(TrackMigrateAction.Click, "click/-/2")]
    [InlineData(TrackMigrateAction.Success, "success/-/3")]
    [InlineData(TrackMigrateAction.Fail, "fail/-/3")]
    [InlineData((TrackMigrateAction)8, "unknown_migrate_action_choice/-/-3")]
    public void Migration_reconnect_steps_are_facebook_reconnects(TrackMigrateAction action, string rest)
    {
        new MigrationFlowTracking(service).MigrationStep(action, null);
        Assert.Equal(("yelmis_migration", "facebook_auth/reconnect/" + rest), Last);
    }

    /// <summary>
    /// No answer has its own text, so a player who made no choice is not counted among those who
    /// opted out.
    /// </summary>
    [Theory]
    [InlineData(true, "optin")]
    [InlineData(false, "optout")]
    [InlineData(null, "na")]
    public void The_opt_in_context_text(bool? optIn, string text) => Assert.Equal(text, AuthenticationFlowTrackingUtils.OptInDecisionContext(optIn));
}
