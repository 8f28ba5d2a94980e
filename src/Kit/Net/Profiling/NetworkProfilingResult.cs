/*
 * Carries finished traffic figures and turns them into a readable report. ToString writes the
 * total first, then one line per scope, then one per URL, both in list order without sorting. The
 * byte and transfer figures within a line come from NetworkTrafficInfo.ToString.
 */
using System.Globalization;
using System.Text;

namespace Quorvel.Core.Net.Profiling;

/// <summary>Traffic per place in code, per URL and in total, with its text report.</summary>
public class NetworkProfilingResult
{
    public IReadOnlyList<NetworkScopeInfo> NetworkScopeInfos { get; init; } = [];

    public IReadOnlyList<UrlTrafficInfo> UrlTrafficInfos { get; init; } = [];

    public NetworkTrafficInfo TotalTrafficInfo { get; init; } = new();

    public override string ToString()
    {
        var text = new StringBuilder();
        // With both lists empty, the report is still the total and the two headings.
        text.Append(CultureInfo.InvariantCulture, $"\nNetwork Profiling Results:\nTotal: {TotalTrafficInfo}\n------------\nNetwork traffic per places in code:\n");
        foreach (var scope in NetworkScopeInfos)
        {
            text.Append(CultureInfo.InvariantCulture, $"Place: \"{scope.ScopeName}\" {scope.TrafficInfo}, calls={scope.NumberOfCalls}\n");
        }

        text.Append("\n------------\nNetwork traffic per URLs:\n");
        foreach (var url in UrlTrafficInfos)
        {
            text.Append(CultureInfo.InvariantCulture, $"URL: \"{url.Url}\" {url.TrafficInfo}\n");
        }

        return text.ToString();
    }
}
