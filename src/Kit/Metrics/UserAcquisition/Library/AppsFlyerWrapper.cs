/*
 * Drives the attribution library on behalf of the tracker strategy. Initialize makes sure a host
 * object with a receiver exists, configures the library and starts it last; the remaining instance
 * methods forward single calls. The host object and receiver are kept in fields, so a host created
 * earlier is reused by Initialize. The static helpers work without an instance and, where they
 * need a library, use the platform's current one.
 */
using Platform.Attribution;
using Platform.Scenes;
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.YelmLogger;

namespace Quorvel.Metrics.UserAcquisition;

/// <summary>
/// Forwards each operation to the attribution library: the one given, else the platform's current
/// library at each call (<see cref="AttributionLibrary.Current"/>).
/// </summary>
public class AppsFlyerWrapper : AppsFlyerWrapperBase
{
    public const string AppsFlyerObjectName = "AppsFlyer";

    /// <summary>
    /// Null when built without a library; the current one is then looked up at each use and not
    /// cached.
    /// </summary>
    private readonly IAttributionLibrary? library;
    private SceneObject? appsFlyerObject;
    private AttributionReceiver? appsFlyerScript;

    public AppsFlyerWrapper()
    {
    }

    public AppsFlyerWrapper(IAttributionLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        this.library = library;
    }

    private static LoggerBase Logger => Log<AppsFlyerWrapper>.Instance;

    private IAttributionLibrary Library => library ?? AttributionLibrary.Current;

    /// <summary>
    /// Every call with a running scene creates a new object and replaces the remembered pair;
    /// without a scene the fields keep their values and null is returned.
    /// </summary>
    public override SceneObject? CreateAppsFlyerHostObject()
    {
        var scene = Scene.Current;
        if (scene is null)
        {
            Logger.Warn("AppsFlyerWrapper: no running scene to host the attribution library; its callbacks go unheard");
            return null;
        }

        appsFlyerObject = scene.CreateObject(AppsFlyerObjectName);
        appsFlyerScript = appsFlyerObject.AddBehaviour<AttributionReceiver>();
        return appsFlyerObject;
    }

    public override void Initialize(AppsFlyerSettings? appsFlyerSettings)
    {
        if (!Preconditions.NotNull(appsFlyerSettings, "appsFlyerSettings"))
        {
            return;
        }

        // Held in a local so that all the steps below reach the same library, even if the
        // platform's current one changes in between.
        var target = Library;
        target.SetDebugMode(appsFlyerSettings!.IsDebug);
        // The receiver may already exist from an earlier call to CreateAppsFlyerHostObject, and a
        // second host would replace it.
        if (appsFlyerScript is null)
        {
            CreateAppsFlyerHostObject();
        }

        // The receiver is still null here if no scene was running; initialization goes on without
        // it.
        target.Initialize(appsFlyerSettings.DevKey, appsFlyerSettings.AppId, appsFlyerScript);
        if (appsFlyerSettings.DeeplinkEventHandler is { } deepLinks)
        {
            // Subscribed before Start, so a link reported during the start already finds its
            // handler.
            target.DeepLinkReceived += deepLinks;
        }

        if (!string.IsNullOrEmpty(appsFlyerSettings.OneLinkTemplateID))
        {
            target.SetInviteLinkTemplateId(appsFlyerSettings.OneLinkTemplateID);
        }

        target.Start();
    }

    public override void SetCustomerUserId(string? cuid) => Library.SetCustomerUserId(cuid);

    public override void SetAdditionalCustomData(IReadOnlyDictionary<string, string?>? customData) => Library.SetAdditionalData(customData);

    public override void TrackEvent(string? eventName, IReadOnlyDictionary<string, string?>? eventValues) => Library.SendEvent(eventName, eventValues);

    public override string? getAppsFlyerId() => Library.GetInstallId();

    /// <summary>A deep-link handler the settings may name: it reads a found link and does nothing else with it.</summary>
    public static void OnAppsFlyerDeeplinkEvent(object? sender, EventArgs? args)
    {
        // Null arguments, another argument type and any status but Found all fail this one pattern
        // and are ignored.
        if (args is not DeepLinkEventArgs { Status: DeepLinkStatus.Found } link)
        {
            return;
        }

        Logger.DebugParams("AppsFlyerWrapper: deep link found, deferred: {0}", link.IsDeferred);
        foreach (var (key, value) in link.Values)
        {
            Logger.DebugParams("AppsFlyerWrapper: deep link value {0} = {1}", key, value);
        }
    }

    public static void RegisterUninstallPushDeviceToken(string? token)
    {
        // A null or empty token is skipped, so it never replaces one registered before.
        if (!string.IsNullOrEmpty(token))
        {
            AttributionLibrary.Current.UpdateUninstallToken(token);
        }
    }

    public static void GenerateInviteUrl(IReadOnlyDictionary<string, string>? parameters, IInviteLinkListener? callbackListener) =>
        AttributionLibrary.Current.GenerateInviteLink(parameters, callbackListener);
}
