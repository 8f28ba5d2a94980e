/*
 * Runs the analytics package end to end and checks the records that arrive at a loopback server.
 * Each Launch stands for one process: it builds a container, is started and signed in, and SendAll
 * steps its host until the posted records are in. The preference store, the data folder and the
 * clock belong to the test object and outlive a launch, which is how a later launch finds the
 * session of an earlier one. The clock override and the current preference store are process-wide,
 * so the class runs in a shared collection and Dispose puts them back.
 */
using System.Diagnostics;
using Kit.Tests.Core;
using Kit.Tests.Net.Device;
using Kit.Tests.Net.Services;
using Kit.Tests.Track.Support;
using KitFakes;
using Platform.Hosting;
using Platform.Storage;
using Quorvel.Core;
using Quorvel.Core.JsonUtil;
using Quorvel.Core.Net;
using Quorvel.Core.Platform;
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Track;
using Quorvel.Metrics.Analytics;
using Quorvel.Metrics.Analytics.Engine;
using ServiceFake;

namespace Kit.Tests.Metrics;

/// <summary>
/// The analytics package as the game builds it: the engine packages on a headless host, the real tracking
/// service posting to the loopback fake, the kit's clock driven by the test (the analytics clock follows it),
/// the stored preferences kept from one launch to the next.
/// </summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class AnalyticsPackageTests : IDisposable
{
    /// <summary>
    /// A limit in real time, measured by a Stopwatch in SendAll, since the test clock moves only
    /// when told to.
    /// </summary>
    private static readonly TimeSpan Guard = TimeSpan.FromSeconds(30);

    private readonly FakeServer fake = FakeServer.Start();
    /// <summary>
    /// Field initialisers run before the constructor body, so this still holds the store that was
    /// in place before the test swapped it.
    /// </summary>
    private readonly IPreferenceStore previousStore = StoredPreferences.Current;
    private readonly MemoryPreferenceStore store = new();
    /// <summary>
    /// xUnit makes a new instance for each test, so each one begins with an empty store and a
    /// folder of its own.
    /// </summary>
    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "analytics-package-" + Guid.NewGuid().ToString("N"));
    private DateTime now = DateTime.UtcNow;

    public AnalyticsPackageTests()
    {
        Directory.CreateDirectory(dataFolder);
        StoredPreferences.Current = store;
        TimeUtil.OverrideDateTimeUtc = now;
        fake.Route("POST", TrackServiceJson.EventsPath, FakeReply.Json(200, "{\"batches\":1}"));
    }

    [Fact]
    public void First_launch_relaunch_within_the_limit_and_relaunch_after_it_reach_the_server_as_the_parts_of_one_story()
    {
        // The start times are captured because SendAll also moves the clock, by an amount that
        // depends on how many requests arrive.
        var firstStart = now;
        List<Dictionary<string, object?>> first;
        using (var launch = new Launch(this))
        {
            launch.Start();
            launch.SignIn();
            // A second sign-in in the same process must not repeat the install, visit and language
            // reports, each of which is expected once below.
            launch.SignIn("second-token");
            first = launch.SendAll();

            // Past a minute of play the heartbeat rewrites the stored end, so the session can continue.
            launch.Idle(TimeSpan.FromMinutes(2));
        }

        Assert.Equal([("started", "cold_start")], Sessions(first).Select(r => (Text(r, "kingdom"), Text(r, "phylum"))));
        Assert.Single(first, r => Text(r, "yelmtrackEvent") == "install");
        Assert.Single(first, r => Text(r, "yelmtrackEvent") == "visit");
        Assert.Single(first, r => Text(r, "yelmtrackEvent") == "language");
        Assert.Contains(first, r => Text(r, "counter") == "drak_release");
        var firstId = Text(Sessions(first).Single(), "attribute");

        Advance(TimeSpan.FromMinutes(10));
        var secondStart = now;
        List<Dictionary<string, object?>> second;
        using (var launch = new Launch(this))
        {
            // The stored end is rewritten at this start: the continued session now ends here unless played on.
            launch.Start();
            launch.SignIn();
            second = launch.SendAll();
            Assert.Equal(firstId, launch.Analytics.SessionId);
        }

        // Twelve-odd minutes after the first start the session is still the same one, so nothing
        // about sessions is sent. The visit is reported again, because it belongs to the process
        // and not to the session.
        Assert.Empty(Sessions(second));
        Assert.DoesNotContain(second, r => Text(r, "yelmtrackEvent") is "install" or "language");
        Assert.DoesNotContain(second, r => Text(r, "counter") == "drak_release");
        Assert.Single(second, r => Text(r, "yelmtrackEvent") == "visit");

        Advance(TimeSpan.FromMinutes(20));
        using (var launch = new Launch(this))
        {
            launch.Start();
            launch.SignIn();
            var third = launch.SendAll();

            Assert.Equal(["ended", "started"], Sessions(third).Select(r => Text(r, "kingdom")));
            var ended = Sessions(third)[0];
            Assert.Equal(("background", firstId), (Text(ended, "phylum"), Text(ended, "attribute")));
            // The session ends at the second start, the last time its end was stored. That is 2 +
            // 10 minutes plus at least 12 seconds added by the first SendAll, so the expected
            // value is computed from the two captured starts.
            Assert.Equal((long)(secondStart - firstStart).TotalSeconds, Convert.ToInt64(ended["value"], System.Globalization.CultureInfo.InvariantCulture));
            Assert.Single(third, r => Text(r, "yelmtrackEvent") == "session");
            Assert.NotEqual(firstId, launch.Analytics.SessionId);
        }
    }

    [Fact]
    public void A_relaunch_with_the_clock_put_back_behind_the_stored_end_reports_the_visit_and_the_time_away_not_the_day()
    {
        var firstStart = now;
        string firstId;
        using (var launch = new Launch(this))
        {
            launch.Start();
            firstId = launch.Analytics.SessionId!;
            launch.Idle(TimeSpan.FromMinutes(10));

            // Forward a day, one heartbeat writes the stored end there, and the process is killed (no stop).
            Advance(TimeSpan.FromDays(1));
            launch.Idle(TimeSpan.FromMinutes(1));
        }

        // The clock put back a day before the relaunch, five real minutes after the kill.
        Advance(TimeSpan.FromMinutes(5) - TimeSpan.FromDays(1));
        // Guards the arithmetic of the script: 10 minutes played, 1 after the jump and 5 away make
        // 16, with the day cancelled out.
        Assert.Equal(firstStart + TimeSpan.FromMinutes(16), now);
        using (var launch = new Launch(this))
        {
            launch.Start();
            launch.SignIn();
            var records = launch.SendAll();

            // The first launch's own "started" may reach the fake now too, from its queue file.
            var ended = Assert.Single(Sessions(records), r => Text(r, "kingdom") == "ended");
            Assert.Equal(("background", firstId), (Text(ended, "phylum"), Text(ended, "attribute")));
            // The stored end lies a day and 11 minutes after the start, which would give 87060
            // seconds. The expected 960 are the 11 minutes played and the 5 away.
            Assert.Equal(16 * 60, Convert.ToInt64(ended["value"], System.Globalization.CultureInfo.InvariantCulture));
            Assert.NotEqual(firstId, launch.Analytics.SessionId);
            Assert.Single(Sessions(records), r => Text(r, "kingdom") == "started" && Text(r, "attribute") == launch.Analytics.SessionId);
        }
    }

    [Fact]
    public void A_sign_in_before_the_start_costs_that_process_its_sign_in_reports()
    {
        using var launch = new Launch(this);
        launch.SignIn();
        launch.Start();
        // A later sign-in with another token does not make up for the early one: only the session
        // record is sent.
        launch.SignIn("second-token");

        var records = launch.SendAll();

        Assert.Single(Sessions(records));
        Assert.DoesNotContain(records, r => Text(r, "yelmtrackEvent") is "install" or "visit" or "language");
    }

    [Fact]
    public void The_heart_beat_of_the_engine_dispatcher_drives_the_service_every_frame()
    {
        using var launch = new Launch(this);
        launch.Start();
        var beats = 0;
        launch.Drak.Get<AnalyticsHooksBase>().HeartBeat += (_, _) => beats++;

        launch.Host.Step(1 / 60.0);
        launch.Host.Step(1 / 60.0);

        // One beat for each Step, so the service is driven once a frame. The checks after it make
        // sure the base type and the concrete type resolve to one object; otherwise a handler
        // added through one would miss events raised on the other.
        Assert.Equal(2, beats);
        Assert.Same(launch.Drak.Get<AnalyticsHooks>(), launch.Drak.Get<AnalyticsHooksBase>());
        Assert.Same(launch.Drak.Get<AnalyticsTelemetry>(), launch.Drak.Get<AnalyticsTelemetryBase>());
        Assert.Same(launch.Drak.Get<AnalyticsSampler>(), launch.Drak.Get<AnalyticsSamplerBase>());
    }

    private static List<Dictionary<string, object?>> Sessions(IEnumerable<Dictionary<string, object?>> records) =>
        records.Where(r => Text(r, "counter") == "session").ToList();

    /// <summary>
    /// Gives null for a missing key and also for a value that is not a string, which is why the
    /// numeric "value" field is read with Convert instead.
    /// </summary>
    private static string? Text(Dictionary<string, object?> record, string key) => record.TryGetValue(key, out var value) ? value as string : null;

    /// <summary>
    /// The field and the override must move together: the tests compute from the one and the
    /// package reads the other. A negative span puts the clock back.
    /// </summary>
    private void Advance(TimeSpan span)
    {
        now += span;
        TimeUtil.OverrideDateTimeUtc = now;
    }

    public void Dispose()
    {
        // The process-wide state is restored before the folder is deleted, so a failing delete
        // cannot leave it changed for the next test.
        TimeUtil.OverrideDateTimeUtc = null;
        StoredPreferences.Current = previousStore;
        DeviceInfo.Reset();
        EngineTaskUtil.Cleanup();
        fake.Dispose();
        try
        {
            Directory.Delete(dataFolder, true);
        }
        catch (IOException)
        {
            // A queue store may still be closing its last file; the temporary folder goes with the machine's clean-up.
        }
    }

    /// <summary>One process: a container built the way the game builds it, with the test's device, network and hosts.</summary>
    private sealed class Launch : IDisposable
    {
        private readonly AnalyticsPackageTests test;

        public Launch(AnalyticsPackageTests test)
        {
            this.test = test;
            EngineTaskUtil.Cleanup();
            // Requests are counted from here on, so SendAll returns what arrived during this
            // launch, including anything an earlier one had left in its queue file.
            test.fake.ClearRequests();
            // Each launch is given the same data folder, so reports still queued on disk can be
            // sent by the next one.
            var device = new ScriptedDeviceInfo()
                .Answer(nameof(DeviceInfoBase.ClientId), ClientId.AndroidPhone)
                .Answer(nameof(DeviceInfoBase.PersistentDataPath), test.dataFolder)
                .Answer(nameof(DeviceInfoBase.LocaleCode), "en-GB");
            var builder = new Drak.Builder(new DrakSettings(ServiceRig.AppId, "1.2.3"));
            builder.Register<DrakDependencyMetricsAnalyticsEngine>();
            builder.SetFactory<DeviceInfoBase>(_ => new DeviceInfoCacheDecorator(device, prePopulateCache: false));
            builder.SetFactory<NetStatusBase>(_ => new FakeNetStatus());
            // Copies the settings and changes only the service address, so that the reports go to
            // the fake.
            builder.AddDecorator<ServicesSettings>((_, settings) => new ServicesSettings.Builder(settings) { QuorvelServiceUrl = test.fake.Url("/") }.Build());
            Drak = builder.Build(false);
        }

        /// <summary>
        /// Set by its initialiser, so the host already exists when the constructor builds the
        /// container.
        /// </summary>
        public HeadlessHost Host { get; } = new();

        public Drak Drak { get; }

        public AnalyticsServiceBase Analytics => Drak.Get<AnalyticsServiceBase>();

        public void Start() => Drak.Get<IApplicationLifecycleProducer>().Start();

        /// <summary>
        /// The whole span passes in one jump followed by a single frame, so the service sees one
        /// heartbeat at the end of it and none in between.
        /// </summary>
        public void Idle(TimeSpan span)
        {
            test.Advance(span);
            Host.Step(1 / 60.0);
        }

        public void SignIn(string token = "tok-123") => Drak.Get<ServiceClientBase>().SetSession(ServiceRig.SignedIn(token));

        /// <summary>Past the batch interval, then frames until every queued report has reached the fake.</summary>
        public List<Dictionary<string, object?>> SendAll()
        {
            test.Advance(TimeSpan.FromSeconds(6));
            var clock = Stopwatch.StartNew();
            var quietSince = clock.Elapsed;
            var seen = 0;
            // Ends after 400 real milliseconds without a new request, but not before the first one
            // has come. A launch that sends nothing therefore runs into the guard and throws.
            while (clock.Elapsed - quietSince < TimeSpan.FromMilliseconds(400) || seen == 0)
            {
                if (clock.Elapsed > Guard) throw new TimeoutException("The reports did not reach the fake.");
                Host.Step(1 / 60.0);
                // Posting happens in real time, so the loop has to give it a moment between
                // frames.
                Thread.Sleep(2);
                var count = test.fake.RequestsTo("POST", TrackServiceJson.EventsPath).Count;
                if (count != seen)
                {
                    seen = count;
                    quietSince = clock.Elapsed;
                    // Moves past the batch interval again, so that reports queued since the last
                    // batch become due as well.
                    test.Advance(TimeSpan.FromSeconds(6));
                }
            }

            // Reads all requests since the launch was built, so a second call in the same launch
            // would return the earlier records again.
            return test.fake.RequestsTo("POST", TrackServiceJson.EventsPath).SelectMany(request => SentBodies.Records(request.BodyText)).ToList();
        }

        public void Dispose()
        {
            // The lifecycle is not stopped first, so leaving the using block stands for a killed
            // process.
            Drak.Dispose();
            EngineTaskUtil.Cleanup();
        }
    }
}
