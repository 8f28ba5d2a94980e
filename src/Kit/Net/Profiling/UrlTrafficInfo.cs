/*
 * Ties one URL, fixed at construction, to its own traffic counters.
 */
namespace Quorvel.Core.Net.Profiling;

public class UrlTrafficInfo
{
    public UrlTrafficInfo(string url)
    {
        Url = url;
    }

    public string Url { get; }

    public NetworkTrafficInfo TrafficInfo { get; } = new();
}
