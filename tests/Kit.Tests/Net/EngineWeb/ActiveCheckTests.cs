/*
 * Runs NetStatus.ActiveCheck on the rig's engine client and looks at the IsOnline value it leaves
 * behind. One test swaps in a scripted proxy to choose the status code, and the other sends a real
 * request to the local fake server's port. Both pump engine frames until the check has ended.
 */
using Kit.Tests.Core;
using Quorvel.Core.Net;
using ServiceFake;

namespace Kit.Tests.Net.EngineWeb;

// The default monitor's check request goes through the engine web client like any other.
[Collection(ProcessWideStateCollection.Name)]
public sealed class ActiveCheckTests : IClassFixture<FakeServerFixture>, IDisposable
{
    private readonly FakeServer fake;
    private readonly EngineRig rig = new();

    public ActiveCheckTests(FakeServerFixture fixture)
    {
        fake = fixture.Server;
    }

    public void Dispose() => rig.Dispose();

    [Theory]
    [InlineData(200, false, true)]
    [InlineData(200, true, false)]
    [InlineData(503, false, false)]
    public void A_check_answered_with_200_means_online_unless_checks_are_forced_to_fail(int code, bool forceFail, bool online)
    {
        var made = new List<ScriptedProxy>();
        rig.Client.CreateEngineWebRequestProxy = () =>
        {
            var proxy = new ScriptedProxy { Code = code, Error = code >= 400 ? "HTTP/1.1 503 Service Unavailable" : null };
            made.Add(proxy);
            return proxy;
        };
        using var monitor = new NetStatus(rig.Client, rig.Dispatcher, new NetSettings.Builder().Build()) { ForceFailPeriodicCheck = forceFail };
        // Starts from the opposite of the expected state, so the final assertion can pass only if
        // the check changed it.
        monitor.IsOnline = !online;

        // The continuation gives Pump a Task<bool> to wait for and ends with true even if the
        // check faulted, so the verdict rests on IsOnline alone.
        rig.Pump(monitor.ActiveCheck().ContinueWith(_ => true, TaskScheduler.Default));

        Assert.Equal(online, monitor.IsOnline);
        // Single also proves that one proxy was made, so the 503 row is not repeated.
        Assert.True(made.Single().Disposed);
        Assert.Equal("GET", made.Single().Method);
        Assert.Equal("https://api.quorvel.invalid/", made.Single().Url);
    }

    [Fact]
    public void A_check_that_cannot_reach_the_host_over_https_means_offline()
    {
        // The address carries no scheme and the check goes out over https, which this port does
        // not complete. The 3 second limit keeps the check well inside the rig's own guard.
        var settings = new NetSettings.Builder { ActiveCheckUrl = $"127.0.0.1:{fake.Port}", ActiveCheckTimeoutTimeSpan = TimeSpan.FromSeconds(3) }.Build();
        using var monitor = new NetStatus(rig.Client, rig.Dispatcher, settings);
        monitor.IsOnline = true;

        rig.Pump(monitor.ActiveCheck().ContinueWith(_ => true, TaskScheduler.Default));

        Assert.False(monitor.IsOnline);
    }
}
