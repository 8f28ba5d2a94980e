/*
 * Answers the app-load-id and session questions of the tracking layer and holds the shared steps
 * of a request. The constructor stores its required collaborators together or, when a check fails,
 * leaves the object unconfigured, and the id members then return null instead of throwing. The id
 * methods pass this service to the provider, which supplies the id. WriteAppLoadId, ClientIdText
 * and Post use the collaborators without a null check, so they need a configured service, which
 * EnsureConfigured verifies.
 */
using System.Globalization;
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.JsonUtil;
using Quorvel.Core.Net;
using Quorvel.Core.Platform;
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Track;

/// <summary>
/// Speaks to the tracking endpoints: each operation writes one compact JSON body, posts it through the
/// service client and reads the reply into a result. It keeps no queue and retries nothing; the batched
/// service holds it as its inner service and sends each due batch through <see cref="LogEvents"/>.
/// Every body holds the operation's members, then the standard members, then "appLoadId".
/// </summary>
public partial class TrackServiceJson : PlayerIdTrackServiceBase
{
    public const string appendIDFieldsError = "serviceClient.Session must be set";
    public const string ServiceExceptionText = "Exception has been thrown in TrackServiceJson.";
    public const string PreconditionFailedText = "Precondition failed";
    public const string StandardPropertiesFailedText = "Failed to write standard properties to service request";
    public const string ExtractFailedText = "Failed to extract response";
    public const string UnrecognizedDataText = "Server returned unrecognized data for track call.";

    private static readonly Task<Result> preconditionFailedTask = Task.FromResult(Result.Error(null, PreconditionFailedText));

    /// <summary>
    /// These fields stay null together when the constructor's checks fail; after a success only
    /// appTransparencyProvider may still be null.
    /// </summary>
    private readonly ServiceClientBase? serviceClient;
    private readonly JsonTrackCallFactory? trackCallFactory;
    private readonly StandardPropsStrategyBase? standardPropsStrategy;
    private readonly TrackAppLoadIdProviderBase? appLoadIdProvider;
    private readonly TrackAppTransparencyProviderBase? appTransparencyProvider;
    private readonly TrackHooks? trackHooks;
    private readonly DeviceInfoBase? deviceInfo;

    public TrackServiceJson(
        ServiceClientBase? serviceClient, TrackAppLoadIdProviderBase? appLoadIdProvider, TrackHooks? trackHooks,
        StandardPropsStrategyBase? standardPropsStrategy = null, TrackAppTransparencyProviderBase? appTransparencyProvider = null)
        : this(serviceClient, appLoadIdProvider, trackHooks, DeviceInfo.Instance, standardPropsStrategy, appTransparencyProvider)
    {
    }

    public TrackServiceJson(
        ServiceClientBase? serviceClient, TrackAppLoadIdProviderBase? appLoadIdProvider, TrackHooks? trackHooks, DeviceInfoBase? deviceInfo,
        StandardPropsStrategyBase? standardPropsStrategy = null, TrackAppTransparencyProviderBase? appTransparencyProvider = null)
    {
        var checks = default(MultiPreconditions);
        checks.NotNull(serviceClient, "serviceClient");
        checks.NotNull(appLoadIdProvider, "appLoadIdProvider");
        checks.NotNull(trackHooks, "trackHooks");
        checks.NotNull(deviceInfo, "deviceInfo");
        // A failed check raises no exception at this point: the constructor returns with the
        // fields null and Configured false, and the caller holds an object that answers null ids.
        if (!checks.IsSuccessful)
        {
            return;
        }

        // The default strategy is built only after the checks because it needs a non-null client
        // and device info.
        standardPropsStrategy ??= new Draft5StandardPropsStrategy(serviceClient!, deviceInfo!);
        // An exact type match: a subclass of Draft4StandardPropsStrategy gives false. The line
        // above ensures that there is a strategy to ask.
        IsThisDraft4Strategy = standardPropsStrategy.GetType() == typeof(Draft4StandardPropsStrategy);
        this.serviceClient = serviceClient;
        this.appLoadIdProvider = appLoadIdProvider;
        this.trackHooks = trackHooks;
        this.deviceInfo = deviceInfo;
        this.standardPropsStrategy = standardPropsStrategy;
        this.appTransparencyProvider = appTransparencyProvider;
        // Assigned last because Configured tests this field; once it is set, the required
        // collaborators are in place.
        trackCallFactory = new JsonTrackCallFactory();
    }

    public override long? AppLoadId => Configured ? appLoadIdProvider!.ColdAppLoadId(this) : null;

    public override long? CurrentAppLoadId => Configured ? appLoadIdProvider!.CurrentAppLoadId(this) : null;

    /// <summary>
    /// Read from the session on each call, so it follows a session change; null without a client or
    /// a session.
    /// </summary>
    public override string? CurrentYelmid => serviceClient?.Session?.Yelmid.ToString();

    public override string? CurrentPlayerId => serviceClient?.Session?.PlayerId.ToString();

    /// <summary>The transparency provider it was given; nothing here reads it.</summary>
    public TrackAppTransparencyProviderBase? AppTransparencyProvider => appTransparencyProvider;

    private bool Configured => trackCallFactory is not null;

    /// <summary>
    /// Empty because no event waits here to be flushed.
    /// </summary>
    public override void SendImmediately()
    {
    }

    public override TrackCallFactoryBase? GetTrackCallFactory() => trackCallFactory;

    public override long? InitializeAppLoadId(string? action, bool analyticsTriggered = false) =>
        Configured ? appLoadIdProvider!.InitializeAppLoadId(this, action, analyticsTriggered) : null;

    public override long? RefreshAppLoadId(string? action, bool analyticsTriggered = false) =>
        Configured ? appLoadIdProvider!.RefreshAppLoadId(this, action, analyticsTriggered) : null;

    /// <summary>
    /// This call and the four below it send no request and report success at once, even on an
    /// unconfigured service, so their success does not mean that a server received anything.
    /// </summary>
    public override Task<Result> LogConversionValue(int value) => Task.FromResult(Result.Success());

    public override Task<Result> LogIosAppTrackingTransparencyConsent(string? attAuthStatus, string? attSurface) => Task.FromResult(Result.Success());

    public override Task<Result> LogIosAppTrackingTransparencyConsent(string? attSurface) => Task.FromResult(Result.Success());

    public override Task<Result> LogIosAdNetworkAttributionRegistration() => Task.FromResult(Result.Success());

    public override Task<Result> LogWindowsAdTracking() => Task.FromResult(Result.Success());

    private static JsonFragment NewJsonFragment() => new();

    /// <summary>
    /// Turns a construction that stopped early into a clear exception, before a null collaborator
    /// fails further on.
    /// </summary>
    private void EnsureConfigured()
    {
        if (!Configured)
        {
            throw new InvalidOperationException("TrackServiceJson was built without its collaborators.");
        }
    }

    /// <summary>"appLoadId" as invariant decimal text when there is a current id.</summary>
    private void WriteAppLoadId(JsonFragment request)
    {
        // Only null leaves the member out; an id of 0 is still written. The value goes out as
        // text, so 1234567 becomes the string "1234567".
        if (appLoadIdProvider!.CurrentAppLoadId(this) is { } id)
        {
            request.Put("appLoadId", id.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// The body is turned into text here, so members put into the fragment after this call are not
    /// sent.
    /// </summary>
    private Task<ServiceClientResult<string>> Post(string path, JsonFragment request) =>
        ServiceUtils.CallbackDisposeRequestOnSuccess(serviceClient!.RequestString(path, WebMethod.Post, request.ToString()));

    /// <summary>
    /// The cast to int comes first so that the text is the numeric value, in the same digits under
    /// any culture.
    /// </summary>
    private string ClientIdText => ((int)deviceInfo!.ClientId).ToString(CultureInfo.InvariantCulture);
}
