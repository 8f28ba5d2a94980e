/*
 * Checks the conversions that turn identity-service failures into the codes a game sees, along
 * with the e-mail tests and the text and equality of a sign-in error. A failure can reach an
 * AuthSecretError in two ways, straight from its category or by way of a LoginError, and the two
 * ways are pinned separately. The category tests walk the enumeration and look up their answers in
 * the two dictionaries; the other conversions are spelled out row by row. No test writes to the
 * tables, so the tests need no set order.
 */
using Quorvel.Authentication;
using Quorvel.Drak.Services.Identity;
using C = Quorvel.Drak.Services.Identity.IdentityServiceErrorCategory;

namespace Kit.Tests.Identity.SignIn;

/// <summary>
/// The two ways need not agree, so changing one table says nothing about the other. AuthCodeExpired
/// gives Expired directly, but its sign-in error RequestAuthCodeError gives Invalid; InvalidSession
/// gives Invalid directly and DataMalformed through LoginError.InvalidSession.
/// </summary>
public sealed class SignInErrorTests
{
    // Every category with the sign-in error it maps to; null means the default passed in.
    private static readonly Dictionary<C, LoginError?> LoginErrors = new()
    {
        [C.Unknown] = LoginError.ServiceError,
        [C.PreconditionFailure] = LoginError.Preconditions,
        [C.InvalidAppId] = LoginError.DataMalformed,
        [C.AuthMalformed] = LoginError.DataMalformed,
        [C.ExternalLoginNotAttached] = LoginError.DataMalformed,
        [C.InvalidExtToken] = LoginError.InvalidExtToken,
        [C.Secure] = LoginError.DataMalformed,
        [C.NotFound] = LoginError.AccountNotFound,
        [C.Inactive] = LoginError.AccountInactive,
        [C.ExtLoginAttachedToDifferentAccount] = LoginError.AuthMethodAlreadyAttached,
        [C.AuthMethodAlreadyAttached] = LoginError.AuthMethodAlreadyAttached,
        [C.ServerInternal] = LoginError.ServerInternal,
        [C.MalformedRequest] = LoginError.DataMalformed,
        [C.RequestParseException] = LoginError.DataMalformed,
        [C.SecurityChallenge] = LoginError.SecurityChallenge,
        [C.LoginAttachedToDifferentUserAccount] = LoginError.AuthMethodAlreadyAttached,
        [C.NoConnection] = LoginError.NoConnection,
        [C.MigrationFailed] = LoginError.ServiceError,
        [C.InvalidEmailAddress] = LoginError.InvalidEmailAddress,
        [C.InvalidAuthCode] = LoginError.RequestAuthCodeError,
        [C.AccountAlreadyExists] = LoginError.AuthMethodAlreadyAttached,
        [C.EmailUpdateRequestExpired] = LoginError.EmailUpdateRequestExpired,
        [C.InvalidCaptcha] = LoginError.CaptchaVerificationFailed,
        [C.RequestDenied] = LoginError.RequestDenied,
        [C.InvalidInstallCredentials] = LoginError.InvalidInstallCredentials,
        [C.ExternalServiceFailure] = LoginError.ServerInternal,
        [C.AlreadyVerified] = LoginError.Preconditions,
        [C.ExpiredExtToken] = LoginError.DataMalformed,
        [C.AccessDenied] = LoginError.DataMalformed,
        [C.AnonymousAccount] = LoginError.DataMalformed,
        [C.FbMappingNotFound] = LoginError.DataMalformed,
        [C.ExtLoginNotConnected] = LoginError.DataMalformed,
        [C.AccountNotAttached] = LoginError.AccountNotFound,
        [C.InvalidExtLoginYelmid] = LoginError.DataMalformed,
        [C.InvalidAdvertisingMetadata] = LoginError.DataMalformed,
        [C.InvalidSsoToken] = LoginError.DataMalformed,
        [C.InvalidYelmisToken] = LoginError.InvalidAuthToken,
        [C.InvalidAuthType] = LoginError.DataMalformed,
        [C.MissingPassword] = LoginError.DataMalformed,
        [C.RecoverVerifiedAccountWithPasswordFailed] = LoginError.DataMalformed,
        [C.InvalidPassword] = LoginError.DataMalformed,
        [C.EmailNotFound] = LoginError.DataMalformed,
        [C.NoProviderLoginAttached] = LoginError.DataMalformed,
        [C.NoPasswordAttached] = LoginError.DataMalformed,
        [C.UndeliverableEmailAddress] = LoginError.UndeliverableEmailAddress,
        [C.AccountVerificationFailed] = LoginError.Preconditions,
        [C.MigratingAccountExists] = LoginError.ServiceError,
        [C.MigrationYelmidMismatch] = LoginError.ServiceError,
        [C.RollbackFailed] = LoginError.ServiceError,
        [C.AttachDiffDraftFailed] = LoginError.ServiceError,
        [C.PasswordTypeNotSupported] = LoginError.DataMalformed,
        [C.SessionExpired] = LoginError.Expired,
        [C.Incomplete] = null,
        [C.Canceled] = null,
        [C.InvalidSession] = LoginError.InvalidSession,
        [C.PasswordUnchanged] = LoginError.DataMalformed,
        [C.PasswordMalformed] = LoginError.DataMalformed,
        [C.PlatformAuthConflict] = LoginError.DataMalformed,
        [C.EmailAuthTokenExpired] = null,
        [C.AuthCodeExpired] = LoginError.RequestAuthCodeError,
        [C.AuthCodeNotFound] = LoginError.RequestAuthCodeError,
        [C.AuthCodeMaxAttempts] = LoginError.RequestAuthCodeError,
        [C.AccountBanned] = LoginError.AccountBanned,
        [C.AccountBanNotFound] = LoginError.DataMalformed,
        [C.ConfirmationRequest] = LoginError.Preconditions,
        [C.ConfirmationInvalid] = LoginError.ConfirmationInvalid,
        [C.SiwaAlreadyMigrated] = LoginError.DataMalformed,
        [C.MigrationCredentialsExist] = LoginError.MigrationCredentialsExist,
        [C.ServiceError] = LoginError.ServiceError,
    };

    /// <summary>
    /// Holds the categories whose code error is something other than DataMalformed; a category
    /// without a row is expected to give DataMalformed. Incomplete, Canceled and
    /// EmailAuthTokenExpired, which are null in the table above and take the caller's default, have
    /// fixed answers here: Preconditions, Cancel and Expired.
    /// </summary>
    private static readonly Dictionary<C, AuthSecretError> SecretErrors = new()
    {
        [C.Unknown] = AuthSecretError.ServiceError,
        [C.ServiceError] = AuthSecretError.ServiceError,
        [C.PreconditionFailure] = AuthSecretError.Preconditions,
        [C.SecurityChallenge] = AuthSecretError.Preconditions,
        [C.Incomplete] = AuthSecretError.Preconditions,
        [C.ConfirmationRequest] = AuthSecretError.Preconditions,
        [C.NotFound] = AuthSecretError.NotFound,
        [C.Inactive] = AuthSecretError.Inactive,
        [C.ExtLoginAttachedToDifferentAccount] = AuthSecretError.AttachConflict,
        [C.AuthMethodAlreadyAttached] = AuthSecretError.AttachConflict,
        [C.LoginAttachedToDifferentUserAccount] = AuthSecretError.AttachConflict,
        [C.AccountAlreadyExists] = AuthSecretError.AttachConflict,
        [C.ServerInternal] = AuthSecretError.ServerInternal,
        [C.ExternalServiceFailure] = AuthSecretError.ServerInternal,
        [C.NoConnection] = AuthSecretError.NoConnection,
        [C.InvalidEmailAddress] = AuthSecretError.InvalidEmailAddress,
        [C.InvalidAuthCode] = AuthSecretError.Invalid,
        [C.InvalidCaptcha] = AuthSecretError.Invalid,
        [C.AlreadyVerified] = AuthSecretError.Invalid,
        [C.AccountVerificationFailed] = AuthSecretError.Invalid,
        [C.InvalidSession] = AuthSecretError.Invalid,
        [C.AuthCodeNotFound] = AuthSecretError.Invalid,
        [C.AuthCodeMaxAttempts] = AuthSecretError.Invalid,
        [C.EmailUpdateRequestExpired] = AuthSecretError.Expired,
        [C.SessionExpired] = AuthSecretError.Expired,
        [C.EmailAuthTokenExpired] = AuthSecretError.Expired,
        [C.AuthCodeExpired] = AuthSecretError.Expired,
        [C.RequestDenied] = AuthSecretError.RequestDenied,
        [C.Canceled] = AuthSecretError.Cancel,
        [C.InvalidAuthToken] = AuthSecretError.InvalidAuthToken,
        [C.UndeliverableEmailAddress] = AuthSecretError.UndeliverableEmailAddress,
        [C.AccountBanned] = AuthSecretError.AccountBanned,
    };

    /// <summary>
    /// Enum.GetValues gives one element per name, so two names for the same number would come out
    /// as equal values; Distinct keeps one case for each number. Both category theories draw on
    /// this list, so a category added to the enumeration is tested without a change here.
    /// </summary>
    public static TheoryData<C> Categories => [.. Enum.GetValues<C>().Distinct()];

    /// <summary>
    /// Converts each category with two different defaults, which tells a fixed mapping from a
    /// fallback. NotFound maps to AccountNotFound, the same as the first default, so only the
    /// second call, which must still give AccountNotFound and not Unknown, proves the mapping.
    /// Canceled has a null row and must follow the default: AccountNotFound, then Unknown.
    /// </summary>
    [Theory]
    [MemberData(nameof(Categories))]
    public void Every_category_maps_to_its_sign_in_error(C category)
    {
        // The indexer throws for a category that has no row, so a new one fails here until its
        // expected sign-in error, or null, is written into the table.
        var expected = LoginErrors[category];
        Assert.Equal(expected ?? LoginError.AccountNotFound, AuthenticationFlowUtils.ToLoginError(category, LoginError.AccountNotFound));
        Assert.Equal(expected ?? LoginError.Unknown, AuthenticationFlowUtils.ToLoginError(category, LoginError.Unknown));
    }

    /// <summary>
    /// GetValueOrDefault supplies the expectation for a category without a row: FbMappingNotFound
    /// is absent, so DataMalformed is expected, while AccountBanned is found and gives
    /// AccountBanned. A new category therefore passes only if it converts to DataMalformed or gets
    /// a row of its own.
    /// </summary>
    [Theory]
    [MemberData(nameof(Categories))]
    public void Every_category_maps_to_its_code_error_the_rest_being_malformed_data(C category) =>
        Assert.Equal(SecretErrors.GetValueOrDefault(category, AuthSecretError.DataMalformed), AuthenticationFlowUtils.ToAuthSecretError(category));

    /// <summary>
    /// C# does not range-check a cast from int to an enumeration, so a number without a name can
    /// reach both conversions. They must answer it without throwing, whether it is negative or too
    /// large.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(69)]
    [InlineData(1000)]
    public void A_category_outside_the_enumeration_gives_the_default(int value)
    {
        Assert.Equal(LoginError.NoConnection, AuthenticationFlowUtils.ToLoginError((C)value, LoginError.NoConnection));
        // This conversion takes no default and has its own answer: Unknown for a number without a
        // name, against DataMalformed for a named category that has no row in SecretErrors.
        Assert.Equal(AuthSecretError.Unknown, AuthenticationFlowUtils.ToAuthSecretError((C)value));
    }

    /// <summary>
    /// The second leg of the way through LoginError. Several sign-in errors fall together, so a
    /// code error can't be turned back into one: ChannelNotConfigured, NoLoginAvailable and
    /// CredentialsFailure all become Preconditions. VerificationCancelled gives Unknown although
    /// SecuringCanceledLogin gives Cancel. The rows are written by hand and not drawn from the
    /// enumeration, so a new LoginError needs a row added here.
    /// </summary>
    [Theory]
    [InlineData(LoginError.Unknown, AuthSecretError.Unknown)]
    [InlineData(LoginError.Preconditions, AuthSecretError.Preconditions)]
    [InlineData(LoginError.ChannelNotConfigured, AuthSecretError.Preconditions)]
    [InlineData(LoginError.ChannelFailedLogin, AuthSecretError.DataMalformed)]
    [InlineData(LoginError.SecuringCanceledLogin, AuthSecretError.Cancel)]
    [InlineData(LoginError.Impersonating, AuthSecretError.DataMalformed)]
    [InlineData(LoginError.InvalidEmailAddress, AuthSecretError.InvalidEmailAddress)]
    [InlineData(LoginError.NoLoginAvailable, AuthSecretError.Preconditions)]
    [InlineData(LoginError.EmailUpdateRequestExpired, AuthSecretError.Expired)]
    [InlineData(LoginError.SecurityChallenge, AuthSecretError.Preconditions)]
    [InlineData(LoginError.AuthMethodAlreadyAttached, AuthSecretError.AttachConflict)]
    [InlineData(LoginError.NoConnection, AuthSecretError.NoConnection)]
    [InlineData(LoginError.InvalidExtToken, AuthSecretError.DataMalformed)]
    [InlineData(LoginError.InvalidAuthToken, AuthSecretError.InvalidAuthToken)]
    [InlineData(LoginError.ChannelNotSupported, AuthSecretError.Preconditions)]
    [InlineData(LoginError.AccountNotFound, AuthSecretError.NotFound)]
    [InlineData(LoginError.RequestAuthCodeError, AuthSecretError.Invalid)]
    [InlineData(LoginError.InvalidVerificationMethod, AuthSecretError.InvalidVerificationMethod)]
    [InlineData(LoginError.CaptchaVerificationFailed, AuthSecretError.DataMalformed)]
    [InlineData(LoginError.RequestDenied, AuthSecretError.RequestDenied)]
    [InlineData(LoginError.InvalidInstallCredentials, AuthSecretError.DataMalformed)]
    [InlineData(LoginError.UndeliverableEmailAddress, AuthSecretError.UndeliverableEmailAddress)]
    [InlineData(LoginError.RecoveringUndeliverableEmailAddress, AuthSecretError.UndeliverableEmailAddress)]
    [InlineData(LoginError.DataMalformed, AuthSecretError.DataMalformed)]
    [InlineData(LoginError.SecondaryDeviceLoginInitializationFailed, AuthSecretError.Preconditions)]
    [InlineData(LoginError.UnresolvableAttachConflict, AuthSecretError.AttachConflict)]
    [InlineData(LoginError.CredentialsFailure, AuthSecretError.Preconditions)]
    [InlineData(LoginError.ConfirmationInvalid, AuthSecretError.DataMalformed)]
    [InlineData(LoginError.MigrationCredentialsExist, AuthSecretError.DataMalformed)]
    [InlineData(LoginError.AccountInactive, AuthSecretError.Inactive)]
    [InlineData(LoginError.AccountBanned, AuthSecretError.AccountBanned)]
    [InlineData(LoginError.InvalidSession, AuthSecretError.DataMalformed)]
    [InlineData(LoginError.Expired, AuthSecretError.Expired)]
    [InlineData(LoginError.ServerInternal, AuthSecretError.ServerInternal)]
    [InlineData(LoginError.ServiceError, AuthSecretError.ServiceError)]
    [InlineData(LoginError.VerificationCancelled, AuthSecretError.Unknown)]
    [InlineData((LoginError)99, AuthSecretError.Unknown)]
    public void Every_sign_in_error_maps_to_its_code_error(LoginError error, AuthSecretError expected) =>
        Assert.Equal(expected, AuthenticationFlowUtils.ToAuthSecretError(error));

    /// <summary>
    /// Preconditions, ServiceError and VerificationCancelled have a verify error of their own,
    /// which must win over the default. AccountNotFound and Unknown have none, so the caller's
    /// NotVerifiable comes back.
    /// </summary>
    [Theory]
    [InlineData(LoginError.Preconditions, VerifyError.Preconditions)]
    [InlineData(LoginError.ServiceError, VerifyError.ServiceError)]
    [InlineData(LoginError.VerificationCancelled, VerifyError.Cancelled)]
    [InlineData(LoginError.AccountNotFound, VerifyError.NotVerifiable)]
    [InlineData(LoginError.Unknown, VerifyError.NotVerifiable)]
    public void A_sign_in_error_maps_to_a_verify_error_or_the_default(LoginError error, VerifyError expected) =>
        Assert.Equal(expected, AuthenticationFlowUtils.ToVerifyError(error, VerifyError.NotVerifiable));

    /// <summary>
    /// Runs over the whole enumeration, so it proves the refusals as well as the four matches:
    /// Facebook and Line must give false. A method added later is expected to give false until it
    /// is listed here.
    /// </summary>
    [Fact]
    public void Only_the_four_e_mail_methods_are_e_mail_accounts()
    {
        AuthenticationMethod[] email =
            [AuthenticationMethod.QuorvelEmailUnverified, AuthenticationMethod.QuorvelEmailAuthCode, AuthenticationMethod.QuorvelEmailPassword, AuthenticationMethod.EmailToken];
        foreach (var method in Enum.GetValues<AuthenticationMethod>())
        {
            Assert.Equal(email.Contains(method), AuthenticationFlowUtils.IsQuorvelEmailAccount(method));
        }
    }

    /// <summary>
    /// The whole text must be the address. The rows with a display name and with a trailing space
    /// each hold a good address and still fail, so a caller has to trim or unpack its input before
    /// asking. Empty text and null give false and do not throw.
    /// </summary>
    [Theory]
    [InlineData("ann@example.com", true)]
    [InlineData("a.b+c@mail.example.org", true)]
    [InlineData("Ann <ann@example.com>", false)]
    [InlineData("ann@example.com ", false)]
    [InlineData("not an address", false)]
    [InlineData("@example.com", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void An_e_mail_address_is_one_mailbox_and_nothing_else(string? text, bool valid) =>
        Assert.Equal(valid, AuthenticationFlowUtils.IsValidEmail(text));

    [Fact]
    public void The_text_of_a_sign_in_error_names_the_code_and_hides_the_secret()
    {
        // Without credentials the label stays and nothing follows it, so the text ends in a colon
        // and a space.
        Assert.Equal("LoginError: AccountNotFound, LoginCredentials: ", new LoginErrorInfo(LoginError.AccountNotFound, null).ToString());
        var credentials = new LoginCredentials(AuthenticationMethod.Facebook, "fb-1", "very-secret");
        var text = new LoginErrorInfo(LoginError.ChannelFailedLogin, credentials).ToString();
        // The method prints in its short form FB and the id in clear. Only the secret's value is
        // replaced; its key stays, so a reader can see that a secret was present.
        Assert.Equal("LoginError: ChannelFailedLogin, LoginCredentials: {\"type\":\"FB\",\"id\":\"fb-1\",\"secret\":\"[Redacted]\"}", text);
    }

    /// <summary>
    /// Equality goes by content: a and b share no LoginCredentials object, so comparing references
    /// would fail the first assertion.
    /// </summary>
    [Fact]
    public void Sign_in_errors_with_the_same_code_and_equal_credentials_are_equal()
    {
        var a = new LoginErrorInfo(LoginError.AccountNotFound, new LoginCredentials(AuthenticationMethod.Line, "i", "s"));
        var b = new LoginErrorInfo(LoginError.AccountNotFound, new LoginCredentials(AuthenticationMethod.Line, "i", "s"));
        Assert.Equal(a, b);
        // Equal values must share a hash code, or a set or dictionary would treat them as
        // different keys.
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.NotEqual(a, new LoginErrorInfo(LoginError.AccountNotFound, null));
        // Reuses the credentials of a, so the error code alone tells the two apart.
        Assert.NotEqual(a, new LoginErrorInfo(LoginError.Unknown, a.LoginCredentials));
        Assert.Equal(new LoginErrorInfo(LoginError.Unknown, null), new LoginErrorInfo(LoginError.Unknown, null));
    }
}
