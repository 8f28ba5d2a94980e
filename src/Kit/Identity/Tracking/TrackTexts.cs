/*
 * Maps each enumeration value to the fixed text that AuthenticationFlowTracking and
 * MigrationFlowTracking put in a taxonomy. The overload is picked by the argument's type, so equal
 * numbers from different enumerations do not mix. The texts are written out because many differ
 * from the member names, and renaming a member leaves its text alone. A member added without an
 * arm still compiles and is reported with the overload's fallback text. Changing a text makes
 * later counts carry another name than earlier ones.
 */
using Quorvel.Drak.Services.Identity;

namespace Quorvel.Authentication;

/// <summary>The texts the step reports send for each value; a value outside its enumeration has its own text.</summary>
internal static class TrackTexts
{
    /// <summary>
    /// Keeps apart the actions that FlowStepNumber merges: Cancel and Submit share an offset but
    /// not a text.
    /// </summary>
    internal static string Of(TrackPromptAction value) => value switch
    {
        TrackPromptAction.View => "view",
        TrackPromptAction.Cancel => "cancel",
        TrackPromptAction.Submit => "submit",
        TrackPromptAction.Success => "success",
        TrackPromptAction.Fail => "fail",
        TrackPromptAction.Resend => "resend",
        _ => "unknown_action",
    };

    /// <summary>
    /// Also separates states with the same step base, such as Connect and ConnectFrictionless,
    /// which both start at 3. Without distinct texts their counts would look alike.
    /// </summary>
    internal static string Of(TrackFlowState value) => value switch
    {
        TrackFlowState.Refresh => "refresh",
        TrackFlowState.Connect => "connect",
        TrackFlowState.ConnectFrictionless => "connect_frictionless",
        TrackFlowState.CreateConfirm => "create_confirm",
        TrackFlowState.FrictionlessChoice => "frictionless_choice",
        TrackFlowState.Create => "create",
        TrackFlowState.RecoverWithCredentials => "recover_with_creds",
        TrackFlowState.AccountRecovery => "account_recovery",
        TrackFlowState.Logout => "logout",
        TrackFlowState.Verify => "verify",
        _ => "unknown_state",
    };

    /// <summary>
    /// Serves as the first level of a flow step, in the place where the other FlowStep overload
    /// puts the sign-in method.
    /// </summary>
    internal static string Of(TrackYelmisAccount value) => value switch
    {
        TrackYelmisAccount.GameAccount => "game_account",
        TrackYelmisAccount.UserAccount => "user_account",
        _ => "unknown_yelmis_account",
    };

    /// <summary>
    /// Second level under "auth_code". Several texts are not the member's name: LoginExisting
    /// becomes "verification_existing" and UpdateEmail becomes "email_update".
    /// </summary>
    internal static string Of(TrackAuthCodeReason value) => value switch
    {
        TrackAuthCodeReason.OptionalVerification => "verification",
        TrackAuthCodeReason.LoginExisting => "verification_existing",
        TrackAuthCodeReason.SecurityChallenge => "security_challenge",
        TrackAuthCodeReason.UpdateEmail => "email_update",
        TrackAuthCodeReason.VerificationRequired => "verification_required",
        _ => "unknown_auth_code_reason",
    };

    /// <summary>
    /// Shares "verification" with the code-entry reasons; the first level, "email_link" against
    /// "auth_code", tells the two apart.
    /// </summary>
    internal static string Of(TrackEmailLinkReason value) => value switch
    {
        TrackEmailLinkReason.OptionalVerification => "verification",
        TrackEmailLinkReason.ManualVerification => "manual_verification",
        _ => "unknown_email_link_reason",
    };

    /// <summary>
    /// Sent as the fourth level of sign-up prompt counts, for both the view and the submit.
    /// </summary>
    internal static string Of(TrackAuthenticationPromptSource value) => value switch
    {
        TrackAuthenticationPromptSource.TitleScreen => "title_screen",
        TrackAuthenticationPromptSource.SettingsPage => "settings_page",
        TrackAuthenticationPromptSource.FriendsList => "friends_list",
        TrackAuthenticationPromptSource.Inbox => "inbox",
        TrackAuthenticationPromptSource.Interstitial => "interstitial",
        TrackAuthenticationPromptSource.LevelLeaderboard => "level_leaderboard",
        TrackAuthenticationPromptSource.Ftue => "ftue",
        TrackAuthenticationPromptSource.Reauthentication => "reauthentication",
        _ => "unknown_authentication_prompt_source",
    };

    /// <summary>
    /// Second level of the settings counts. Disconnecting uses the short "fb_disconnect", although
    /// the sign-in method itself is "facebook_auth".
    /// </summary>
    internal static string Of(TrackSettingsAction value) => value switch
    {
        TrackSettingsAction.Logout => "logout",
        TrackSettingsAction.FacebookDisconnect => "fb_disconnect",
        TrackSettingsAction.EmailVerify => "email_verify",
        TrackSettingsAction.EmailUpdate => "email_update",
        TrackSettingsAction.PasswordChange => "password_change",
        _ => "unknown_settings_action",
    };

    /// <summary>
    /// Facebook has the same text here as in the sign-in method overload, but EmailAuth and
    /// EmailPassword stay distinct as "auth_code" and "password", where that overload reports
    /// e-mail methods together as "email".
    /// </summary>
    internal static string Of(SecurityMethodChoice value) => value switch
    {
        SecurityMethodChoice.Facebook => "facebook_auth",
        SecurityMethodChoice.EmailAuth => "auth_code",
        SecurityMethodChoice.EmailPassword => "password",
        SecurityMethodChoice.Captcha => "captcha",
        _ => "unknown_security_method_choice",
    };

    /// <summary>
    /// Several methods may share a text, so a count cannot always be traced back to one method:
    /// four e-mail methods become "email" and both Google ones "google_auth". The Apple ones stay
    /// apart, Game Center as "apple_auth" and SignInWithApple as "siwa_auth". The fallback also
    /// serves RecoverPrompt when a conflict has no credentials.
    /// </summary>
    internal static string Of(AuthenticationMethod value) => value switch
    {
        AuthenticationMethod.QuorvelSso => "sso",
        AuthenticationMethod.QuorvelEmailUnverified or AuthenticationMethod.QuorvelEmailAuthCode
            or AuthenticationMethod.QuorvelEmailPassword or AuthenticationMethod.EmailToken => "email",
        AuthenticationMethod.QuorvelPhone => "phone",
        AuthenticationMethod.Facebook => "facebook_auth",
        AuthenticationMethod.AppleGameCenter => "apple_auth",
        AuthenticationMethod.GooglePlayGames or AuthenticationMethod.SignInWithGoogle => "google_auth",
        AuthenticationMethod.LegacyAnon => "draft5_anon",
        AuthenticationMethod.SignInWithApple => "siwa_auth",
        AuthenticationMethod.Line => "line",
        AuthenticationMethod.WebSession => "web_session",
        AuthenticationMethod.LinkingSession => "linking_session",
        AuthenticationMethod.Steam => "steam_auth",
        AuthenticationMethod.SNUID => "snuid",
        _ => "unknown_auth",
    };

    /// <summary>
    /// Rollback is written as two words, "roll_back", as Fallback is in the info texts.
    /// </summary>
    internal static string Of(TrackMigrateState value) => value switch
    {
        TrackMigrateState.Assign => "assign",
        TrackMigrateState.Login => "login",
        TrackMigrateState.Migrate => "migrate",
        TrackMigrateState.Rollback => "roll_back",
        _ => "unknown_migrate_state_choice",
    };

    /// <summary>
    /// None is a listed value and yields an empty level, not the fallback text, so a step without
    /// info does not look like an unknown one.
    /// </summary>
    internal static string Of(TrackMigrateInfo value) => value switch
    {
        TrackMigrateInfo.Draft5 => "draft_5",
        TrackMigrateInfo.Initiate => "initiate",
        TrackMigrateInfo.Fail => "fail",
        TrackMigrateInfo.Fallback => "fall_back",
        TrackMigrateInfo.Success => "success",
        TrackMigrateInfo.Yelmis => "yelmis",
        TrackMigrateInfo.None => string.Empty,
        _ => "unknown_migrate_info_choice",
    };

    /// <summary>
    /// As with the info, None leaves the level empty; Install is sent as "new_install".
    /// </summary>
    internal static string Of(TrackMigrateSource value) => value switch
    {
        TrackMigrateSource.Anon => "anon",
        TrackMigrateSource.Fb => "fb",
        TrackMigrateSource.Install => "new_install",
        TrackMigrateSource.None => string.Empty,
        _ => "unknown_migrate_source_choice",
    };

    /// <summary>
    /// The words match those for prompt actions, but the fallback names this enumeration, so an
    /// unlisted value shows which one it came from.
    /// </summary>
    internal static string Of(TrackMigrateAction value) => value switch
    {
        TrackMigrateAction.View => "view",
        TrackMigrateAction.Click => "click",
        TrackMigrateAction.Success => "success",
        TrackMigrateAction.Fail => "fail",
        _ => "unknown_migrate_action_choice",
    };
}
