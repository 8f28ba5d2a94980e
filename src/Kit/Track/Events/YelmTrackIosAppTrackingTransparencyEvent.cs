/*
 * Translates authorization status and surface texts into the enums of two consent events, update
 * and capture. Each event class declares its own status and surface enums, so there is one status
 * and one surface mapping per event. The four mappings are pure switches over the constants
 * declared here; they share no other state and need no call order. A changed constant therefore
 * changes the mappings of both events at once.
 */
namespace Quorvel.Drak.Services.Track;

/// <summary>
/// Turns the operating system's tracking-permission texts into the consent events' enums. Matches are exact
/// and case-sensitive; any other text, none included, gives the enums' first value.
/// </summary>
public static class YelmTrackIosAppTrackingTransparencyEvent
{
    public const string AuthorizationStatusAuthorized = "authorized";
    public const string AuthorizationStatusDenied = "denied";
    /// <summary>
    /// No switch names this text: it reaches NotDetermined through the default arm, so the result
    /// cannot be told apart from that of null or an unknown text.
    /// </summary>
    public const string AuthorizationStatusNotDetermined = "notDetermined";
    public const string AuthorizationStatusRestricted = "restricted";
    public const string SurfaceInApp = "in_app";
    public const string SurfaceOutApp = "out_app";

    /// <summary>
    /// "denied" gives Denied, while "Denied" misses every constant and gives NotDetermined.
    /// </summary>
    public static YelmTrackIosAttConsentUpdate.EAttAuthStatus ConsentUpdateAuthStatus(string? text) => text switch
    {
        AuthorizationStatusAuthorized => YelmTrackIosAttConsentUpdate.EAttAuthStatus.Authorized,
        AuthorizationStatusDenied => YelmTrackIosAttConsentUpdate.EAttAuthStatus.Denied,
        AuthorizationStatusRestricted => YelmTrackIosAttConsentUpdate.EAttAuthStatus.Restricted,
        _ => YelmTrackIosAttConsentUpdate.EAttAuthStatus.NotDetermined,
    };

    public static YelmTrackIosAttConsentUpdate.EAttSurface ConsentUpdateSurface(string? text) => text switch
    {
        SurfaceOutApp => YelmTrackIosAttConsentUpdate.EAttSurface.OutApp,
        _ => YelmTrackIosAttConsentUpdate.EAttSurface.InApp,
    };

    /// <summary>
    /// Has the same arms as ConsentUpdateAuthStatus but returns the capture event's enum. A new
    /// status needs an arm in both, or it falls to NotDetermined in the one left out.
    /// </summary>
    public static YelmTrackIosAttConsentCapture.EAttAuthStatus ConsentCaptureAuthStatus(string? text) => text switch
    {
        AuthorizationStatusAuthorized => YelmTrackIosAttConsentCapture.EAttAuthStatus.Authorized,
        AuthorizationStatusDenied => YelmTrackIosAttConsentCapture.EAttAuthStatus.Denied,
        AuthorizationStatusRestricted => YelmTrackIosAttConsentCapture.EAttAuthStatus.Restricted,
        _ => YelmTrackIosAttConsentCapture.EAttAuthStatus.NotDetermined,
    };

    public static YelmTrackIosAttConsentCapture.EAttSurface ConsentCaptureSurface(string? text) => text switch
    {
        SurfaceOutApp => YelmTrackIosAttConsentCapture.EAttSurface.OutApp,
        _ => YelmTrackIosAttConsentCapture.EAttSurface.InApp,
    };
}
