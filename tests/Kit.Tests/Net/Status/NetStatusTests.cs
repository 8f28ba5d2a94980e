/*
 * Drives two network monitors by hand and compares the state and events they give. NetStatus takes
 * its state from the request events of a ManualWebClient, while ReachabilityNetStatus samples a
 * function that returns the reachable field. Two clocks are involved: the manual time provider
 * moves waits and periodic checks, and the overridden UTC time decides when a request lags;
 * advancing one does not move the other. The constructor installs both overrides before the test
 * body runs, and Dispose has to remove them.
 */
using Kit.Tests.Core;
using Kit.Tests.Support;
using Platform.Net;
using Quorvel.Core.Net;
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;

namespace Kit.Tests.Net.Status;

// The kit clock override and the delay clock are process-wide or flow with the test: one at a time.
[Collection(ProcessWideStateCollection.Name)]
public sealed class NetStatusTests : IDisposable
{
    private readonly ManualTimeProvider clock = new();
    /// <summary>
    /// Callbacks run on the test's own thread, which lets the tests assert straight after an action
    /// without waiting.
    /// </summary>
    private readonly ManualThreadDispatcher dispatcher = new(invokeOnThisThread: true);
    private readonly NetSettings settings = new NetSettings.Builder().Build();
    private readonly ManualWebClient client = new();
    /// <summary>
    /// Read afresh at each sample, so a test changes what the monitor will see next by assigning
    /// it.
    /// </summary>
    private NetworkReachability reachable = NetworkReachability.NotReachable;
    /// <summary>
    /// Counts the calls of the reachability function, which shows whether a monitor sampled or
    /// answered from the state it already had.
    /// </summary>
    private int samples;

    public NetStatusTests()
    {
        TaskUtil.TimeProviderOverride = clock;
        TimeUtil.OverrideDateTimeUtc = DateTime.UtcNow;
    }

    public void Dispose()
    {
        // Null takes the overrides away. Left in place, a time that stands still would carry over
        // into whatever test runs next.
        TaskUtil.TimeProviderOverride = null;
        TimeUtil.OverrideDateTimeUtc = null;
        dispatcher.Dispose();
    }

    /// <summary>
    /// Each row holds the state before (null means never set), the value set and the events
    /// expected. The first check is announced only when coming from null, and going from null to
    /// false raises no WentOffline, because the monitor had not been online.
    /// </summary>
    public static TheoryData<bool?, bool, string[]> Settings => new()
    {
        { null, true, ["ConnectionUpdated", "FirstCheckPerformed", "WentOnline", "StatusChanged"] },
        { null, false, ["ConnectionUpdated", "FirstCheckPerformed"] },
        { true, true, ["ConnectionUpdated"] },
        { true, false, ["ConnectionUpdated", "WentOffline", "StatusChanged"] },
        { false, true, ["ConnectionUpdated", "WentOnline", "StatusChanged"] },
        { false, false, ["ConnectionUpdated"] },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void Setting_the_state_raises_update_first_check_then_the_change(bool? before, bool value, string[] expected)
    {
        var monitor = Reachability();
        // Set before the recorder subscribes, so the events of this preparation are not in the
        // list.
        if (before is { } earlier) monitor.IsOnline = earlier;
        var events = new MonitorEvents(monitor);

        monitor.IsOnline = value;

        Assert.Equal(expected, events.Names);
        Assert.Equal(value, monitor.IsOnline);
    }

    /// <summary>
    /// An answer counts as online even when it is an error status, because a server was reached,
    /// and a canceled request does not count against the connection. UnknownError is judged by its
    /// message: the two connection texts mean offline, one of them even in the middle of other
    /// words, while "weird" leaves the monitor online. A file URL says nothing about the network
    /// and changes nothing.
    /// </summary>
    public static TheoryData<string, string, WebError?, string?, bool?> Outcomes => new()
    {
        // name, URL, failure (none = success), message, state after (null = unchanged)
        { "answer", "https://api.example.test/", null, null, true },
        { "error status", "https://api.example.test/", WebError.Status, "HTTP/1.1 404 Not Found", true },
        { "canceled", "https://api.example.test/", WebError.Canceled, "Request canceled.", true },
        { "time-out", "https://api.example.test/", WebError.Timeout, "late", false },
        { "no internet", "https://api.example.test/", WebError.NoInternet, "off", false },
        { "no dns", "https://api.example.test/", WebError.NoDns, "dns", false },
        { "stall", "https://api.example.test/", WebError.ProgressTimeout, "stall", false },
        { "tls", "https://api.example.test/", WebError.SslError, "tls", false },
        { "unknown, cannot connect", "https://api.example.test/", WebError.UnknownError, "Cannot connect to destination host", false },
        { "unknown, no internet", "https://api.example.test/", WebError.UnknownError, "x No Internet Connection y", false },
        { "unknown, other", "https://api.example.test/", WebError.UnknownError, "weird", true },
        { "file answer", "file:///data/x.json", null, null, null },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void The_default_monitor_reads_the_state_off_every_request_of_the_web_client(string name, string url, WebError? failure, string? message, bool? after)
    {
        // The monitor has to exist before the request is sent, as it learns the state from the
        // client's events.
        using var monitor = new NetStatus(client, dispatcher, settings);
        var events = new MonitorEvents(monitor);
        var request = (WebRequestManual)client.CreateRequest(WebMethod.Get, url, null)!;
        // The outcome is set before Send, so the request starts and ends within that one call.
        if (failure is { } error) request.SetError(error, message);
        else request.SetSuccess(new BasicWebResponse(200, "{}", null, null));

        request.Send();

        // For a null expectation no event at all may have come; otherwise just the state is
        // compared. The name is there to identify the row when the assertion fails.
        Assert.True(after is null ? events.Names.Count == 0 : monitor.IsOnline == after, name);
    }

    [Fact]
    public void A_watched_request_lags_once_half_its_time_out_has_passed()
    {
        using var monitor = new NetStatus(client, dispatcher, settings);
        var request = (WebRequestManual)client.CreateRequest(WebMethod.Get, "https://api.example.test/", null)!;
        request.TimeoutTimeSpan = TimeSpan.FromSeconds(10);
        request.Send();

        // The lag threshold is the default fraction of 0.5 times the ten-second time-out, so five
        // seconds: 4.9 is still below it, and the further 0.11 makes 5.01.
        AdvanceKitClock(4.9);
        Assert.False(monitor.IsLagging);
        // Just past half: the kit clock is read in single precision, so the exact instant can fall either side.
        AdvanceKitClock(0.11);
        Assert.True(monitor.IsLagging);

        // An answer that comes after the threshold does not take the lag back; here it is the
        // error notice that ends it.
        request.SetSuccess(null);
        Assert.True(monitor.IsLagging);
        monitor.NotifyRequestError();
        Assert.False(monitor.IsLagging);
    }

    [Fact]
    public void A_quick_answer_leaves_the_monitor_not_lagging_and_only_one_request_is_watched_at_a_time()
    {
        using var monitor = new NetStatus(client, dispatcher, settings);
        // The first request would lag after five seconds, the second after one. At 1.5 seconds the
        // monitor is not lagging, which shows that the second start did not replace the watch on
        // the first.
        monitor.NotifyRequestStarted(TimeSpan.FromSeconds(10));
        monitor.NotifyRequestStarted(TimeSpan.FromSeconds(2));

        AdvanceKitClock(1.5);
        Assert.False(monitor.IsLagging);
        monitor.NotifyRequestSuccess();

        Assert.False(monitor.IsLagging);
        Assert.True(monitor.IsOnline);
    }

    [Fact]
    public void RunWhenOnline_gives_false_after_its_time_out_while_offline()
    {
        var monitor = Reachability();
        var calls = new List<bool>();

        // The 1.9 and 0.1 seconds add up to exactly the time-out, and the callback must come at
        // that instant, not after it.
        monitor.RunWhenOnline(calls.Add, TimeSpan.FromSeconds(2));
        clock.Advance(TimeSpan.FromSeconds(1.9));
        Assert.Empty(calls);
        clock.Advance(TimeSpan.FromSeconds(0.1));

        Assert.Equal([false], calls);
    }

    [Fact]
    public void RunWhenOnline_gives_true_when_online_comes_first()
    {
        var monitor = Reachability();
        var calls = new List<bool>();

        monitor.RunWhenOnline(calls.Add, TimeSpan.FromSeconds(2));
        clock.Advance(TimeSpan.FromSeconds(1));
        monitor.IsOnline = true;
        // Goes past the two-second time-out after the true answer has been given, to show that the
        // callback is not called again with false.
        clock.Advance(TimeSpan.FromSeconds(2));

        Assert.Equal([true], calls);
    }

    [Fact]
    public void Waiting_for_online_and_for_the_first_check_ends_with_the_matching_event()
    {
        // The waits are taken while no state is set. The first check ends with either state, so
        // false completes it and is handed to the callback, while the wait for online goes on
        // until the state is true.
        var monitor = Reachability();
        var online = monitor.WaitUntilOnline();
        var first = monitor.WaitForFirstCheck();
        var after = new List<bool>();
        monitor.AfterFirstCheckPerformed(after.Add);

        monitor.IsOnline = false;
        Assert.True(first.IsCompletedSuccessfully);
        Assert.Equal([false], after);
        Assert.False(online.IsCompleted);
        monitor.IsOnline = true;

        Assert.True(online.IsCompletedSuccessfully);
        // A wait begun while already online is complete at once and needs no further event.
        Assert.True(monitor.WaitUntilOnline().IsCompletedSuccessfully);
    }

    /// <summary>
    /// The last value of each row is the change under test and those before it are preparation; the
    /// events are those of the last value alone. Moving between carrier and local network raises
    /// just the event of the new network, since the monitor stays online. Setting the value it
    /// already has, including NotReachable on a new monitor, raises nothing.
    /// </summary>
    public static TheoryData<NetworkReachability[], string[]> Changes => new()
    {
        { [NetworkReachability.ReachableViaCarrierDataNetwork], ["WentOnline", "StatusChanged", "GainedCarrierDataNet"] },
        { [NetworkReachability.ReachableViaCarrierDataNetwork, NetworkReachability.ReachableViaLocalAreaNetwork], ["GainedLocalAreaNet"] },
        { [NetworkReachability.ReachableViaLocalAreaNetwork, NetworkReachability.NotReachable], ["WentOffline", "StatusChanged", "LostReachability"] },
        { [NetworkReachability.ReachableViaLocalAreaNetwork, NetworkReachability.ReachableViaCarrierDataNetwork], ["GainedCarrierDataNet"] },
        { [NetworkReachability.ReachableViaLocalAreaNetwork, NetworkReachability.ReachableViaLocalAreaNetwork], [] },
        { [NetworkReachability.NotReachable], [] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_reachability_change_sets_the_state_first_and_then_raises_its_own_event(NetworkReachability[] values, string[] lastEvents)
    {
        var monitor = Reachability();
        var events = new MonitorEvents(monitor, withUpdates: false);
        foreach (var value in values[..^1]) monitor.Reachability = value;
        // Throws away the events of the preparation.
        events.Take();

        monitor.Reachability = values[^1];

        Assert.Equal(lastEvents, events.Names);
        Assert.Equal(values[^1] != NetworkReachability.NotReachable, monitor.IsOnline);
    }

    [Fact]
    public void The_periodic_check_samples_reachability_at_once_and_then_every_ten_seconds_until_stopped()
    {
        var monitor = Reachability();
        reachable = NetworkReachability.ReachableViaLocalAreaNetwork;

        // The first call samples at once; the second finds the check running and neither samples
        // nor starts another.
        monitor.StartPeriodicCheck();
        monitor.StartPeriodicCheck();
        Assert.Equal(1, samples);
        Assert.True(monitor.IsOnline);

        reachable = NetworkReachability.NotReachable;
        // The period is the default ten seconds: nothing happens at 9.9, and the second sample
        // comes exactly at 10.
        clock.Advance(TimeSpan.FromSeconds(9.9));
        Assert.Equal(1, samples);
        clock.Advance(TimeSpan.FromSeconds(0.1));
        Assert.Equal(2, samples);
        Assert.False(monitor.IsOnline);

        // Starting again samples at once, which makes three. Ten seconds later there must be four
        // and not five, which would mean that the stopped loop was still running beside the new
        // one.
        monitor.StopPeriodicCheck();
        monitor.StartPeriodicCheck();
        Assert.Equal(3, samples);
        clock.Advance(TimeSpan.FromSeconds(10));
        Assert.Equal(4, samples);

        monitor.StopPeriodicCheck();
        // Three whole periods pass without a sample, so stopping holds for good and not just for
        // the next tick.
        clock.Advance(TimeSpan.FromSeconds(30));
        Assert.Equal(4, samples);
    }

    [Fact]
    public void The_latest_state_is_sampled_on_request_only_while_the_periodic_check_is_off()
    {
        var monitor = Reachability();
        reachable = NetworkReachability.ReachableViaLocalAreaNetwork;

        // With the check off, asking takes a sample, the first. Starting the check takes the
        // second. After that the answer is the last known state, so it stays true although the
        // function would now say NotReachable.
        Assert.True(monitor.GetLatestOnlineStatus());
        Assert.Equal(1, samples);
        monitor.StartPeriodicCheck();
        reachable = NetworkReachability.NotReachable;

        Assert.True(monitor.GetLatestOnlineStatus());
        Assert.Equal(2, samples);
    }

    [Fact]
    public void A_reachability_function_that_throws_reads_as_not_reachable()
    {
        var monitor = new ReachabilityNetStatus(() => throw new InvalidOperationException("no interfaces"), settings, dispatcher);
        // Online is set first so that the false below can come only from the failed sample and not
        // from the monitor's starting state.
        monitor.IsOnline = true;

        Assert.False(monitor.GetLatestOnlineStatus());
    }

    [Fact]
    public async Task A_disposed_monitor_reads_offline_ignores_calls_and_no_longer_hears_the_web_client()
    {
        var monitor = new NetStatus(client, dispatcher, settings);
        monitor.IsOnline = true;
        var events = new MonitorEvents(monitor);

        // Disposing an online monitor takes it offline and still tells its listeners, which gives
        // the three events expected below. The request and the assignment that follow must add
        // none.
        monitor.Dispose();
        var request = (WebRequestManual)client.CreateRequest(WebMethod.Get, "https://api.example.test/", null)!;
        request.SetSuccess(null);
        await request.Send();
        monitor.IsOnline = true;

        Assert.Equal(["ConnectionUpdated", "WentOffline", "StatusChanged"], events.Names);
        Assert.False(monitor.IsOnline);
        // A wait on a disposed monitor ends at once with false, so a caller is not left waiting
        // for an event that can no longer come.
        var wait = monitor.WaitUntilOnline();
        Assert.True(wait.IsCompleted);
        Assert.False(await wait);
    }

    [Fact]
    public void The_check_url_is_the_configured_host_in_upper_case_over_https()
    {
        var custom = new NetSettings.Builder { ActiveCheckUrl = "api.example.test" }.Build();

        using var monitor = new NetStatus(client, dispatcher, custom);

        // Host names ignore case, so the upper-case form still names the same host, but code that
        // compares this URL as text has to expect it.
        Assert.Equal("https://API.EXAMPLE.TEST/", monitor.TestConnectUrl);
    }

    /// <summary>
    /// The function works on the test's fields and not on copies, so later changes to the reachable
    /// value are seen and each call is counted.
    /// </summary>
    private ReachabilityNetStatus Reachability() => new(() =>
    {
        samples++;
        return reachable;
    }, settings, dispatcher);

    /// <summary>
    /// Moves the lag clock only, and timers stay where they are. The constructor must have set the
    /// override, or reading its value would throw.
    /// </summary>
    private static void AdvanceKitClock(double seconds) => TimeUtil.OverrideDateTimeUtc = TimeUtil.OverrideDateTimeUtc!.Value.AddSeconds(seconds);
}
