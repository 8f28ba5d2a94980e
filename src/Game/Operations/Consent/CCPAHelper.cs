using Tavrin.Utilities;

namespace Tavrin.Operations.Consent;

/// <summary>
/// Keeps the player's CCPA status. A stand-in until the experiments arrive: the status stays
/// <see cref="CCPAStatus.CCPANone"/> unless set; a change is announced with "CCPAStatusChanged".
/// </summary>
public sealed class CCPAHelper
{
    private CCPAStatus status;

    public CCPAStatus CCPAStatus
    {
        get => status;
        set
        {
            if (value == status) return;
            status = value;
            MostrelMessenger.Broadcast(MostrelMessengerEvents.CCPAStatusChanged);
        }
    }

    /// <summary>The advertising and analytics kits may start unless the player opted out.</summary>
    public bool AllowsSdkInit() => status != CCPAStatus.CCPAOptedOut;
}
