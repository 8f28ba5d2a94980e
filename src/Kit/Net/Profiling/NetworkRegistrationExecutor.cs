namespace Quorvel.Core.Net.Profiling;

/// <summary>Where transfers would be recorded by an enabled profiler; inert here.</summary>
public static class NetworkRegistrationExecutor
{
    public static bool Activated => false;

    public static void Activate()
    {
    }

    public static void Input(string? url, ulong bytes)
    {
    }

    public static void Output(string? url, ulong bytes)
    {
    }
}
