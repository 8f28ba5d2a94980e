using System.Collections.ObjectModel;

namespace Quorvel.Authentication;

/// <summary>
/// The sign-in settings, made by <see cref="Builder"/>; only the locale changes afterwards. Without a
/// callbacks object the flow behaves as with the no-op callbacks: every prompt and challenge is cancelled.
/// </summary>
public class AuthenticationFlowSettings
{
    public const string DefaultLocale = "en_US";

    private AuthenticationFlowSettings(Builder builder)
    {
        HandleFrictionlessRecovery = builder.HandleFrictionlessRecovery;
        Locale = builder.Locale;
        DisableSso = builder.DisableSso;
        CustomAttributes = builder.CustomAttributes is null
            ? null
            : new ReadOnlyDictionary<string, string>(new Dictionary<string, string>(builder.CustomAttributes));
        AuthFlowCallbacks = builder.AuthFlowCallbacks ?? new AuthenticationFlowCallbacksNoOp();
        SecretStoreWait = builder.SecretStoreWait > TimeSpan.Zero ? builder.SecretStoreWait : TimeSpan.Zero;
    }

    /// <summary>Asked before an anonymous account is made when the device knows another login; none turns that off.</summary>
    public Func<FrictionlessRecovery, Task<FrictionlessRecoveryChoice>>? HandleFrictionlessRecovery { get; }

    public string? Locale { get; private set; }

    public bool DisableSso { get; }

    /// <summary>Sent with every identity request.</summary>
    public IDictionary<string, string>? CustomAttributes { get; }

    public AuthenticationFlowCallbacksBase AuthFlowCallbacks { get; }

    /// <summary>
    /// How long the start's sign-in (<see cref="AuthenticationFlowBase.Login(bool)"/>) waits for the platform's
    /// secret store to have its key before it reads the stored accounts; zero, the default, does not wait. Reading
    /// without the key is safe either way: an account made then is never stored over or beside the stored ones.
    /// </summary>
    public TimeSpan SecretStoreWait { get; }

    public void ChangeLocale(string? locale) => Locale = locale;

    /// <summary>Makes the settings; each property starts at its default.</summary>
    public class Builder
    {
        public Builder(AuthenticationFlowCallbacksBase? authFlowCallbacks)
        {
            AuthFlowCallbacks = authFlowCallbacks;
        }

        public Builder(AuthenticationFlowSettings settings)
        {
            ArgumentNullException.ThrowIfNull(settings);
            AuthFlowCallbacks = settings.AuthFlowCallbacks;
            HandleFrictionlessRecovery = settings.HandleFrictionlessRecovery;
            Locale = settings.Locale;
            DisableSso = settings.DisableSso;
            CustomAttributes = settings.CustomAttributes;
            SecretStoreWait = settings.SecretStoreWait;
        }

        public AuthenticationFlowCallbacksBase? AuthFlowCallbacks { get; set; }

        public Func<FrictionlessRecovery, Task<FrictionlessRecoveryChoice>>? HandleFrictionlessRecovery { get; set; } =
            _ => Task.FromResult(FrictionlessRecoveryChoice.RecoverOrCreateAttached);

        public string? Locale { get; set; } = DefaultLocale;

        public bool DisableSso { get; set; }

        public IDictionary<string, string>? CustomAttributes { get; set; }

        /// <summary>Zero (no wait) unless set; a negative wait counts as zero.</summary>
        public TimeSpan SecretStoreWait { get; set; }

        public AuthenticationFlowSettings Build() => new(this);
    }
}
