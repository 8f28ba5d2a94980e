using System.Globalization;
using Platform.Security;
using Platform.Storage;
using Quorvel.Authentication;
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Identity;
using Tavrin.Utilities;
using Tavrin.Utilities.Logging;

namespace Vantrel.Core.Packages.Services;

/// <summary>
/// The game's login over the kit's sign-in flow: recovers an account an earlier app version kept under
/// "ICId"/"ICSecret", else refreshes or creates one through the flow; one retry when the service does not
/// know the account. The pair goes once it recovered its account or the service said it knows it not, and
/// stays for the next start on any other outcome; "LoginCompleted" on success, one "errors" count on a final failure. The legacy secret
/// is never logged and goes nowhere but the recovery call.
/// </summary>
public class IdentityService
{
    public const string LoginFailedMessage = "YELMIS Login Failed";

    public static AuthenticationFlowBase AuthenticationFlow => PackageProvider.Instance.AuthenticationFlow;

    /// <summary>The legacy pair, when its id is a positive number and its secret is not empty.</summary>
    public static InstallCredentials? GetSavedInstallCredentials()
    {
        var store = StoredPreferences.Current;
        var id = ParseId(store.GetString(MostrelPreferencesKeys.ICId, "0"));
        var secret = store.GetString(MostrelPreferencesKeys.ICSecret, string.Empty);
        return id is > 0 && !string.IsNullOrEmpty(secret) ? new InstallCredentials(id.Value, secret) : null;
    }

    public static void ClearSavedInstallCredentials()
    {
        var store = StoredPreferences.Current;
        store.DeleteKey(MostrelPreferencesKeys.ICId);
        store.DeleteKey(MostrelPreferencesKeys.ICSecret);
        store.Save();
    }

    /// <summary>
    /// Signs in; attempt 0 is the first try, 1 the single retry. Completes with the account, or fails with
    /// <see cref="LoginFailedMessage"/>; callers learn of success through "LoginCompleted".
    /// </summary>
    public async Task<AccountDetails> Auth(int attempt)
    {
        // The stored account may be under the keyring's key: give its look-up a bounded time to answer. The
        // look-up ends on the pool; the rest of the sign-in (stores, flow, routines) is the engine thread's.
        var keyring = SecretStore.WhenReady(SecretStore.FirstUseWait);
        if (!keyring.IsCompleted) await keyring.OnDispatcher(PackageProvider.Instance.EngineDispatcher);
        ForgetDamagedLegacyId();
        var pair = GetSavedInstallCredentials();
        Result<AccountDetails, LoginErrorInfo>? result = null;
        if (pair is not null)
        {
            try
            {
                result = await AuthenticationFlow.RecoverWithCredentials(pair);
                // Only an answer about the pair itself ends it: offline, a time-out or a server error, and the
                // next start tries the same pair again.
                if (result.IsSuccessful || IsUnknownAccount(result.ErrorValue)) ClearSavedInstallCredentials();
            }
            catch (Exception e)
            {
                // The pair stays for the next start; the ordinary login follows.
                Logger.Error(e.ToString());
                result = null;
            }
        }

        if (result is null)
        {
            try
            {
                result = await AuthenticationFlow.Login(false);
            }
            catch (Exception e)
            {
                Logger.Error(e.ToString());
            }
        }

        if (result is { IsSuccessful: true })
        {
            MostrelMessenger.Broadcast(MostrelMessengerEvents.LoginCompleted);
            return result.SuccessValue!;
        }

        var error = result?.ErrorValue;
        if (attempt == 0 && IsUnknownAccount(error))
        {
            ClearSavedInstallCredentials();
            return await Auth(1);
        }

        if (error is not null) LoginFailureCount.Send(error);
        throw new LoginFailedException(LoginFailedMessage);
    }

    private static bool IsUnknownAccount(LoginErrorInfo? error) =>
        error?.LoginError is LoginError.AccountNotFound or LoginError.InvalidInstallCredentials;

    private static long? ParseId(string text) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : null;

    // An id that is no number (or a negative one) can never recover an account; left stored, it would stop
    // every later start from logging in, so it counts as missing and goes.
    private static void ForgetDamagedLegacyId()
    {
        var store = StoredPreferences.Current;
        if (!store.HasKey(MostrelPreferencesKeys.ICId) || ParseId(store.GetString(MostrelPreferencesKeys.ICId, "0")) is not null) return;
        Logger.Warn("The stored legacy install id is not a number; it is cleared and the ordinary login runs.");
        ClearSavedInstallCredentials();
    }
}
