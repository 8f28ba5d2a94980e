/*
 * Builds the JSON text that the identity operations send, turning enums into their wire words and
 * credentials into nested objects. Each body builder creates its own JsonFragment, opens the root
 * object, writes its members in sequence, closes the object and returns the text, so no state is
 * shared between calls. The private Put helpers leave a key out when its value is null; builders
 * call JsonFragment.Put directly where a key must be present regardless. The order of writes
 * matters inside arrays and nested objects, since each begin needs its matching end before the
 * next member.
 */
using Quorvel.Core.JsonUtil;
using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Identity;

// Request bodies of the identity client. Each key is written only when its argument is given, unless a
// builder says otherwise; records go in their wire form, secrets included.
public static partial class IdentityServiceUtils
{
    /// <summary>
    /// The last arm catches whatever is not listed, not just one member. A new AuthContext value
    /// would go out as SECURITY_CHALLENGE without any error until it gets its own arm.
    /// </summary>
    public static string ToWireText(AuthContext context) => context switch
    {
        AuthContext.Create => "CREATE",
        AuthContext.Recover => "RECOVER",
        AuthContext.ChangeEmail => "CHANGE_EMAIL",
        AuthContext.Verify => "VERIFY",
        AuthContext.CreateOrRecover => "CREATE_OR_RECOVER",
        _ => "SECURITY_CHALLENGE",
    };

    /// <summary>
    /// An unlisted identifier falls to the last arm instead of throwing, so RequestJson still
    /// writes an entry for it. Add an arm here together with any new enum member.
    /// </summary>
    public static string ToWireText(AdvertisementIdentitifer identifier) => identifier switch
    {
        AdvertisementIdentitifer.Idfa => "idfa",
        AdvertisementIdentitifer.Idfv => "idfv",
        AdvertisementIdentitifer.AndroidId => "android_id",
        AdvertisementIdentitifer.GoogleAdvertisingId => "goog_adv_id",
        _ => string.Empty,
    };

    /// <summary>The body most operations share.</summary>
    public static string RequestJson(
        LoginCredentials? loginCredentials = null,
        SecurityLoginCredentials? securityLoginCredentials = null,
        string? locale = null,
        bool? marketingOptIn = null,
        IEnumerable<KeyValuePair<AdvertisementIdentitifer, string>>? advertisementIdentifiers = null,
        InstallCredentials? installCredentials = null,
        AuthContext? authContext = null,
        string? ssoTokenValue = null,
        IEnumerable<KeyValuePair<string, string>>? customAttributes = null)
    {
        // Since the parameters are optional, callers can name only what they have:
        // RequestJson(locale: "en") yields an object with the single member "locale", and a call
        // without arguments yields an empty object.
        var json = new JsonFragment();
        json.ObjectBegin();
        PutRecord(json, "login", loginCredentials?.ToJson());
        PutRecord(json, "security_challenge_login", securityLoginCredentials?.ToJson());
        PutText(json, "locale", locale);
        // Tests for a value, not for true: false is written as an explicit refusal, while null
        // leaves the key out.
        if (marketingOptIn.HasValue)
        {
            json.Put("marketing_opt_in", marketingOptIn.Value);
        }

        // Null omits the key, but an empty sequence still writes "adv_metadata" as an empty array.
        // Entries are written as they come, so two pairs of the same type become two array
        // elements.
        if (advertisementIdentifiers is not null)
        {
            json.ObjectKey("adv_metadata");
            json.ArrayBegin();
            foreach (var entry in advertisementIdentifiers)
            {
                json.ObjectBegin();
                json.Put("type", ToWireText(entry.Key));
                json.Put("id", entry.Value);
                json.ObjectEnd();
            }

            json.ArrayEnd();
        }

        PutRecord(json, "install_credentials", installCredentials?.ToJson());
        if (authContext.HasValue)
        {
            json.Put("context", ToWireText(authContext.Value));
        }

        PutText(json, "sso_token", ssoTokenValue);
        PutAttributes(json, customAttributes);
        json.ObjectEnd();
        return json.ToString();
    }

    /// <summary>The token refresh: "token" is always there, as null when no token text is given.</summary>
    public static string RefreshJson(
        InstallCredentials? installCredentials,
        string? tokenValue,
        SecurityLoginCredentials? securityLoginCredentials,
        string? ssoTokenValue,
        IEnumerable<KeyValuePair<string, string>>? customAttributes)
    {
        var json = new JsonFragment();
        json.ObjectBegin();
        PutRecord(json, "install_credentials", installCredentials?.ToJson());
        PutRecord(json, "security_challenge_login", securityLoginCredentials?.ToJson());
        PutText(json, "sso_token", ssoTokenValue);
        // Bypasses PutText, which would drop the key on null.
        json.Put("token", tokenValue);
        PutAttributes(json, customAttributes);
        json.ObjectEnd();
        return json.ToString();
    }

    /// <summary>
    /// Both keys are written even when appId is null. The player id goes as text rather than as a
    /// number, and ReadImpersonation likewise reads the id back as text.
    /// </summary>
    public static string ImpersonateJson(string? appId, Pid playerId)
    {
        var json = new JsonFragment();
        json.ObjectBegin();
        json.Put("app_id", appId);
        json.Put("yelmid", playerId.ToString());
        json.ObjectEnd();
        return json.ToString();
    }

    /// <summary>The logins to look accounts up by, in the given order; their secrets stay home.</summary>
    public static string LoginsJson(IEnumerable<LoginCredentials> logins)
    {
        // ReadGameAccounts matches accounts to logins by index, so this order must be the order of
        // the list handed to that reader. For logins A and B the array is [A, B], and the reply's
        // second account is filed under B. An empty sequence gives an empty array; null is not
        // accepted.
        var json = new JsonFragment();
        json.ObjectBegin();
        json.ObjectKey("logins");
        json.ArrayBegin();
        foreach (var login in logins)
        {
            json.ObjectBegin();
            json.Put("type", ToWireText(login.Type));
            json.Put("id", login.Identifier);
            json.ObjectEnd();
        }

        json.ArrayEnd();
        json.ObjectEnd();
        return json.ToString();
    }

    public static string MigrateJson(
        LoginCredentials? loginCredentials,
        string? locale,
        IEnumerable<LoginCredentials>? externalLogins,
        bool partialFacebookMigrationEnabled,
        SecurityLoginCredentials? securityLoginCredentials,
        IEnumerable<KeyValuePair<string, string>>? customAttributes)
    {
        // The main login goes under "auth_login" here, not under "login" as in RequestJson, so the
        // two builders are not interchangeable.
        var json = new JsonFragment();
        json.ObjectBegin();
        PutRecord(json, "auth_login", loginCredentials?.ToJson());
        PutText(json, "locale", locale);
        if (externalLogins is not null)
        {
            json.ObjectKey("external_logins");
            json.ArrayBegin();
            // Sends type and secret without the identifier, the reverse of LoginsJson, which sends
            // type and identifier without the secret. Merging the two loops would either leak
            // secrets into lookups or strip them from migrations.
            foreach (var login in externalLogins)
            {
                json.ObjectBegin();
                json.Put("type", ToWireText(login.Type));
                json.Put("secret", login.Secret);
                json.ObjectEnd();
            }

            json.ArrayEnd();
        }

        // A plain bool has no "not given" state, so the key is present for false as well.
        json.Put("partial_facebook_migration_enabled", partialFacebookMigrationEnabled);
        PutRecord(json, "security_challenge_login", securityLoginCredentials?.ToJson());
        PutAttributes(json, customAttributes);
        json.ObjectEnd();
        return json.ToString();
    }

    public static string RollbackJson(string? tokenValue, string? password)
    {
        // Both members are written directly, so a missing token or password appears as a key with
        // null instead of vanishing.
        var json = new JsonFragment();
        json.ObjectBegin();
        json.Put("token", tokenValue);
        json.Put("password", password);
        json.ObjectEnd();
        return json.ToString();
    }

    public static string RecoverAndMigrateJson(
        LoginCredentials? loginCredentials,
        string? locale,
        SecurityLoginCredentials? securityLoginCredentials,
        IEnumerable<KeyValuePair<string, string>>? customAttributes)
    {
        // Produces the same members RequestJson would for these four arguments, only with the
        // locale ahead of the security login.
        var json = new JsonFragment();
        json.ObjectBegin();
        PutRecord(json, "login", loginCredentials?.ToJson());
        PutText(json, "locale", locale);
        PutRecord(json, "security_challenge_login", securityLoginCredentials?.ToJson());
        PutAttributes(json, customAttributes);
        json.ObjectEnd();
        return json.ToString();
    }

    public static string WebAuthJson(
        string? preAuthTokenValue,
        LoginCredentials? sessionCredentials,
        string? yelmisTokenValue,
        LoginCredentials? platformLogin,
        string? ssoTokenValue)
    {
        // The session credentials become "login" and the platform's become "platform_login". Both
        // parameters have the same type, so the compiler will not notice if a caller swaps them.
        var json = new JsonFragment();
        json.ObjectBegin();
        PutText(json, "pre_auth_token", preAuthTokenValue);
        PutRecord(json, "login", sessionCredentials?.ToJson());
        PutText(json, "yelmis_token", yelmisTokenValue);
        PutRecord(json, "platform_login", platformLogin?.ToJson());
        PutText(json, "sso_token", ssoTokenValue);
        json.ObjectEnd();
        return json.ToString();
    }

    public static string EmailAuthJson(string? email, string? authCode, string? locale, string? captchaToken, AuthContext? authContext)
    {
        // The parameters cover both InitEmailAuth and VerifyEmailAuth: the first has a captcha
        // token and a context, the second an auth code. Whatever a step lacks is passed as null
        // and leaves no key. Four of the parameters are strings, so a wrong position compiles.
        var json = new JsonFragment();
        json.ObjectBegin();
        PutText(json, "email", email);
        PutText(json, "auth_code", authCode);
        PutText(json, "locale", locale);
        PutText(json, "captcha_token", captchaToken);
        if (authContext.HasValue)
        {
            json.Put("context", ToWireText(authContext.Value));
        }

        json.ObjectEnd();
        return json.ToString();
    }

    /// <summary>
    /// Only null counts as missing; an empty string is written as an empty value.
    /// </summary>
    private static void PutText(JsonFragment json, string key, string? value)
    {
        if (value is not null)
        {
            json.Put(key, value);
        }
    }

    /// <summary>
    /// Callers write credentials?.ToJson(), so absent credentials arrive here as a null record and
    /// the key is skipped.
    /// </summary>
    private static void PutRecord(JsonFragment json, string key, JsonFragment? record)
    {
        if (record is not null)
        {
            json.Put(key, record);
        }
    }

    /// <summary>
    /// Null leaves "custom_attributes" out, whereas an empty collection writes it as an empty
    /// object. Keys are copied as given, with no check for repeats. The caller's object must be
    /// open, because this adds a member to it.
    /// </summary>
    private static void PutAttributes(JsonFragment json, IEnumerable<KeyValuePair<string, string>>? attributes)
    {
        if (attributes is null)
        {
            return;
        }

        json.ObjectKey("custom_attributes");
        json.ObjectBegin();
        foreach (var attribute in attributes)
        {
            json.Put(attribute.Key, attribute.Value);
        }

        json.ObjectEnd();
    }
}
