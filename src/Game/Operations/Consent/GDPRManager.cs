using System.Globalization;
using Platform.Scenes;
using Platform.Web;
using Tavrin.Utilities;
using Tavrin.Utilities.Logging;
using Vantrel.Core.Packages;

namespace Tavrin.Operations.Consent;

/// <summary>
/// The data-protection manager on the object tagged "MainOperations". A stand-in until the status and
/// PIN services arrive: the status stays <see cref="GdprStatus.None"/>, and a PIN comes only from a
/// <see cref="PinSource"/> someone sets, so without one every PIN request fails as it does offline.
/// </summary>
public sealed class GDPRManager : Behaviour
{
    public const string SceneTag = "MainOperations";
    public const string DefaultPortalUrl = "https://www.example.com/tavrin/privacy-portal/";
    public const string DefaultCustomerSupportUrl = "https://www.example.com/tavrin/support";
    public const string DefaultAppId = "tavrin";

    private static readonly SceneTagCache<GDPRManager> InstanceCache = new(SceneTag);

    public static GDPRManager? Instance => InstanceCache.Get();

    public GdprStatus Status { get; set; }

    /// <summary>"COPPA" for a children's-privacy case.</summary>
    public string ComplianceType { get; set; } = string.Empty;

    public string GdprYelmid => PackageProvider.Instance.PlayerId;

    public string PortalUrl { get; set; } = DefaultPortalUrl;

    public string CustomerSupportUrl { get; set; } = DefaultCustomerSupportUrl;

    public string AppId { get; set; } = DefaultAppId;

    /// <summary>Fetches a data-request PIN, ending on the engine thread; none in this build.</summary>
    public Func<Task<string>>? PinSource { get; set; }

    /// <summary>A data-request PIN; a failure is logged, announced with "GDPRPinFail" and faults the task.</summary>
    public Task<string> GeneratePin()
    {
        Task<string> fetching;
        try
        {
            fetching = PinSource?.Invoke() ?? Task.FromException<string>(new InvalidOperationException("No PIN service in this build."));
        }
        catch (Exception e)
        {
            fetching = Task.FromException<string>(e);
        }

        // Runs where the fetch ends, which must be the engine thread: the failure goes out on the game's bus.
        return fetching.ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully) return t.Result;
            var reason = t.Exception?.GetBaseException() ?? new TaskCanceledException("The PIN request was canceled.");
            Logger.Error("GDPR PIN request failed: " + reason.Message);
            MostrelMessenger.Broadcast(MostrelMessengerEvents.GDPRPinFail);
            throw reason;
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    public Task OpenPersonalDataRequestUrl() => OpenPortal("?playerPin=");

    public Task OpenStatusUrl() => OpenPortal("?playerPin=");

    public Task OpenCCPAUrl() => OpenPortal("/ccpa?playerPin=");

    public void OpenCustomerSupportUrl() => SystemBrowser.OpenUrl(CustomerSupportUrl);

    /// <summary>Recorded only: no status service tells this build that the player's data was deleted.</summary>
    public void DeleteUserData() => OperationsRecord.Record("gdpr delete user data");

    // The PIN is an access credential: it goes only to a portal reached over https.
    private Task OpenPortal(string pinQuery)
    {
        var player = GdprYelmid;
        return GeneratePin().ContinueWith(t =>
        {
            if (!t.IsCompletedSuccessfully) return;
            if (!Uri.TryCreate(PortalUrl, UriKind.Absolute, out var portal) || portal.Scheme != Uri.UriSchemeHttps)
            {
                Logger.Error("The privacy portal is not an https address; the data request page stays closed.");
                return;
            }

            SystemBrowser.OpenUrl(string.Create(CultureInfo.InvariantCulture,
                $"{PortalUrl}#/app/{Uri.EscapeDataString(AppId)}/player/{Uri.EscapeDataString(player)}{pinQuery}{Uri.EscapeDataString(t.Result)}"));
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }
}
