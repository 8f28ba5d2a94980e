using System.Collections;
using System.Globalization;
using Platform.Scenes;
using Platform.Web;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Compliance;
using Tavrin.Operations;
using Tavrin.Operations.Analytics;
using Tavrin.Utilities;
using Tavrin.Utilities.Logging;
using Vantrel.Core.Packages;

namespace Tavrin.Operations.GDPR;

/// <summary>
/// The player's personal-data requests, on the object tagged "MainOperations": the request's status after every
/// login and resume ("GDPRStatusCompleted"), the privacy portal opened with a one-time PIN, the support page,
/// and the wipe of all local data.
/// </summary>
public sealed class GDPRManager : Behaviour
{
    public const string SceneTag = "MainOperations";

    /// <summary>The privacy portal's base address and the support page (settings).</summary>
    public static string DefaultPortalUrl => AppSettings.PrivacyPortalUrl;
    public static string DefaultCustomerSupportUrl => AppSettings.SupportUrl;

    private static readonly SceneTagCache<GDPRManager> InstanceCache = new(SceneTag);

    private GdprStatusService? statusService;
    private string? appId;
    private GdprStatus gdprStatus;
    private bool listening;

    public static GDPRManager? Instance => InstanceCache.Get();

    public GdprStatus Status
    {
        get => gdprStatus;
        internal set => gdprStatus = value;
    }

    /// <summary>"COPPA" for a children's-privacy case; empty when the last answer named none.</summary>
    public string ComplianceType { get; internal set; } = string.Empty;

    public string GdprYelmid => PlayerId();

    public string PortalUrl { get; set; } = DefaultPortalUrl;

    /// <summary>What a player without a browser is told in place of the portal's address (which carries the PIN).</summary>
    public const string NotOpenedSupportKey = "BrowserNotOpenedSupport";

    public string CustomerSupportUrl { get; set; } = DefaultCustomerSupportUrl;

    /// <summary>The maker's id of this app: the one the kit's service client speaks for, else the build's.</summary>
    public string AppId
    {
        get => appId ??= ServiceClientOrNone()?.Settings?.QuorvelAppId is { Length: > 0 } kit ? kit : AppSettings.GetAppId();
        set => appId = value;
    }

    /// <summary>The signed-in player's id in decimal, "0" before any sign-in.</summary>
    public Func<string> PlayerId { get; set; } = static () => PackageProvider.Instance.PlayerId;

    /// <summary>The kit's PIN cache; tests give their own.</summary>
    public Func<CompliancePinCacheBase?> PinCache { get; set; } = static () => PackageProvider.Instance.CompliancePinCache;

    /// <summary>The new sign-in after a data wipe: a fresh anonymous account.</summary>
    public Func<Task>? SignInAgain { get; set; } = static () => PackageProvider.Instance.IdentityService.Auth(0);

    /// <summary>Makes the status service at the first completed login; tests give their own.</summary>
    public Func<GdprStatusService> StatusServiceFactory { get; set; }

    public GDPRManager()
    {
        StatusServiceFactory = () => new GdprStatusService(AppId, ServiceClientOrNone(), PlayerId);
    }

    protected override void OnCreate()
    {
        MostrelMessenger.AddListener(MostrelMessengerEvents.LoginCompleted, OnLoginCompleted);
        listening = true;
    }

    protected override void OnDestroy()
    {
        if (!listening) return;
        listening = false;
        MostrelMessenger.RemoveListener(MostrelMessengerEvents.LoginCompleted, OnLoginCompleted);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) CheckStatus();
    }

    public void OnLoginCompleted()
    {
        statusService = StatusServiceFactory();
        CheckStatus();
    }

    /// <summary>Asks for the request's status; nothing before the first login. Ends with "GDPRStatusCompleted", also on failure.</summary>
    public void CheckStatus()
    {
        if (statusService is not { } service) return;
        Task<GdprStatus> check;
        try
        {
            check = service.CheckGdprStatus();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            check = Task.FromException<GdprStatus>(e);
        }

        StartRoutine(Finish(check, service));
    }

    /// <summary>A data-request PIN; a failure is counted, logged, announced with "GDPRPinFail" and faults the task.</summary>
    public Task<string> GeneratePin()
    {
        Task<Quorvel.Core.Util.Result<string, ComplianceErrorData>> fetching;
        try
        {
            fetching = PinCache()?.Get(null) ?? Task.FromException<Quorvel.Core.Util.Result<string, ComplianceErrorData>>(new InvalidOperationException("No PIN service."));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            fetching = Task.FromException<Quorvel.Core.Util.Result<string, ComplianceErrorData>>(e);
        }

        // Continues where the fetch ends, the engine thread: the failure goes out on the game's bus.
        return fetching.ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully && t.Result is { IsSuccessful: true, SuccessValue: { Length: > 0 } pin }) return pin;
            var (message, text) = t.IsCompletedSuccessfully
                ? (t.Result.ErrorInfo?.Message ?? "The PIN service gave no PIN.", t.Result.ErrorInfo?.ToString() ?? "no PIN")
                : Describe(t.Exception?.GetBaseException());
            YelmTrackEvents.SendGDPRPinOperationDidFail(message);
            Logger.Error("GDPR PIN request failed: " + text);
            MostrelMessenger.Broadcast(MostrelMessengerEvents.GDPRPinFail);
            throw new InvalidOperationException("The privacy PIN could not be had: " + message);
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    public Task OpenPersonalDataRequestUrl() => OpenPortal("?playerPin=");

    public Task OpenStatusUrl() => OpenPersonalDataRequestUrl();

    public Task OpenCCPAUrl() => OpenPortal("/ccpa?playerPin=");

    public void OpenCustomerSupportUrl() => SystemBrowser.OpenUrl(CustomerSupportUrl);

    /// <summary>Wipes every stored value of the game and the kit and signs in anew; see <see cref="UserDataWipe"/>.</summary>
    public void DeleteUserData() => UserDataWipe.Run(SignInAgain);

    // A container without the service client (some tests build one) asks for nothing; the check reads as no request.
    private static ServiceClientBase? ServiceClientOrNone()
    {
        try
        {
            return PackageProvider.Instance.ServiceClient;
        }
        catch (InvalidOperationException e)
        {
            Logger.Warn("No service client for the data-request status: " + e.Message);
            return null;
        }
    }

    private IEnumerator Finish(Task<GdprStatus> check, GdprStatusService service)
    {
        yield return check;
        gdprStatus = check.IsCompletedSuccessfully ? check.Result : GdprStatus.None;
        ComplianceType = gdprStatus == GdprStatus.None && !check.IsCompletedSuccessfully ? string.Empty : service.ComplianceType;
        MostrelMessenger.Broadcast(MostrelMessengerEvents.GDPRStatusCompleted);
    }

    private static (string Message, string Text) Describe(Exception? e) =>
        e is null ? ("The PIN request was canceled.", "canceled") : (e.Message, e.GetType().Name + ": " + e.Message);

    // The PIN is an access credential: it goes only to a portal reached over https, and never into a log line.
    private Task OpenPortal(string pinQuery)
    {
        var player = GdprYelmid;
        var appId = AppId;
        var portal = PortalUrl;
        var support = CustomerSupportUrl;
        return GeneratePin().ContinueWith(t =>
        {
            if (!t.IsCompletedSuccessfully) return;
            if (!Uri.TryCreate(portal, UriKind.Absolute, out var address) || address.Scheme != Uri.UriSchemeHttps || string.IsNullOrEmpty(address.Host))
            {
                Logger.Error("The privacy portal is not an https address; the data request page stays closed.");
                return;
            }

            // Without a browser the player learns where support is, never the address with the PIN.
            SystemBrowser.OpenUrl(string.Create(CultureInfo.InvariantCulture,
                $"{portal.TrimEnd('/')}/portal/#/app/{Uri.EscapeDataString(appId)}/player/{Uri.EscapeDataString(player)}{pinQuery}{Uri.EscapeDataString(t.Result)}"),
                Platform.Localisation.Localization.Format(NotOpenedSupportKey, support));
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }
}
