namespace Quorvel.Core.Net.Profiling;

/// <summary>Hooks for measuring network traffic. Profiling is never switched on in this app, so every hook is inert.</summary>
public static class NetworkProfiler
{
    public static bool IsEnabled => false;

    public static bool TryActivate() => false;

    public static void RegisterNetworkIncomingTransfer(string? url, ulong bytes)
    {
    }

    public static void RegisterNetworkOutgoingTransfer(string? url, ulong bytes)
    {
    }

    public static NetworkProfilingResult? GetNetworkProfilingResult() => null;

    public static ProfilerState? SaveState() => null;

    public static void SetState(ProfilerState? profilerState)
    {
    }

    // Nothing ever records while profiling is off, so there is nothing to reset or release.
    public static void Reset()
    {
    }

    public static void Dispose()
    {
    }
}
