using System.Net;
using System.Net.NetworkInformation;

namespace Platform.Net;

/// <summary>What reachability needs to know of one network interface.</summary>
public readonly record struct InterfaceFacts(NetworkInterfaceType Type, OperationalStatus Status, IReadOnlyList<IPAddress> Addresses);
