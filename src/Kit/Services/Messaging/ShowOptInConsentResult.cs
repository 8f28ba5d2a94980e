namespace Quorvel.Drak.Services.Messaging;

// PLACEHOLDER until the messaging client lands.
public class ShowOptInConsentResult(bool showConsent, bool showDoubleOptInDialog)
{
    public bool ShowConsent { get; } = showConsent;

    public bool ShowDoubleOptInDialog { get; } = showDoubleOptInDialog;
}
