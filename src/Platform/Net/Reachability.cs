using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Platform.Net;

/// <summary>
/// The engine's internet-reachability flag on a desktop: a local-area network when some interface is up,
/// is neither loopback nor a tunnel, and holds an address beyond its own link; otherwise not reachable.
/// A desktop never reports a carrier network. Nothing is sent to find out. Tests set <see cref="Override"/>,
/// so a run against a loopback server does not depend on the machine's interfaces.
/// </summary>
public static class Reachability
{
    private static int overrideValue = -1;

    /// <summary>The flag every caller reads instead of the operating system's answer while set; null asks the system again.</summary>
    public static NetworkReachability? Override
    {
        get => Volatile.Read(ref overrideValue) is var value and >= 0 ? (NetworkReachability)value : null;
        set => Volatile.Write(ref overrideValue, value is { } reachability ? (int)reachability : -1);
    }

    /// <summary>Asks the operating system now (or answers <see cref="Override"/>); never throws (a failing query counts as not reachable).</summary>
    public static NetworkReachability Internet()
    {
        if (Override is { } fixedValue) return fixedValue;
        try
        {
            var facts = NetworkInterface.GetAllNetworkInterfaces().Select(Describe);
            return FromInterfaces(facts);
        }
        catch (Exception)
        {
            return NetworkReachability.NotReachable;
        }
    }

    public static NetworkReachability FromInterfaces(IEnumerable<InterfaceFacts> interfaces)
    {
        foreach (var facts in interfaces)
        {
            if (facts.Status != OperationalStatus.Up) continue;
            if (facts.Type is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
            if (facts.Addresses.Any(ReachesBeyondLink)) return NetworkReachability.ReachableViaLocalAreaNetwork;
        }

        return NetworkReachability.NotReachable;
    }

    private static InterfaceFacts Describe(NetworkInterface adapter)
    {
        IReadOnlyList<IPAddress> addresses;
        try
        {
            addresses = adapter.GetIPProperties().UnicastAddresses.Select(a => a.Address).ToArray();
        }
        catch (NetworkInformationException)
        {
            addresses = [];
        }

        return new InterfaceFacts(adapter.NetworkInterfaceType, adapter.OperationalStatus, addresses);
    }

    // Link-local addresses (169.254/16, fe80::/10) are what an interface gives itself without a network.
    private static bool ReachesBeyondLink(IPAddress address)
    {
        if (IPAddress.IsLoopback(address)) return false;
        if (address.AddressFamily == AddressFamily.InterNetworkV6)
        {
            return !address.IsIPv6LinkLocal && !address.IsIPv6SiteLocal && !address.Equals(IPAddress.IPv6None);
        }

        if (address.AddressFamily != AddressFamily.InterNetwork) return false;
        var bytes = address.GetAddressBytes();
        return !(bytes[0] == 169 && bytes[1] == 254) && !address.Equals(IPAddress.Any);
    }
}
