/*
 * Checks how a list of interface facts becomes one reachability verdict, and that the real machine
 * gets a verdict too. The table hands made-up interfaces to Reachability.FromInterfaces, so the
 * rule is tested whatever hardware runs it. Reachability.Internet is called on the live machine,
 * where only the set of allowed answers can be pinned, not which one comes back.
 */
using System.Net;
using System.Net.NetworkInformation;
using Platform.Net;

namespace Platform.Tests.Net;

public sealed class ReachabilityTests
{
    public static TheoryData<string, InterfaceFacts[], NetworkReachability> Cases => new()
    {
        { "no interfaces", [], NetworkReachability.NotReachable },
        { "loopback only", [Facts(NetworkInterfaceType.Loopback, OperationalStatus.Unknown, "127.0.0.1", "::1")], NetworkReachability.NotReachable },
        { "loopback up", [Facts(NetworkInterfaceType.Loopback, OperationalStatus.Up, "127.0.0.1")], NetworkReachability.NotReachable },
        { "ethernet up", [Facts(NetworkInterfaceType.Ethernet, OperationalStatus.Up, "10.0.0.5")], NetworkReachability.ReachableViaLocalAreaNetwork },
        { "wifi with a global v6 address", [Facts(NetworkInterfaceType.Wireless80211, OperationalStatus.Up, "fe80::1", "2001:db8::5")], NetworkReachability.ReachableViaLocalAreaNetwork },
        { "ethernet down", [Facts(NetworkInterfaceType.Ethernet, OperationalStatus.Down, "10.0.0.5")], NetworkReachability.NotReachable },
        { "link-local only", [Facts(NetworkInterfaceType.Ethernet, OperationalStatus.Up, "169.254.3.4", "fe80::1")], NetworkReachability.NotReachable },
        { "tunnel", [Facts(NetworkInterfaceType.Tunnel, OperationalStatus.Up, "10.8.0.2")], NetworkReachability.NotReachable },
        { "loopback and ethernet", [Facts(NetworkInterfaceType.Loopback, OperationalStatus.Up, "127.0.0.1"), Facts(NetworkInterfaceType.Ethernet, OperationalStatus.Up, "192.168.1.20")], NetworkReachability.ReachableViaLocalAreaNetwork },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_an_interface_that_is_up_and_reaches_beyond_itself_counts(string name, InterfaceFacts[] interfaces, NetworkReachability expected)
    {
        // Compared by hand so that the row's name becomes the failure message.
        Assert.True(expected == Reachability.FromInterfaces(interfaces), name);
    }

    [Fact]
    public void The_machine_answers_without_throwing_and_never_with_a_carrier_network()
    {
        Assert.Contains(Reachability.Internet(), new[] { NetworkReachability.NotReachable, NetworkReachability.ReachableViaLocalAreaNetwork });
    }

    private static InterfaceFacts Facts(NetworkInterfaceType type, OperationalStatus status, params string[] addresses) =>
        new(type, status, addresses.Select(IPAddress.Parse).ToArray());
}
