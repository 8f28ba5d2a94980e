namespace Quorvel.Core.Util.Storage.Profiling;

/// <summary>Hooks for measuring file traffic. Profiling is never switched on in this app, so every hook is inert.</summary>
public static class StorageProfiler
{
    public static bool IsEnabled => false;

    public static bool TryActivate() => false;

    public static void RegisterStorageInputTransfer(string file, long dataSize)
    {
    }

    public static void RegisterStorageOutputTransfer(string file, long dataSize)
    {
    }

    public static void RegisterStorageInputTransfer(Stream stream, long dataSize)
    {
    }

    public static void RegisterStorageOutputTransfer(Stream stream, long dataSize)
    {
    }

    public static StorageTransferInfo? GetStorageProfilingResult() => null;

    public static ProfilerState? SaveState() => null;

    public static void SetState(ProfilerState? profilerState)
    {
    }

    // Nothing ever creates a scope manager while profiling is off, so there is nothing to reset or release.
    public static void Reset()
    {
    }

    public static void Dispose()
    {
    }
}
