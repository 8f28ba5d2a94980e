/*
 * Translates failures between the error enums of sign-in, and holds two small checks on e-mail
 * accounts and addresses. Service categories go through ToLoginError or the first
 * ToAuthSecretError; a LoginError can then be narrowed by the second ToAuthSecretError or by
 * ToVerifyError. The mappings are pure functions that keep no state. They merge many causes into
 * fewer, so a converted error cannot be turned back into its source.
 */
using System.Net.Mail;
using Quorvel.Drak.Services.Identity;
using C = Quorvel.Drak.Services.Identity.IdentityServiceErrorCategory;

namespace Quorvel.Authentication;

/// <summary>The shared functions of the sign-in package; these turn identity failures into sign-in errors.</summary>
public static partial class AuthenticationFlowUtils
{
    /// <summary>
    /// Upper bound for the range checks below. It relies on ServiceError having the highest number
    /// in the enum: a category numbered above it would be treated as out of range.
    /// </summary>
    private const int LastCategory = (int)C.ServiceError;

    /// <summary>
    /// Two kinds of category give the caller's default: numbers outside the enum's range, and the
    /// three listed near the end of the switch, which have no fixed login meaning.
    /// </summary>
    public static LoginError ToLoginError(IdentityServiceErrorCategory error, LoginError defaultError)
    {
        // Separates numbers that are no category from those the switch merely does not list. With
        // this check, -1 or LastCategory + 1 gives defaultError; without it, both would fall to
        // the last arm and become DataMalformed.
        if ((int)error < 0 || (int)error > LastCategory)
        {
            return defaultError;
        }

        // A category within range but not named in any arm ends as DataMalformed, so a newly added
        // one needs its own arm to get a better answer. The four auth code failures all become
        // RequestAuthCodeError, which loses the difference between expired and wrong.
        return error switch
        {
            C.Unknown or C.MigrationFailed or C.MigratingAccountExists or C.MigrationYelmidMismatch or C.RollbackFailed
                or C.AttachDiffDraftFailed or C.ServiceError => LoginError.ServiceError,
            C.PreconditionFailure or C.AlreadyVerified or C.AccountVerificationFailed or C.ConfirmationRequest => LoginError.Preconditions,
            C.AuthMethodAlreadyAttached or C.ExtLoginAttachedToDifferentAccount or C.LoginAttachedToDifferentUserAccount
                or C.AccountAlreadyExists => LoginError.AuthMethodAlreadyAttached,
            C.InvalidExtToken => LoginError.InvalidExtToken,
            C.NotFound or C.AccountNotAttached => LoginError.AccountNotFound,
            C.Inactive => LoginError.AccountInactive,
            C.ServerInternal or C.ExternalServiceFailure => LoginError.ServerInternal,
            C.SecurityChallenge => LoginError.SecurityChallenge,
            C.NoConnection => LoginError.NoConnection,
            C.InvalidEmailAddress => LoginError.InvalidEmailAddress,
            C.InvalidAuthCode or C.AuthCodeExpired or C.AuthCodeNotFound or C.AuthCodeMaxAttempts => LoginError.RequestAuthCodeError,
            C.EmailUpdateRequestExpired => LoginError.EmailUpdateRequestExpired,
            C.InvalidCaptcha => LoginError.CaptchaVerificationFailed,
            C.RequestDenied => LoginError.RequestDenied,
            C.InvalidInstallCredentials => LoginError.InvalidInstallCredentials,
            C.InvalidAuthToken => LoginError.InvalidAuthToken,
            C.UndeliverableEmailAddress => LoginError.UndeliverableEmailAddress,
            C.SessionExpired => LoginError.Expired,
            C.InvalidSession => LoginError.InvalidSession,
            C.AccountBanned => LoginError.AccountBanned,
            C.ConfirmationInvalid => LoginError.ConfirmationInvalid,
            C.MigrationCredentialsExist => LoginError.MigrationCredentialsExist,
            C.Incomplete or C.Canceled or C.EmailAuthTokenExpired => defaultError,
            _ => LoginError.DataMalformed,
        };
    }

    /// <summary>
    /// Maps a category directly, which keeps more detail than going through LoginError.
    /// AuthCodeExpired gives Expired here, but ToLoginError turns it into RequestAuthCodeError, and
    /// the other overload makes that Invalid. InvalidCaptcha likewise gives Invalid here and
    /// DataMalformed by the longer way.
    /// </summary>
    public static AuthSecretError ToAuthSecretError(IdentityServiceErrorCategory error)
    {
        // There is no caller's default in this method, so out-of-range numbers become Unknown.
        if ((int)error < 0 || (int)error > LastCategory)
        {
            return AuthSecretError.Unknown;
        }

        // Categories without an arm, such as MigrationFailed or InvalidExtToken, become
        // DataMalformed. Canceled has its own result here, while ToLoginError leaves it to the
        // caller's default.
        return error switch
        {
            C.Unknown or C.ServiceError => AuthSecretError.ServiceError,
            C.PreconditionFailure or C.SecurityChallenge or C.Incomplete or C.ConfirmationRequest => AuthSecretError.Preconditions,
            C.NotFound => AuthSecretError.NotFound,
            C.Inactive => AuthSecretError.Inactive,
            C.ExtLoginAttachedToDifferentAccount or C.AuthMethodAlreadyAttached or C.LoginAttachedToDifferentUserAccount
                or C.AccountAlreadyExists => AuthSecretError.AttachConflict,
            C.ServerInternal or C.ExternalServiceFailure => AuthSecretError.ServerInternal,
            C.NoConnection => AuthSecretError.NoConnection,
            C.InvalidEmailAddress => AuthSecretError.InvalidEmailAddress,
            C.InvalidAuthCode or C.InvalidCaptcha or C.AlreadyVerified or C.AccountVerificationFailed or C.InvalidSession
                or C.AuthCodeNotFound or C.AuthCodeMaxAttempts => AuthSecretError.Invalid,
            C.EmailUpdateRequestExpired or C.SessionExpired or C.EmailAuthTokenExpired or C.AuthCodeExpired => AuthSecretError.Expired,
            C.RequestDenied => AuthSecretError.RequestDenied,
            C.Canceled => AuthSecretError.Cancel,
            C.InvalidAuthToken => AuthSecretError.InvalidAuthToken,
            C.UndeliverableEmailAddress => AuthSecretError.UndeliverableEmailAddress,
            C.AccountBanned => AuthSecretError.AccountBanned,
            _ => AuthSecretError.DataMalformed,
        };
    }

    /// <summary>
    /// Needs no range check, because the last arm turns unlisted values and stray numbers alike
    /// into Unknown. The arm above it names the login errors that are meant to become
    /// DataMalformed, so a new LoginError gives Unknown until it is listed.
    /// </summary>
    public static AuthSecretError ToAuthSecretError(LoginError error) => error switch
    {
        LoginError.Preconditions or LoginError.ChannelNotConfigured or LoginError.NoLoginAvailable or LoginError.SecurityChallenge
            or LoginError.ChannelNotSupported or LoginError.SecondaryDeviceLoginInitializationFailed
            or LoginError.CredentialsFailure => AuthSecretError.Preconditions,
        LoginError.SecuringCanceledLogin => AuthSecretError.Cancel,
        LoginError.InvalidEmailAddress => AuthSecretError.InvalidEmailAddress,
        LoginError.EmailUpdateRequestExpired or LoginError.Expired => AuthSecretError.Expired,
        LoginError.AuthMethodAlreadyAttached or LoginError.UnresolvableAttachConflict => AuthSecretError.AttachConflict,
        LoginError.NoConnection => AuthSecretError.NoConnection,
        LoginError.InvalidAuthToken => AuthSecretError.InvalidAuthToken,
        LoginError.AccountNotFound => AuthSecretError.NotFound,
        LoginError.RequestAuthCodeError => AuthSecretError.Invalid,
        LoginError.InvalidVerificationMethod => AuthSecretError.InvalidVerificationMethod,
        LoginError.RequestDenied => AuthSecretError.RequestDenied,
        LoginError.UndeliverableEmailAddress or LoginError.RecoveringUndeliverableEmailAddress => AuthSecretError.UndeliverableEmailAddress,
        LoginError.AccountInactive => AuthSecretError.Inactive,
        LoginError.AccountBanned => AuthSecretError.AccountBanned,
        LoginError.ServerInternal => AuthSecretError.ServerInternal,
        LoginError.ServiceError => AuthSecretError.ServiceError,
        LoginError.ChannelFailedLogin or LoginError.Impersonating or LoginError.InvalidExtToken or LoginError.CaptchaVerificationFailed
            or LoginError.InvalidInstallCredentials or LoginError.DataMalformed or LoginError.ConfirmationInvalid
            or LoginError.MigrationCredentialsExist or LoginError.InvalidSession => AuthSecretError.DataMalformed,
        _ => AuthSecretError.Unknown,
    };

    /// <summary>
    /// Three login errors have a verification counterpart; the rest give the caller's default.
    /// ServerInternal, for example, returns defaultVerifyError, not ServiceError.
    /// </summary>
    public static VerifyError ToVerifyError(LoginError loginError, VerifyError defaultVerifyError) => loginError switch
    {
        LoginError.Preconditions => VerifyError.Preconditions,
        LoginError.ServiceError => VerifyError.ServiceError,
        LoginError.VerificationCancelled => VerifyError.Cancelled,
        _ => defaultVerifyError,
    };

    /// <summary>
    /// Signing in with an e-mail token counts as an e-mail account too, next to the unverified,
    /// code and password methods. A new e-mail method must be added here to be recognised.
    /// </summary>
    public static bool IsQuorvelEmailAccount(AuthenticationMethod authMethod) => authMethod is AuthenticationMethod.QuorvelEmailUnverified
        or AuthenticationMethod.QuorvelEmailAuthCode or AuthenticationMethod.QuorvelEmailPassword or AuthenticationMethod.EmailToken;

    /// <summary>One mailbox without a display name: the parsed address must be the whole text.</summary>
    public static bool IsValidEmail(string? email)
    {
        // Must run before the parse: MailAddress throws ArgumentNullException for null and
        // ArgumentException for empty text, and the catch below takes only FormatException.
        if (string.IsNullOrEmpty(email))
        {
            return false;
        }

        try
        {
            // MailAddress also accepts a display name before a bracketed address, but its Address
            // holds just the part in brackets. Such input therefore parses, differs from the text
            // and gives false. This checks the form alone, not whether the mailbox exists.
            return string.Equals(new MailAddress(email).Address, email, StringComparison.Ordinal);
        }
        catch (FormatException)
        {
            return false;
        }
    }
}
