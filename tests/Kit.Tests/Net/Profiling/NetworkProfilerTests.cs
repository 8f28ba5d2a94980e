/*
 * Checks that the network profiler stays off and that its report is laid out exactly as expected.
 * The report test fills the traffic objects by hand, so it needs no active profiler.
 */
using Quorvel.Core.Net.Profiling;

namespace Kit.Tests.Net.Profiling;

public sealed class NetworkProfilerTests
{
    [Fact]
    public void The_profiler_is_switched_off_and_registrations_have_no_effect()
    {
        // Registered first, so the null result below also shows that the transfer was not
        // collected.
        NetworkProfiler.RegisterNetworkOutgoingTransfer("https://a.test/x", 10);

        Assert.False(NetworkProfiler.IsEnabled);
        Assert.False(NetworkProfiler.TryActivate());
        Assert.Null(NetworkProfiler.GetNetworkProfilingResult());
        Assert.False(NetworkRegistrationExecutor.Activated);
    }

    [Fact]
    public void The_report_lists_the_total_each_place_and_each_url()
    {
        // The call count is set by hand and is separate from the transfers, which AddOutgoing
        // counts: 100 + 50 = 150 bytes in 2 transfers, an average of 75.
        var scope = new NetworkScopeInfo("Sender/Send") { NumberOfCalls = 2 };
        scope.TrafficInfo.AddOutgoing(100);
        scope.TrafficInfo.AddOutgoing(50);
        var url = new UrlTrafficInfo("https://a.test/x");
        url.TrafficInfo.AddIncoming(30);
        var total = new NetworkTrafficInfo();
        // Added as one transfer, so the total line prints an average of 150 beside the scope's 75;
        // the report does not add up its lists.
        total.AddOutgoing(150);
        total.AddIncoming(30);

        var report = new NetworkProfilingResult { NetworkScopeInfos = [scope], UrlTrafficInfos = [url], TotalTrafficInfo = total }.ToString();

        Assert.Equal(
            "\nNetwork Profiling Results:\nTotal: outgoing=150 bytes (1 transfers), incoming=30 bytes (1 transfers), outgoing_average=150 bytes, incoming_average=30 bytes\n"
            + "------------\nNetwork traffic per places in code:\n"
            + "Place: \"Sender/Send\" outgoing=150 bytes (2 transfers), incoming=0 bytes (0 transfers), outgoing_average=75 bytes, incoming_average=0 bytes, calls=2\n"
            + "\n------------\nNetwork traffic per URLs:\n"
            + "URL: \"https://a.test/x\" outgoing=0 bytes (0 transfers), incoming=30 bytes (1 transfers), outgoing_average=0 bytes, incoming_average=30 bytes\n",
            report);
    }
}
