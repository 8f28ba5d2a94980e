/*
 * Wires the tracking services together through factories that Init hands to the container builder.
 * Each factory asks the initializer for what it needs, so the dependencies are spelled out in the
 * factories and not in the order of registration. TrackSettings feeds most of them; the hooks,
 * app-load ids and transparency provider go into the wire client, which the stores and the batched
 * service use in turn. The heartbeat sits on top, taking the batched service and the hooks. Types
 * registered under a base class forward to the concrete registration instead of constructing a
 * second object.
 */
using Quorvel.Core;
using Quorvel.Core.Net;
using Quorvel.Core.Platform;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Track.Impl;

/// <summary>
/// The tracking package in the container: settings, hooks, app-load ids, the wire client, the two queue
/// stores (none without a storage path), the batched service under both its types and the heartbeat statistics.
/// </summary>
public sealed class DrakDependencyServicesTrack : Core.Drak.Dependency<DrakDependencyCoreNet, DrakDependencyCorePlatform, DrakDependencyCoreUtil, DrakDependencyServicesCommon>
{
    /// <summary>
    /// What is not set here keeps the builder's default: client mode, a 60-second heartbeat, the
    /// default heartbeat app id and no props strategy. Build returns null without a batched
    /// settings builder, so the container has to supply one, which BatchedBuilderFactory does.
    /// </summary>
    private static readonly Core.Drak.Factory<TrackSettings> SettingsFactory = initializer => new TrackSettings.Builder
    {
        AppVersion = initializer.Get<DrakSettings>().AppVersion,
        BatchedTrackSettings = initializer.Get<BatchedTrackSettings.Builder>(),
        StoragePath = initializer.Get<DeviceInfoBase>().PersistentDataPath,
    }.Build()!;

    private static readonly Core.Drak.Factory<TrackHooks> HooksFactory = _ => new TrackHooks();

    /// <summary>
    /// Forwards to the TrackHooks registration. A separate bus made here would leave
    /// TrackHeartbeat, which asks for the base type, subscribed to events that the wire client's
    /// hooks never raise.
    /// </summary>
    private static readonly Core.Drak.Factory<TrackHooksBase> HooksBaseFactory = initializer => initializer.Get<TrackHooks>();

    /// <summary>
    /// Takes the concrete TrackHooks because the Raise methods are not on TrackHooksBase.
    /// </summary>
    private static readonly Core.Drak.Factory<TrackAppLoadIdProviderBase> AppLoadIdFactory = initializer => new TrackAppLoadIdProvider(
        initializer.Get<PreferencesBase>(),
        initializer.Get<ServiceClientBase>(),
        initializer.Get<TrackHooks>(),
        initializer.Get<DeviceInfoBase>(),
        initializer.Get<TrackSettings>().AppVersion,
        initializer.Get<TrackSettings>().InitializeForServer);

    /// <summary>
    /// In server mode the provider's constructor returns before touching the preferences, and its
    /// install timestamp stays 0.
    /// </summary>
    private static readonly Core.Drak.Factory<TrackAppTransparencyProviderBase> TransparencyFactory = initializer => new TrackAppTransparencyProvider(
        initializer.Get<PreferencesBase>(), initializer.Get<DeviceInfoBase>(), initializer.Get<TrackSettings>().InitializeForServer);

    private static readonly Core.Drak.Factory<TrackServiceJson> WireFactory = initializer => new TrackServiceJson(
        initializer.Get<ServiceClientBase>(),
        initializer.Get<TrackAppLoadIdProviderBase>(),
        initializer.Get<TrackHooks>(),
        initializer.Get<DeviceInfoBase>(),
        initializer.Get<TrackSettings>().StandardPropsStrategy,
        initializer.Get<TrackAppTransparencyProviderBase>());

    /// <summary>
    /// Passes on the object already built inside TrackSettings, so the service works with the same
    /// limits as the stores, which read it from TrackSettings directly. It presumes batched
    /// settings that passed their own checks.
    /// </summary>
    private static readonly Core.Drak.Factory<BatchedTrackSettings> BatchedSettingsFactory = initializer =>
        initializer.Get<TrackSettings>().BatchedTrackSettings!;

    /// <summary>
    /// Supplies the builder that SettingsFactory puts into TrackSettings; changes to the batching
    /// defaults therefore enter here, before the settings are built.
    /// </summary>
    private static readonly Core.Drak.Factory<BatchedTrackSettings.Builder> BatchedBuilderFactory = _ => BatchedTrackSettings.DefaultBuilder;

    /// <summary>
    /// Yields null when there is no storage path. Each store is registered under its own concrete
    /// type, which is how ServiceFactory tells the normal queue from the high-priority one.
    /// </summary>
    private static readonly Core.Drak.Factory<NormalPriorityFileTrackStorage?> NormalStoreFactory = initializer =>
        MakeStore(initializer, (dispatcher, factory, path, settings) => new NormalPriorityFileTrackStorage(dispatcher, factory, path, settings));

    private static readonly Core.Drak.Factory<HighPriorityFileTrackStorage?> HighStoreFactory = initializer =>
        MakeStore(initializer, (dispatcher, factory, path, settings) => new HighPriorityFileTrackStorage(dispatcher, factory, path, settings));

    private static readonly Core.Drak.Factory<ITrackCallPriorityResolver> ResolverFactory = _ => new TrackCallPriorityResolver();

    /// <summary>
    /// Arguments are evaluated from left to right, so the wire client is requested before the
    /// stores that also depend on it. The resolver is handed over as a method delegate, not as an
    /// object.
    /// </summary>
    private static readonly Core.Drak.Factory<BatchedTrackServiceBase> ServiceFactory = initializer =>
    {
        var resolver = initializer.Get<ITrackCallPriorityResolver>();
        return new BatchedTrackService(
            initializer.Get<TrackServiceJson>(),
            initializer.Get<ServiceClientBase>(),
            initializer.Get<NetStatusBase>(),
            initializer.Get<IHeartBeat>(),
            initializer.Get<BatchedTrackSettings>(),
            initializer.Get<NormalPriorityFileTrackStorage?>(),
            initializer.Get<HighPriorityFileTrackStorage?>(),
            resolver.IsHighPriorityTrackCall,
            initializer.Get<TrackAppLoadIdProviderBase>(),
            initializer.Get<TrackHooks>(),
            initializer.Get<TrackAppTransparencyProviderBase>());
    };

    /// <summary>
    /// Forwards to the batched service, so code that asks for the plain TrackServiceBase also goes
    /// through the queues.
    /// </summary>
    private static readonly Core.Drak.Factory<TrackServiceBase> TrackServiceFactory = initializer => initializer.Get<BatchedTrackServiceBase>();

    /// <summary>
    /// The interval must stay positive: 60 becomes one minute, but zero or less makes Build return
    /// null.
    /// </summary>
    private static readonly Core.Drak.Factory<TrackHeartbeatSettings> HeartbeatSettingsFactory = initializer => new TrackHeartbeatSettings.Builder
    {
        Interval = TimeSpan.FromSeconds(initializer.Get<TrackSettings>().TrackHeartbeatIntervalSecs),
        InitializeForServer = initializer.Get<TrackSettings>().InitializeForServer,
        HeartbeatAppId = initializer.Get<TrackSettings>().HeartbeatAppId,
    }.Build()!;

    /// <summary>
    /// TrackHeartbeat subscribes in its constructor, so calls generated before this factory runs
    /// are not in its counts.
    /// </summary>
    private static readonly Core.Drak.Factory<TrackHeartbeatBase> HeartbeatFactory = initializer => new TrackHeartbeat(
        initializer.Get<BatchedTrackServiceBase>(),
        initializer.Get<IHeartBeat>(),
        initializer.Get<TrackHooksBase>(),
        initializer.Get<ServiceClientBase>(),
        initializer.Get<TrackHeartbeatSettings>());

    /// <summary>
    /// A factory field takes effect only once it is handed over here; a new one needs its own
    /// SetFactory line.
    /// </summary>
    public override void Init(Core.Drak.Builder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.SetFactory(SettingsFactory);
        builder.SetFactory(HooksFactory);
        builder.SetFactory(HooksBaseFactory);
        builder.SetFactory(AppLoadIdFactory);
        builder.SetFactory(TransparencyFactory);
        builder.SetFactory(WireFactory);
        builder.SetFactory(BatchedSettingsFactory);
        builder.SetFactory(BatchedBuilderFactory);
        builder.SetFactory(NormalStoreFactory);
        builder.SetFactory(HighStoreFactory);
        builder.SetFactory(ResolverFactory);
        builder.SetFactory(ServiceFactory);
        builder.SetFactory(TrackServiceFactory);
        builder.SetFactory(HeartbeatSettingsFactory);
        builder.SetFactory(HeartbeatFactory);
    }

    // The wire client is made even when no store follows, so the order of construction stays the same.
    private static T? MakeStore<T>(Core.Drak.Initializer initializer, Func<ThreadDispatcherBase, TrackCallFactoryBase?, string, BatchedTrackSettings, T> create)
        where T : FileTrackStorage
    {
        var settings = initializer.Get<TrackSettings>();
        var dispatcher = initializer.Get<ThreadDispatcherBase>();
        var wire = initializer.Get<TrackServiceJson>();
        // The path comes from the device's persistent data path. When that is null or empty, both
        // stores are null and the queues live in memory only.
        if (string.IsNullOrEmpty(settings.StoragePath))
        {
            return null;
        }

        // The stores get the wire client's own call factory, so calls read back from disk and new
        // calls come from the same source.
        return create(dispatcher, wire.GetTrackCallFactory(), settings.StoragePath, settings.BatchedTrackSettings!);
    }
}
