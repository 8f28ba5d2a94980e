/*
 * Builds a container with the tracking registrations and checks what it resolves: settings, queue
 * stores, heartbeat, wire client and shared instances. Each test calls Build with a data folder or
 * an empty path, may decorate TrackSettings before the container is built, and then reads the
 * services back with Get. Device information is reset around each test because it is static state,
 * which is also why the class joins the process-wide collection. Each test instance gets its own
 * temporary folder, removed in Dispose.
 */
using Kit.Tests.Core;
using Kit.Tests.Track.Support;
using Quorvel.Core;
using Quorvel.Core.Platform;
using Quorvel.Drak.Services.Track;
using Quorvel.Drak.Services.Track.Impl;

namespace Kit.Tests.Track.Package;

/// <summary>The tracking package as the container builds it.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class TrackPackageTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("track-package-").FullName;

    /// <summary>
    /// xUnit makes a new instance for each test, so this clears whatever device an earlier test
    /// left behind.
    /// </summary>
    public TrackPackageTests() => DeviceInfo.Reset();

    public void Dispose()
    {
        DeviceInfo.Reset();
        // The container is a using variable inside the test method, so it has been disposed before
        // its folder is deleted here.
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_default_build_keeps_the_queues_below_the_data_folder_and_sends_the_default_properties()
    {
        using var drak = Build(folder);

        var settings = drak.Get<TrackSettings>();
        // The path comes from the DataPath of the device and the version from the DrakSettings,
        // both supplied in Build; the other two values are the package's own defaults.
        Assert.Equal((folder, false, 60, "2.0.1"), (settings.StoragePath, settings.InitializeForServer, settings.TrackHeartbeatIntervalSecs, settings.AppVersion));
        Assert.Null(settings.StandardPropsStrategy);
        Assert.False(drak.Get<TrackServiceJson>().IsThisDraft4Strategy);
        Assert.NotNull(drak.Get<NormalPriorityFileTrackStorage>());
        // The stores open their first batch on their own I/O queues; a loaded machine may take a moment.
        Assert.True(SpinWait.SpinUntil(() => Directory.Exists(Path.Join(folder, "trackCallsNormal", "trackCalls")), TimeSpan.FromSeconds(20)));
        Assert.True(SpinWait.SpinUntil(() => Directory.Exists(Path.Join(folder, "trackCallsHigh", "trackCalls")), TimeSpan.FromSeconds(20)));
        var heartbeat = (TrackHeartbeat)drak.Get<TrackHeartbeatBase>();
        Assert.Equal((TimeSpan.FromSeconds(60), false), (heartbeat.Settings.Interval, heartbeat.Settings.InitializeForServer));
        // Both ways of asking must reach one object, or the batching service could run on other
        // limits than the tracking settings show.
        Assert.Same(drak.Get<TrackSettings>().BatchedTrackSettings, drak.Get<BatchedTrackSettings>());
    }

    [Fact]
    public void Without_a_data_folder_there_are_no_queue_stores_and_tracking_still_works()
    {
        using var drak = Build(string.Empty);

        Assert.Null(drak.Get<NormalPriorityFileTrackStorage>());
        Assert.Null(drak.Get<HighPriorityFileTrackStorage>());
        Assert.NotNull(drak.Get<TrackServiceJson>());
        // Done asserts that the task has already ended, so the call has to complete synchronously
        // even with neither store present.
        Assert.True(TrackRig.Done(drak.Get<TrackServiceBase>().LogCount("games", 1)).IsSuccessful);
    }

    [Fact]
    public void One_service_and_one_hook_bus_are_shared_under_every_type()
    {
        using var drak = Build(string.Empty);
        var initialized = new List<long>();
        // The handler must be attached before InitializeAppLoadId is called, because the event is
        // raised during that call and would otherwise be missed.
        drak.Get<TrackHooksBase>().AppLoadIdInitialized += (_, e) => initialized.Add(e.AppLoadId);

        Assert.Same(drak.Get<BatchedTrackServiceBase>(), drak.Get<TrackServiceBase>());
        Assert.Same(drak.Get<TrackHooks>(), drak.Get<TrackHooksBase>());
        var cold = drak.Get<TrackServiceBase>().InitializeAppLoadId("OnAppStarted", true);

        // One entry equal to the returned id shows two things: the service raises its event on
        // this same bus, and it does so once for the call.
        Assert.Equal([cold!.Value], initialized);
    }

    [Fact]
    public void A_heartbeat_interval_of_zero_falls_back_to_the_default_statistics()
    {
        // InitializeForServer is set to true only to show that it gets lost: an interval of 0
        // discards the decorated heartbeat values as a whole, not just the interval.
        using var drak = Build(string.Empty, builder => builder.AddDecorator<TrackSettings>((_, settings) =>
            new TrackSettings.Builder(settings) { TrackHeartbeatIntervalSecs = 0, InitializeForServer = true }.Build()!));

        var heartbeat = (TrackHeartbeat)drak.Get<TrackHeartbeatBase>();

        Assert.Equal((TimeSpan.FromSeconds(60), false, 1000), (heartbeat.Settings.Interval, heartbeat.Settings.InitializeForServer, heartbeat.SampleRate));
    }

    [Fact]
    public void The_heartbeat_app_id_comes_from_the_tracking_settings()
    {
        // The decorator receives the settings the package built and copies them through a builder,
        // so everything except the app id keeps its default.
        using var configured = Build(string.Empty, builder => builder.AddDecorator<TrackSettings>((_, settings) =>
            new TrackSettings.Builder(settings) { HeartbeatAppId = "maker-stats-staging" }.Build()!));
        using var plain = Build(string.Empty);

        Assert.Equal("maker-stats-staging", ((TrackHeartbeat)configured.Get<TrackHeartbeatBase>()).Settings.HeartbeatAppId);
        Assert.Equal(TrackHeartbeat.HEARTBEAT_APP_ID, ((TrackHeartbeat)plain.Get<TrackHeartbeatBase>()).Settings.HeartbeatAppId);
    }

    [Fact]
    public void Settings_copied_through_their_builder_are_equal_with_new_batched_settings()
    {
        var strategy = new Draft5StandardPropsStrategy(new FakeServiceClient(), new TrackDevice());
        // Every value differs from the defaults seen in the other tests, so a property the copy
        // forgets shows up as a mismatch.
        var settings = new TrackSettings.Builder
        {
            BatchedTrackSettings = BatchedTrackSettings.DefaultBuilder,
            StoragePath = "p",
            StandardPropsStrategy = strategy,
            AppVersion = "v",
            InitializeForServer = true,
            TrackHeartbeatIntervalSecs = 7,
            HeartbeatAppId = "h",
        }.Build()!;

        var copy = new TrackSettings.Builder(settings).Build()!;

        Assert.Equal(("p", strategy, "v", true, 7, "h"), (copy.StoragePath, copy.StandardPropsStrategy, copy.AppVersion, copy.InitializeForServer, copy.TrackHeartbeatIntervalSecs, copy.HeartbeatAppId));
        // The nested settings are rebuilt rather than shared, so the test compares a value inside
        // them instead of the reference.
        Assert.NotSame(settings.BatchedTrackSettings, copy.BatchedTrackSettings);
        Assert.Equal(settings.BatchedTrackSettings!.MaxCallsQueuedBeforeFlood, copy.BatchedTrackSettings!.MaxCallsQueuedBeforeFlood);
        // A builder with nothing set returns null instead of throwing, which is why the other
        // calls to Build carry a null-forgiving mark.
        Assert.Null(new TrackSettings.Builder().Build());
    }

    private static Drak Build(string dataPath, Action<Drak.Builder>? configure = null)
    {
        var builder = new Drak.Builder(new DrakSettings("app-7", "2.0.1"));
        builder.Register<DrakDependencyServicesTrack>();
        // The device is supplied by a factory so that the test chooses DataPath; an empty path is
        // what leaves the container without queue stores.
        builder.SetFactory<DeviceInfoBase>(_ => new TrackDevice { DataPath = dataPath });
        // This runs last before the build, so a decorator added here applies on top of the
        // registrations above.
        configure?.Invoke(builder);
        return builder.Build(validateDependencyUnions: false);
    }
}
