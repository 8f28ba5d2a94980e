using Platform.Diagnostics;
using Platform.Storage;
using Tavrin.Utilities;

namespace Tavrin.Operations;

/// <summary>
/// The player's CCPA status, as the experiment "ccpa_all_games" last named it, kept under "ccpaOptedOutKey"
/// so the legal screen shows it from the start, offline too. Every save is announced with "CCPAStatusChanged".
/// </summary>
public sealed class CCPAHelper
{
    private readonly IPreferenceStore store;
    private CCPAStatus currentStatus;

    public CCPAHelper()
        : this(StoredPreferences.Current)
    {
    }

    public CCPAHelper(IPreferenceStore store)
    {
        this.store = store ?? throw new ArgumentNullException(nameof(store));
        // A stored number outside the enumeration reads as no status.
        var stored = store.GetInt(StartupPreferencesKeys.CcpaOptedOutKey, 0);
        currentStatus = Enum.IsDefined((CCPAStatus)stored) ? (CCPAStatus)stored : CCPAStatus.CCPANone;
    }

    public CCPAStatus CurrentStatus => currentStatus;

    /// <summary>The advertising and analytics kits may start unless the player opted out; nothing in the game asks yet.</summary>
    public bool AllowsSdkInit() => currentStatus != CCPAStatus.CCPAOptedOut;

    /// <summary>The status a variant names: "InCaNoStatus", "OptedIn", "OptedOut"; anything else is none.</summary>
    public static CCPAStatus StatusOf(string? variant) => variant switch
    {
        "InCaNoStatus" => CCPAStatus.CCPAInCaNoStatus,
        "OptedIn" => CCPAStatus.CCPAOptedIn,
        "OptedOut" => CCPAStatus.CCPAOptedOut,
        _ => CCPAStatus.CCPANone,
    };

    public void Save(string? variant)
    {
        currentStatus = StatusOf(variant);
        store.SetInt(StartupPreferencesKeys.CcpaOptedOutKey, (int)currentStatus);
        EngineLog.Info("ccpa status: " + currentStatus);
        MostrelMessenger.Broadcast(MostrelMessengerEvents.CCPAStatusChanged);
    }
}
