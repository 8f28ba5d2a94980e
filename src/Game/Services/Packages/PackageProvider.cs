using System.Globalization;
using Platform.Diagnostics;
using Platform.Net;
using Platform.Scenes;
using Platform.Storage;
using Quorvel.Authentication;
using Quorvel.Core;
using Quorvel.Core.Net;
using Quorvel.Core.Platform;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Compliance;
using Quorvel.Drak.Services.EOS;
using Quorvel.Drak.Services.Track;
using Quorvel.Metrics.UserAcquisition;
using Tavrin.Build;
using Tavrin.Operations;
using Tavrin.Scripts.Packages;
using Tavrin.Scripts.Packages.Services;
using Tavrin.Utilities.Logging;
using LoginWrapper = Vantrel.Core.Packages.Services.IdentityService;

namespace Vantrel.Core.Packages;

/// <summary>
/// The game's one access point to the kit: builds the service container with the game's package set, its
/// settings decorators and the game's own services, starts the lifecycle producer and the periodic network
/// check, and hands out the container's services. <see cref="Instance"/> is the current scene's, made by
/// whichever code touches it first, synchronously on the engine thread; the game has one scene, so it
/// lives as long as the process.
/// </summary>
public sealed class PackageProvider : IDisposable
{
    /// <summary>Both time-outs the game gives its requests.</summary>
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(15);

    public const int AttributionEventQueueSize = 500;

    private static readonly SceneValues<PackageOptions> SceneOptions = new();
    private static readonly SceneValues<PackageProvider> Instances = new();
    private static readonly Lazy<PackageProvider> Detached = new(static () => Factory(new PackageOptions()));
    private static Func<PackageOptions, PackageProvider> factory = static options => new PackageProvider(options);

    private readonly Quorvel.Core.Drak drak;
    private Scene? ownerScene;

    /// <summary>The game's container, built for the shipped build.</summary>
    public PackageProvider()
        : this(new PackageOptions())
    {
    }

    public PackageProvider(PackageOptions options)
        : this(CreateBuilder(options, out var serviceAddress))
    {
        ServiceAddress = serviceAddress;
    }

    /// <summary>Builds the given registrations, then raises the lifecycle start and starts the network check.</summary>
    internal PackageProvider(Quorvel.Core.Drak.Builder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        using var phase = StartupProfile.Phase("kit-container");
        drak = builder.Build(true);
        drak.Get<IApplicationLifecycleProducer>().Start();
        drak.Get<NetStatusBase>().StartPeriodicCheck();
    }

    /// <summary>The current scene's provider, made on first use; code with no scene current shares a detached one.</summary>
    public static PackageProvider Instance => Scene.Current is { } scene ? For(scene) : Detached.Value;

    /// <summary>The provider of <paramref name="scene"/>, made on first use (a failed build is tried again at the next use).</summary>
    public static PackageProvider For(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return Instances.GetOrCreate(scene, () =>
        {
            var provider = Factory(OptionsFor(scene));
            provider.ownerScene = scene;
            return provider;
        });
    }

    /// <summary>Makes each scene's provider on its first use: the game's container by default; tests put in their own.</summary>
    public static Func<PackageOptions, PackageProvider> Factory
    {
        get => Volatile.Read(ref factory);
        set => Volatile.Write(ref factory, value ?? throw new ArgumentNullException(nameof(value)));
    }

    public AuthenticationFlowBase AuthenticationFlow => drak.Get<AuthenticationFlowBase>();

    public AccountStoreBase AccountStore => drak.Get<AccountStoreBase>();

    public AuthenticationFlowTrackingBase AuthenticationFlowTrackingBase => drak.Get<AuthenticationFlowTrackingBase>();

    /// <summary>The game's login wrapper (not the kit's identity client).</summary>
    public LoginWrapper IdentityService => drak.Get<LoginWrapper>();

    public TosPpManager TosPpManager => drak.Get<TosPpManager>();

    public EOSServiceBase EosService => drak.Get<EOSServiceBase>();

    public EventTrackerService EventTrackerService => drak.Get<EventTrackerService>();

    /// <summary>The kit's install-attribution tracker (the game reaches it through <see cref="UserAcquisitionService"/>).</summary>
    public UATrackerBase UserAcquisitionTracker => drak.Get<UATrackerBase>();

    public UserAcquisitionService UserAcquisitionService => drak.Get<UserAcquisitionService>();

    public ComplianceServiceBase ComplianceService => drak.Get<ComplianceServiceBase>();

    public CompliancePinCacheBase CompliancePinCache => drak.Get<CompliancePinCacheBase>();

    public ServiceClientBase ServiceClient => drak.Get<ServiceClientBase>();

    public WebClientBase WebClient => drak.Get<WebClientBase>();

    /// <summary>The container's dispatcher: work given to it runs on the engine thread, at once there and at the next frame from elsewhere.</summary>
    public ThreadDispatcherBase EngineDispatcher => drak.Get<ThreadDispatcherBase>();

    /// <summary>The last used account's player id in decimal; "0" while no account is stored.</summary>
    public string PlayerId
    {
        get
        {
            var playerId = AccountStore.GetLastUsedAccount()?.GameAccount?.PlayerId;
            return playerId is { } pid && pid != default ? pid.ToString() : AppSettings.NoPlayerId;
        }
    }

    /// <summary>The built container, for tests that look at what it holds.</summary>
    internal Quorvel.Core.Drak Container => drak;

    /// <summary>What <paramref name="scene"/>'s provider will be built for; set before anything touches <see cref="Instance"/>.</summary>
    public static void Configure(Scene scene, PackageOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        SceneOptions.Set(scene, options);
    }

    /// <summary>Gives <paramref name="scene"/> a provider made elsewhere; null lets the next use make one.</summary>
    public static void Use(Scene scene, PackageProvider? provider)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (provider is not null) provider.ownerScene = scene;
        Instances.Set(scene, provider);
    }

    /// <summary>Raises the lifecycle start again (the game never does).</summary>
    public void OnAppStarted() => drak.Get<IApplicationLifecycleProducer>().Start();

    /// <summary>Disposes the container; the scene's next use makes a new provider.</summary>
    public void Dispose()
    {
        drak.Dispose();
        if (ownerScene is { } scene && Instances.Find(scene) == this) Instances.Set(scene, null);
    }

    /// <summary>
    /// The one address of the maker's services a developer build was given (ending in "/"), which every service the
    /// game reaches follows, the feedback form's included; null in production and where none was given.
    /// </summary>
    public string? ServiceAddress { get; }

    /// <summary>The game's registrations, in the order the container is to build them.</summary>
    internal static Quorvel.Core.Drak.Builder CreateBuilder(PackageOptions options) => CreateBuilder(options, out _);

    private static Quorvel.Core.Drak.Builder CreateBuilder(PackageOptions options, out string? serviceAddress)
    {
        ArgumentNullException.ThrowIfNull(options);
        var builder = new Quorvel.Core.Drak.Builder(new DrakSettings(AppSettings.GetAppId(options.IsProductionBuild), BuildInfo.Version ?? string.Empty));
        builder.Register<DrakDependencyGame>();
        builder.AddDecorator<NetSettings>((_, settings) => new NetSettings.Builder(settings) { DefaultTimeoutTimeSpan = RequestTimeout }.Build());
        var address = serviceAddress = ServiceAddressFor(options);
        builder.AddDecorator<ServicesSettings>((_, settings) => WithGameServiceSettings(settings, address));
        builder.SetFactory<LoginWrapper>(_ => new LoginWrapper());
        builder.SetFactory<TosPpManager>(_ => new TosPpManager(StoredPreferences.Current));
        builder.SetFactory<UserAcquisitionService>(initializer => new UserAcquisitionService(initializer.Get<UATrackerBase>()));
        builder.SetFactory<AuthenticationFlowSettings>(initializer => SignInSettings(initializer.Get<DeviceInfoBase>()));
        builder.SetFactory<EventTrackerService>(initializer => new EventTrackerService(initializer.Get<TrackServiceBase>()));
        builder.Set(new AppsFlyerSettings.Builder(AppSettings.AppsFlyerDevKey, AppSettings.AppsFlyerAppId, isDebug: false, AttributionEventQueueSize, disableAppsFlyerSkAdNetwork: true).Build());
        builder.SetFactory<NetStatusBase>(initializer => new ReachabilityNetStatus(
            Reachability.Internet, initializer.Get<NetSettings>(), initializer.Get<ThreadDispatcherBase>()));
        return builder;
    }

    /// <summary>The sign-in settings: device locale, no single sign-on, no frictionless recovery, and the four request attributes.</summary>
    internal static AuthenticationFlowSettings SignInSettings(DeviceInfoBase device)
    {
        ArgumentNullException.ThrowIfNull(device);
        return new AuthenticationFlowSettings.Builder(new AuthenticationFlowCallbacksNoOp())
        {
            AuthFlowCallbacks = null,
            HandleFrictionlessRecovery = null,
            Locale = device.LocaleCode,
            DisableSso = true,
            CustomAttributes = new Dictionary<string, string>
            {
                ["request.client.appversion"] = BuildInfo.Version ?? string.Empty,
                ["request.client.client_id"] = device.ClientId.ToString(),
                ["request.client.platform"] = device.Platform.ToString(),
                ["request.client.disableCaptcha"] = "True",
            },
        }.Build();
    }

    private static ServicesSettings WithGameServiceSettings(ServicesSettings settings, string? serviceAddress)
    {
        var builder = new ServicesSettings.Builder(settings) { ServiceTimeoutTimeSpan = RequestTimeout };
        if (serviceAddress is not null)
        {
            builder.QuorvelServiceUrl = serviceAddress;
            builder.AllowCustomServiceUrl = true;
        }
        else if (AppSettings.ServiceUrl(settings.QuorvelServicesEnvironment) is { } url)
        {
            builder.QuorvelServiceUrl = url;
        }

        return builder.Build();
    }

    /// <summary>The override address, when it may be used: never in production, only an absolute http(s) address without query or fragment (anything else is logged and ignored).</summary>
    internal static string? ServiceAddressFor(PackageOptions options)
    {
        if (string.IsNullOrWhiteSpace(options.ServiceAddress)) return null;
        if (options.IsProductionBuild)
        {
            Logger.Warn("The service address override is ignored in a production build.");
            return null;
        }

        if (!Uri.TryCreate(options.ServiceAddress.Trim(), UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || !string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment))
        {
            Logger.Warn("The service address override is not an absolute http(s) address without query; it is ignored.");
            return null;
        }

        var text = uri.GetLeftPart(UriPartial.Path);
        var address = text.EndsWith('/') ? text : text + "/";
        Logger.Info(string.Create(CultureInfo.InvariantCulture, $"The maker's services are reached at {address} ({options.BuildType} build)."));
        return address;
    }

    /// <summary>What <paramref name="scene"/>'s provider is (or will be) built for: the shipped build unless configured.</summary>
    public static PackageOptions OptionsFor(Scene? scene) => SceneOptions.Find(scene) ?? new PackageOptions();
}
