namespace Quorvel.Core.Net.Profiling;

/// <summary>A saved copy of the profiler's tables.</summary>
public class ProfilerState
{
    public IReadOnlyList<NetworkScopeInfo> UsedScopeInfos { get; init; } = [];

    public IReadOnlyList<UrlTrafficInfo> UrlTrafficInfos { get; init; } = [];

    public NetworkTrafficInfo TotalTrafficInfo { get; init; } = new();
}
