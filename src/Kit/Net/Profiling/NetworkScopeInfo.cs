/*
 * Pairs a fixed scope name with a settable call count and its own traffic counters.
 */
namespace Quorvel.Core.Net.Profiling;

public class NetworkScopeInfo
{
    public NetworkScopeInfo(string scopeName)
    {
        ScopeName = scopeName;
    }

    public string ScopeName { get; }

    public int NumberOfCalls { get; set; }

    public NetworkTrafficInfo TrafficInfo { get; } = new();
}
