using System.Globalization;
using Platform.Diagnostics;
using Platform.Security;
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Compliance.Impl;

/// <summary>
/// The PIN per app and player in the stored preferences, protected at rest by the secret store, valid strictly
/// before its stored time plus <see cref="CacheTimeSpanMax"/> by the kit clock. Written only on a successful fetch;
/// a failed fetch leaves an older PIN stored but never hands it out once it has expired.
/// </summary>
public class CompliancePinCache : CompliancePinCacheBase
{
    public static readonly TimeSpan CacheTimeSpanMax = TimeSpan.FromDays(7);

    internal const string PinKeyFormat = "compliance_pin_{0}_{1}";
    internal const string TimestampSuffix = "_timestamp";

    private readonly PreferencesBase? preferences;
    private readonly ComplianceServiceBase? compliance;
    private readonly ServiceClientBase? serviceClient;
    private readonly ISecretProtector? protector;

    public CompliancePinCache(PreferencesBase preferences, ComplianceServiceBase compliance, ServiceClientBase serviceClient)
        : this(preferences, compliance, serviceClient, null)
    {
    }

    /// <summary>As the other form, with the given protector in place of <see cref="SecretStore.Current"/>.</summary>
    public CompliancePinCache(PreferencesBase preferences, ComplianceServiceBase compliance, ServiceClientBase serviceClient, ISecretProtector? protector)
    {
        var checks = new MultiPreconditions();
        checks.NotNull(preferences, "preferences");
        checks.NotNull(compliance, "compliance");
        checks.NotNull(serviceClient, "serviceClient");
        if (!checks.IsSuccessful)
        {
            return;
        }

        this.preferences = preferences;
        this.compliance = compliance;
        this.serviceClient = serviceClient;
        this.protector = protector;
    }

    private ISecretProtector Protector => protector ?? SecretStore.Current;

    public override Task<Result<string, ComplianceErrorData>> Get(Pid? appAuthPlayerId)
    {
        if (ComplianceService.Refusal<string>(serviceClient, appAuthPlayerId) is { } refused)
        {
            return Task.FromResult(refused);
        }

        if (preferences is null || compliance is null)
        {
            return Task.FromResult(ComplianceServiceUtils.Unknown<string>("The PIN cache was made without its collaborators."));
        }

        var playerId = appAuthPlayerId ?? serviceClient!.Session!.PlayerId;
        var pinKey = string.Format(CultureInfo.InvariantCulture, PinKeyFormat, serviceClient!.Settings?.QuorvelAppId, playerId);
        var timestampKey = pinKey + TimestampSuffix;
        if (ReadValid(pinKey, timestampKey) is { } stored)
        {
            return Task.FromResult(Result<string, ComplianceErrorData>.Success(stored));
        }

        return compliance.PlayerGeneratePin(appAuthPlayerId).CallbackOrForwardErrors(finished =>
        {
            var result = finished.Result;
            if (!result.IsSuccessful)
            {
                return Result<string, ComplianceErrorData>.Error(result.ErrorInfo!);
            }

            var pin = result.SuccessValue.Pin!;
            Store(pinKey, timestampKey, pin);
            return Result<string, ComplianceErrorData>.Success(pin);
        });
    }

    private string? ReadValid(string pinKey, string timestampKey)
    {
        if (!preferences!.HasKey(pinKey) || !preferences.HasKey(timestampKey))
        {
            return null;
        }

        var storedAt = TimeUtil.TimestampToDateTime(preferences.GetLong(timestampKey));
        var now = TimeUtil.CurrentDateTime();

        // A time after now comes from a clock that was wrong then or is wrong now: the PIN's age is unknown.
        if (storedAt > now || now >= storedAt + CacheTimeSpanMax)
        {
            return null;
        }

        var read = Protector.Unprotect(preferences.GetString(pinKey, null));
        if (read.Status is SecretReadStatus.Unreadable or SecretReadStatus.Unavailable)
        {
            EngineLog.Warning(read.Status == SecretReadStatus.Unreadable
                ? $"The stored privacy PIN under '{pinKey}' is unreadable ({read.Problem}); a new one is fetched."
                : $"The stored privacy PIN under '{pinKey}' cannot be read now ({read.Problem}); a new one is fetched and the stored one stays.");
            return null;
        }

        return read.HasValue ? read.Value : null;
    }

    // The PIN is handed out whether or not it could be kept; a store that cannot protect it keeps nothing.
    private void Store(string pinKey, string timestampKey, string pin)
    {
        try
        {
            // A stored PIN whose key cannot be reached now stays; one that no longer opens is kept aside.
            var stored = preferences!.GetString(pinKey, null);
            var current = SecretStore.IsProtected(stored) ? Protector.Unprotect(stored).Status : SecretReadStatus.Absent;
            if (current == SecretReadStatus.Unavailable || !Protector.TryProtect(pin, out var sealedPin))
            {
                EngineLog.Warning($"The privacy PIN could not be protected; it is not kept under '{pinKey}'.");
                return;
            }

            if (current == SecretReadStatus.Unreadable)
            {
                UnreadableSecrets.KeepAside(preferences, pinKey, stored!);
            }

            preferences.SetString(pinKey, sealedPin);
            preferences.SetLong(timestampKey, TimeUtil.CurrentTimestamp());
            preferences.Save();
        }
        catch (Exception e)
        {
            EngineLog.Warning($"The privacy PIN could not be stored under '{pinKey}': {e.GetType().Name}");
        }
    }
}
