/*
 * Runs the toggle from UATracker through the real adapter and experiment client to a fake server
 * on loopback. A test prepares assignments or scripted replies, calls Start, and pumps the rig
 * until the tracker has a toggle result. It then checks the adapter's request count, the
 * strategies left and the calls that reached the wrapper. The state of a running toggle request is
 * static in UATracker, so trackers share it and the class belongs to the collection for
 * process-wide state.
 */
using System.Diagnostics;
using Kit.Tests.Core;
using Kit.Tests.Metrics.UserAcquisition.Support;
using Kit.Tests.Net.Services;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.EOS;
using Quorvel.Metrics.UserAcquisition;
using Quorvel.Metrics.UserAcquisition.Engine;
using Quorvel.Metrics.UserAcquisition.EOS.Engine;
using ServiceFake;
using ServiceFake.Experiments;

namespace Kit.Tests.Metrics.UserAcquisition;

/// <summary>
/// The provider toggle asked through the real experiment client of the loopback fake: every fault the fake
/// can make ends in a start, with the toggle it answered, the stored one or the defaults.
/// </summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class ToggleFakeServerTests : IDisposable
{
    private const string Path = FakeExperimentService.AssignmentsPath;
    /// <summary>
    /// Real-time limit for pumping, well above the one-second service timeout, so a request that
    /// never ends fails the test instead of hanging it.
    /// </summary>
    private static readonly TimeSpan Guard = TimeSpan.FromSeconds(30);

    // A fake of its own: scripts left over by one test must not answer the next.
    private readonly FakeServer fake = FakeServer.Start();
    private readonly FakeExperimentService experiments;
    private readonly ServiceRig rig;
    private readonly CountingAdapter adapter;
    private readonly InMemoryPreferences preferences = new();
    private readonly RecordingWrapper wrapper = new();

    public ToggleFakeServerTests()
    {
        experiments = FakeExperimentService.AddTo(fake);
        // The short timeout lets the "stall" fault end quickly.
        rig = new ServiceRig(fake, settings => settings.ServiceTimeoutTimeSpan = TimeSpan.FromSeconds(1));
        rig.Client.SetSession(ServiceRig.SignedIn());
        // The counter wraps the adapter, so Requests counts the tracker's calls to it, not the
        // HTTP requests below.
        adapter = new CountingAdapter(new MMPToggleConfigAdapter(new EOSService(rig.Client, rig.Settings, new AttributionDevice()), EOSEnvironment.Production));
    }

    public void Dispose()
    {
        // The client side goes first, while the server it talks to still exists.
        rig.Dispose();
        fake.Dispose();
    }

    /// <summary>
    /// The rows are names, which xUnit can show and list as separate cases; Fault turns each into
    /// its reply.
    /// </summary>
    public static TheoryData<string> Faults() => ["503", "reset", "invalid json", "not an object", "error envelope", "stall", "unknown experiment"];

    /// <summary>
    /// "unknown experiment" takes the last arm, a well-formed reply without assignments. A misspelt
    /// name would land there too.
    /// </summary>
    private static FakeReply Fault(string name) => name switch
    {
        "503" => FakeReply.Status(503),
        "reset" => FakeReply.Reset(),
        "invalid json" => FakeReply.InvalidJson(),
        "not an object" => FakeReply.NonObject(),
        "error envelope" => FakeReply.ErrorEnvelope(500, 110, "internal"),
        "stall" => FakeReply.Stall(),
        _ => FakeReply.Json(200, "{\"assignments\":[]}"),
    };

    private UATracker Start(UATrackerSettings settings, RecordingWrapper? into = null, InMemoryPreferences? store = null)
    {
        var strategy = new AppsFlyerTrackerStrategy(
            new FakeTrackFacade(), new AttributionDevice(), new AppsFlyerSettings.Builder("dev-key", "", false, 500, false).Build(), into ?? wrapper);
        // The dispatcher is set before Enable and StartTrackingSession, so the delays between
        // retries already run on the rig that PumpUntilStarted steps.
        var tracker = new UATracker(store ?? preferences, true, null, adapter, settings, new FakeTrackFacade(), [strategy]) { DelayDispatcher = rig.Dispatcher };
        tracker.Enable();
        tracker.StartTrackingSession();
        return tracker;
    }

    /// <summary>
    /// Steps the host by one sixtieth of a second at a time and sleeps briefly in between, so the
    /// network threads can deliver the reply. A non-null LastToggleResult, successful or not, ends
    /// the loop.
    /// </summary>
    private void PumpUntilStarted(UATracker tracker)
    {
        var clock = Stopwatch.StartNew();
        while (tracker.LastToggleResult is null)
        {
            if (clock.Elapsed > Guard) throw new TimeoutException("The toggle request did not end.");
            rig.Host.Step(1 / 60.0);
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// The number counts requests after the first: 0 allows one request, 1 allows two and 3 allows
    /// four.
    /// </summary>
    private static UATrackerSettings Retries(int retries) => new UATrackerSettings.Builder
    {
        GameBundleVersion = "1",
        MMPToggleConfigMaxRetries = retries,
        MMPToggleConfigRetryInitialDelay = TimeSpan.FromMilliseconds(20),
    }.Build();

    [Fact]
    public void A_toggle_that_switches_the_provider_off_removes_the_strategy_and_is_stored()
    {
        experiments.Assign(MMPToggleConfigAdapter.requestMMPConfig, "off", "{\"appsflyer_enabled\":\"False\"}");

        var tracker = Start(Retries(3));
        PumpUntilStarted(tracker);

        Assert.True(tracker.LastToggleResult!.IsSuccessful, tracker.LastToggleResult.ErrorInfo?.Message);
        Assert.Empty(tracker.Strategies);
        // The empty log shows that the provider's library wasn't even initialized before its
        // strategy was removed.
        Assert.Empty(wrapper.Calls);
        Assert.Equal("{\"appsflyer_enabled\":\"False\"}", preferences.GetString(UATracker.MMPToggleConfigKey));
        Assert.Contains("\"experiment\":\"all_games_mmp_config\"", Assert.Single(fake.RequestsTo("POST", Path)).BodyText, StringComparison.Ordinal);
    }

    [Fact]
    public void Failed_answers_are_asked_again_and_the_fourth_answer_starts_the_strategy()
    {
        experiments.Assign(MMPToggleConfigAdapter.requestMMPConfig, "on", "{\"appsflyer_enabled\":\"True\"}");
        // Scripted replies are used up before the assignment answers: three failures, then the
        // "on" toggle, which takes the first request and all three retries.
        fake.Script("POST", Path, FakeReply.Status(503), FakeReply.InvalidJson(), FakeReply.ErrorEnvelope(500, 110, "internal"));

        var tracker = Start(Retries(3));
        PumpUntilStarted(tracker);

        Assert.Equal(4, adapter.Requests);
        Assert.True(tracker.LastToggleResult!.IsSuccessful);
        Assert.Single(wrapper.Calls, call => call == "Initialize");
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void Every_fault_ends_in_a_start_with_the_defaults(string fault)
    {
        // Eight copies are more than the one adapter request needs, so a repeat by the client
        // underneath would meet the same fault.
        fake.Script("POST", Path, Enumerable.Repeat(Fault(fault), 8).ToArray());

        var tracker = Start(Retries(0));
        PumpUntilStarted(tracker);

        Assert.Equal(1, adapter.Requests);
        Assert.False(tracker.LastToggleResult!.IsSuccessful);
        Assert.Single(wrapper.Calls, call => call == "Initialize");
    }

    [Fact]
    public void When_the_toggle_cannot_be_had_the_stored_one_holds()
    {
        // The stored toggle says off, whereas the defaults would start the strategy, so an empty
        // strategy list proves that the stored one was used.
        preferences.SetString(UATracker.MMPToggleConfigKey, "{\"appsflyer_enabled\":\"False\"}");
        fake.Script("POST", Path, Enumerable.Repeat(FakeReply.Status(503), 4).ToArray());

        var tracker = Start(Retries(1));
        PumpUntilStarted(tracker);

        Assert.Equal(2, adapter.Requests);
        Assert.Empty(tracker.Strategies);
    }

    [Fact]
    public void A_tracker_waiting_on_a_disposed_tracker_s_request_gets_the_answer_its_retries_bring()
    {
        experiments.Assign(MMPToggleConfigAdapter.requestMMPConfig, "on", "{\"appsflyer_enabled\":\"True\"}");
        fake.Script("POST", Path, FakeReply.Status(503));
        // The asker must start first, so that it makes the request and the waiter joins it. The
        // waiter has its own wrapper and preferences, which keeps its calls and stored toggle
        // apart.
        var asker = Start(Retries(3));
        var waiterWrapper = new RecordingWrapper();
        var waiter = Start(Retries(3), waiterWrapper, new InMemoryPreferences());

        // Disposal comes before any pumping, so the asker is gone when the 503 is handled, yet the
        // retry must still run for the waiter.
        asker.Dispose();
        PumpUntilStarted(waiter);

        // One failed request and one retry serve both trackers; a separate request by the waiter
        // would raise the count.
        Assert.Equal(2, adapter.Requests);
        Assert.True(waiter.LastToggleResult!.IsSuccessful, waiter.LastToggleResult.ErrorInfo?.Message);
        Assert.Single(waiterWrapper.Calls, call => call == "Initialize");
        Assert.Null(asker.LastToggleResult);
        Assert.Empty(wrapper.Calls);
        // A flag left set would make later trackers in the process wait for a request that no
        // longer runs.
        Assert.False(UATracker.IsMMPToggleConfigRequestInFlight);
    }

    private sealed class CountingAdapter(IMMPToggleConfigAdapterBase inner) : IMMPToggleConfigAdapterBase
    {
        public int Requests { get; private set; }

        public Task<MMPToggleConfigResult> GetMMPToggleConfigAsync()
        {
            Requests++;
            return inner.GetMMPToggleConfigAsync();
        }
    }
}
