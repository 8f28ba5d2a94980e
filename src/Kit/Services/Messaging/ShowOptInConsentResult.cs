namespace Quorvel.Drak.Services.Messaging;

/// <summary>Whether the e-mail consent prompt is to be shown, and with the double opt-in dialog.</summary>
public class ShowOptInConsentResult
{
    public ShowOptInConsentResult(bool showConsent, bool showDoubleOptInDialog)
    {
        ShowConsent = showConsent;
        ShowDoubleOptInDialog = showDoubleOptInDialog;
    }

    public bool ShowConsent { get; }

    public bool ShowDoubleOptInDialog { get; }
}
