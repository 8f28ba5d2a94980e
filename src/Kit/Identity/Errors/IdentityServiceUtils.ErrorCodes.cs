/*
 * Maps the identity server's error code texts to categories and back. One private table of pairs
 * feeds two lookups, both filled by static field initialisers, which run in the order they are
 * written, so the table must stay above the two fields built from it. IdentityServiceError.Parse
 * goes through CategoryOf when it reads a server error, and that class's JSON form goes through
 * CodeTextOf when it writes one. Several texts may share a category, so the way back can change
 * the text: "yelmis.emailAuth.malformed" is read as AuthMalformed and written as
 * "yelmis.auth.malformed". Nothing here changes after the type is initialised.
 */
using System.Collections.ObjectModel;

namespace Quorvel.Drak.Services.Identity;

// The identity server's error code texts and the categories they map to.
public static partial class IdentityServiceUtils
{
    // Table order: where a category has several texts, the first listed is the one written back.
    private static readonly (string Code, IdentityServiceErrorCategory Category)[] ErrorCodes =
    [
        ("yelmis.request.invalidAppId", IdentityServiceErrorCategory.InvalidAppId),
        ("yelmis.auth.malformed", IdentityServiceErrorCategory.AuthMalformed),
        ("yelmis.emailAuth.malformed", IdentityServiceErrorCategory.AuthMalformed),
        ("yelmis.auth.extLoginNotAttached", IdentityServiceErrorCategory.ExternalLoginNotAttached),
        ("yelmis.auth.invalidExtToken", IdentityServiceErrorCategory.InvalidExtToken),
        ("yelmis.auth.accountSecure", IdentityServiceErrorCategory.Secure),
        ("yelmis.gdpr.account.accountNotFound", IdentityServiceErrorCategory.NotFound),
        ("yelmis.account.accountNotFound", IdentityServiceErrorCategory.NotFound),
        ("yelmis.yelmua.accountNotFound", IdentityServiceErrorCategory.NotFound),
        ("yelmis.preauth.accountNotFound", IdentityServiceErrorCategory.NotFound),
        ("yelmis.auth.accountInactive", IdentityServiceErrorCategory.Inactive),
        ("yelmis.account.extLoginAttachedToDifferentAccount", IdentityServiceErrorCategory.ExtLoginAttachedToDifferentAccount),
        ("yelmis.account.sameProviderExtLoginAlreadyAttached", IdentityServiceErrorCategory.AuthMethodAlreadyAttached),
        ("yelmis.userAccount.emailAlreadyAttached", IdentityServiceErrorCategory.AuthMethodAlreadyAttached),
        ("yelmis.userAccount.facebookAlreadyAttached", IdentityServiceErrorCategory.AuthMethodAlreadyAttached),
        ("yelmis.userAccount.siwaAlreadyAttached", IdentityServiceErrorCategory.AuthMethodAlreadyAttached),
        ("yelmis.server.internalError", IdentityServiceErrorCategory.ServerInternal),
        ("yelmis.server.mysqlError", IdentityServiceErrorCategory.ServerInternal),
        ("yelmis.request.malformed", IdentityServiceErrorCategory.MalformedRequest),
        ("yelmis.appId.invalidOperation", IdentityServiceErrorCategory.MalformedRequest),
        ("yelmis.auth.inputNotAccepted", IdentityServiceErrorCategory.MalformedRequest),
        ("yelmis.auth.securityChallenge", IdentityServiceErrorCategory.SecurityChallenge),
        ("yelmis.emailAuth.securityChallenge", IdentityServiceErrorCategory.SecurityChallenge),
        ("yelmis.yelmua.loginAttachedToDifferentUserAccount", IdentityServiceErrorCategory.LoginAttachedToDifferentUserAccount),
        ("yelmis.migration.failed", IdentityServiceErrorCategory.MigrationFailed),
        ("yelmis.userAccount.invalidEmailAddress", IdentityServiceErrorCategory.InvalidEmailAddress),
        ("yelmis.emailAuth.invalidEmailAddress", IdentityServiceErrorCategory.InvalidEmailAddress),
        ("yelmis.auth.codeInvalid", IdentityServiceErrorCategory.InvalidAuthCode),
        ("yelmis.emailAuth.authCodeInvalid", IdentityServiceErrorCategory.InvalidAuthCode),
        ("yelmis.yelmua.exists", IdentityServiceErrorCategory.AccountAlreadyExists),
        ("yelmis.account.exists", IdentityServiceErrorCategory.AccountAlreadyExists),
        ("yelmis.userAccount.emailUpdateRequestExpired", IdentityServiceErrorCategory.EmailUpdateRequestExpired),
        ("yelmis.auth.invalidCaptcha", IdentityServiceErrorCategory.InvalidCaptcha),
        ("yelmis.emailAuth.invalidCaptcha", IdentityServiceErrorCategory.InvalidCaptcha),
        ("yelmis.request.denied", IdentityServiceErrorCategory.RequestDenied),
        ("yelmis.auth.invalidAccountCredentials", IdentityServiceErrorCategory.InvalidInstallCredentials),
        ("yelmis.server.externalServiceFailure", IdentityServiceErrorCategory.ExternalServiceFailure),
        ("yelmis.server.externalServiceTimeout", IdentityServiceErrorCategory.ExternalServiceFailure),
        ("yelmis.userAccount.emailAlreadyVerified", IdentityServiceErrorCategory.AlreadyVerified),
        ("yelmis.auth.expiredExtToken", IdentityServiceErrorCategory.ExpiredExtToken),
        ("yelmis.auth.accessDenied", IdentityServiceErrorCategory.AccessDenied),
        ("yelmis.auth.accountAnon", IdentityServiceErrorCategory.AnonymousAccount),
        ("yelmis.account.fbMappingNotFound", IdentityServiceErrorCategory.FbMappingNotFound),
        ("yelmis.account.extLoginNotConnected", IdentityServiceErrorCategory.ExtLoginNotConnected),
        ("yelmis.yelmua.accountNotAttached", IdentityServiceErrorCategory.AccountNotAttached),
        ("yelmis.extLoginYelmid.invalid", IdentityServiceErrorCategory.InvalidExtLoginYelmid),
        ("yelmis.adv.metadata.invalid", IdentityServiceErrorCategory.InvalidAdvertisingMetadata),
        ("yelmis.sso.invalid", IdentityServiceErrorCategory.InvalidSsoToken),
        ("yelmis.token.invalid", IdentityServiceErrorCategory.InvalidYelmisToken),
        ("yelmis.preauthtoken.invalid", IdentityServiceErrorCategory.InvalidYelmisToken),
        ("yelmis.invalid.auth.type", IdentityServiceErrorCategory.InvalidAuthType),
        ("yelmis.recover.invalid.pwdMissing", IdentityServiceErrorCategory.MissingPassword),
        ("yelmis.recover.invalid.pwdVerified", IdentityServiceErrorCategory.RecoverVerifiedAccountWithPasswordFailed),
        ("yelmis.auth.passwordInvalid", IdentityServiceErrorCategory.InvalidPassword),
        ("yelmis.userAccount.emailNotFound", IdentityServiceErrorCategory.EmailNotFound),
        ("yelmis.userAccount.noEmailAttached", IdentityServiceErrorCategory.NoProviderLoginAttached),
        ("yelmis.userAccount.noFacebookAttached", IdentityServiceErrorCategory.NoProviderLoginAttached),
        ("yelmis.userAccount.noSiwaAttached", IdentityServiceErrorCategory.NoProviderLoginAttached),
        ("yelmis.userAccount.noOtherAuthAttached", IdentityServiceErrorCategory.NoProviderLoginAttached),
        ("yelmis.userAccount.noPasswordAttached", IdentityServiceErrorCategory.NoPasswordAttached),
        ("yelmis.userAccount.undeliverableEmailAddress", IdentityServiceErrorCategory.UndeliverableEmailAddress),
        ("yelmis.emailAuth.undeliverableEmailAddress", IdentityServiceErrorCategory.UndeliverableEmailAddress),
        ("yelmis.userAccount.verificationFailed", IdentityServiceErrorCategory.AccountVerificationFailed),
        ("yelmis.migration.accountExists", IdentityServiceErrorCategory.MigratingAccountExists),
        ("yelmis.migration.yelmidmismatch", IdentityServiceErrorCategory.MigrationYelmidMismatch),
        ("yelmis.rollback.failed", IdentityServiceErrorCategory.RollbackFailed),
        ("yelmis.attach.failed", IdentityServiceErrorCategory.AttachDiffDraftFailed),
        ("yelmis.auth.passwordTypeNotSupported", IdentityServiceErrorCategory.PasswordTypeNotSupported),
        ("yelmis.session.expired", IdentityServiceErrorCategory.SessionExpired),
        ("yelmis.operation.incomplete", IdentityServiceErrorCategory.Incomplete),
        ("yelmis.operation.cancel", IdentityServiceErrorCategory.Canceled),
        ("yelmis.session.notValid", IdentityServiceErrorCategory.InvalidSession),
        ("yelmis.auth.passwordUnchanged", IdentityServiceErrorCategory.PasswordUnchanged),
        ("yelmis.auth.passwordMalformed", IdentityServiceErrorCategory.PasswordMalformed),
        ("yelmis.account.platformAuthConflict", IdentityServiceErrorCategory.PlatformAuthConflict),
        ("yelmis.emailAuth.tokenExpired", IdentityServiceErrorCategory.EmailAuthTokenExpired),
        ("yelmis.auth.codeExpired", IdentityServiceErrorCategory.AuthCodeExpired),
        ("yelmis.emailAuth.authCodeNotFound", IdentityServiceErrorCategory.AuthCodeNotFound),
        ("yelmis.auth.authCodeNotFound", IdentityServiceErrorCategory.AuthCodeNotFound),
        ("yelmis.auth.maxInvalidAttempts", IdentityServiceErrorCategory.AuthCodeMaxAttempts),
        ("yelmis.account.banned", IdentityServiceErrorCategory.AccountBanned),
        ("yelmis.account.banNotFound", IdentityServiceErrorCategory.AccountBanNotFound),
        ("yelmis.account.confirmationRequest", IdentityServiceErrorCategory.ConfirmationRequest),
        ("yelmis.account.confirmationInvalid", IdentityServiceErrorCategory.ConfirmationInvalid),
        ("yelmis.userAccount.siwaAlreadyMigrated", IdentityServiceErrorCategory.SiwaAlreadyMigrated),
        ("yelmis.migration.credentialsExist", IdentityServiceErrorCategory.MigrationCredentialsExist),
        ("yelmis.vsk.yelmid.invalidSn", IdentityServiceErrorCategory.ServiceError),
        ("yelmis.vsk.yelmid.notFound", IdentityServiceErrorCategory.ServiceError),
        ("yelmis.vsk.yelmua.yelmidAlreadyExist", IdentityServiceErrorCategory.ServiceError),
        ("yelmis.vsk.yelmua.nonVskAccountFound", IdentityServiceErrorCategory.ServiceError),
        ("yelmis.auth.snIdMismatch", IdentityServiceErrorCategory.ServiceError),
        ("yelmis.request.deviceLimitExceeded", IdentityServiceErrorCategory.ServiceError),
        ("yelmis.request.deviceConflict", IdentityServiceErrorCategory.ServiceError),
        ("yelmis.request.deviceMismatch", IdentityServiceErrorCategory.ServiceError),
        ("yelmis.request.deviceOrigIdInvalid", IdentityServiceErrorCategory.ServiceError),
        ("yelmis.request.invalidDeviceDeletion", IdentityServiceErrorCategory.ServiceError),
        ("yelmis.auth.accountCreateLimitReached", IdentityServiceErrorCategory.ServiceError),    ];

    /// <summary>Server code text to category, in table order; texts compare exactly.</summary>
    public static readonly IReadOnlyDictionary<string, IdentityServiceErrorCategory> IdentityServiceErrors = BuildErrorTable();

    /// <summary>
    /// The reverse lookup, one text per category. A category that no row names has no entry here,
    /// which is how CodeTextOf comes to answer "unknown": a text missing from the table is read as
    /// Unknown and written back as "unknown", so the server's own text is not kept by the category.
    /// Two enum names that carry the same number are one key, and so share the text of whichever
    /// row comes first.
    /// </summary>
    private static readonly Dictionary<IdentityServiceErrorCategory, string> FirstCodeOfCategory = BuildFirstCodes();

    /// <summary>The category of a server code text; a text the table does not hold is <c>Unknown</c>.</summary>
    public static IdentityServiceErrorCategory CategoryOf(string code) =>
        IdentityServiceErrors.TryGetValue(code, out var category) ? category : IdentityServiceErrorCategory.Unknown;

    /// <summary>The first server code text of a category, or "unknown" for the categories only the client sets.</summary>
    public static string CodeTextOf(IdentityServiceErrorCategory category) =>
        FirstCodeOfCategory.TryGetValue(category, out var code) ? code : "unknown";

    /// <summary>
    /// The name of a category in every text: the first-listed of the two names a value may carry,
    /// whatever the runtime's own enum formatting would pick.
    /// </summary>
    public static string CategoryName(IdentityServiceErrorCategory category) => category switch
    {
        IdentityServiceErrorCategory.InvalidYelmisToken => nameof(IdentityServiceErrorCategory.InvalidYelmisToken),
        IdentityServiceErrorCategory.Canceled => nameof(IdentityServiceErrorCategory.Canceled),
        _ => category.ToString(),
    };

    /// <summary>
    /// Runs once, from the initialiser of IdentityServiceErrors, and reads ErrorCodes, which has to
    /// be set by then. If that field were moved below its user it would still be null here, the
    /// length read would throw, and the first use of the class would fail with a type
    /// initialisation error.
    /// </summary>
    private static ReadOnlyDictionary<string, IdentityServiceErrorCategory> BuildErrorTable()
    {
        // An ordered dictionary is used because the public table promises table order, which a
        // plain Dictionary does not guarantee when enumerated. The row count is passed as capacity
        // so the table need not grow while it is filled. The ordinal comparer makes case count:
        // "yelmis.token.invalid" is found, while "Yelmis.Token.Invalid" is not and would be read
        // as Unknown.
        var table = new OrderedDictionary<string, IdentityServiceErrorCategory>(ErrorCodes.Length, StringComparer.Ordinal);
        // Rows are added as they are listed, so enumerating the finished table gives
        // "yelmis.request.invalidAppId" first.
        foreach ((var code, var category) in ErrorCodes)
        {
            // Add, not the indexer, so each code text may appear in one row only. A repeated text
            // throws here, and since this runs during type initialisation, the whole class then
            // becomes unusable, reply parsing included. Repeated categories are fine, because the
            // category is the value and not the key: both "yelmis.server.internalError" and
            // "yelmis.server.mysqlError" lead to ServerInternal.
            table.Add(code, category);
        }

        // The wrapper guards the shared static table: callers of the public field get a view
        // without working mutators, and cannot reach the ordered dictionary by casting. The
        // wrapper keeps the enumeration order of the dictionary inside it.
        return new ReadOnlyDictionary<string, IdentityServiceErrorCategory>(table);
    }

    /// <summary>
    /// Turns the table round by walking the same rows and keeping the first text met for each
    /// category. Reordering rows of one category therefore changes what IdentityServiceError
    /// writes, even though reading stays the same. A new text for a category already present
    /// belongs below its first row, unless it is meant to become the written one.
    /// </summary>
    private static Dictionary<IdentityServiceErrorCategory, string> BuildFirstCodes()
    {
        // Left at the default size, since it ends up with fewer entries than the table has rows:
        // the four NotFound rows, for example, make one entry.
        var first = new Dictionary<IdentityServiceErrorCategory, string>();
        // Walks the array and not the public dictionary, so this lookup depends on ErrorCodes
        // alone and the two built fields can be initialised in either order.
        foreach ((var code, var category) in ErrorCodes)
        {
            // TryAdd leaves an existing entry alone, and that is what makes the first row win. For
            // ServiceError, "yelmis.vsk.yelmid.invalidSn" is stored, and the later rows, from
            // "yelmis.vsk.yelmid.notFound" to "yelmis.auth.accountCreateLimitReached", are passed
            // over. The indexer would keep the last row instead, and Add would throw on the
            // second.
            first.TryAdd(category, code);
        }

        // Returned without a read-only wrapper because the field that holds it is private, and
        // CodeTextOf only looks entries up.
        return first;
    }
}
