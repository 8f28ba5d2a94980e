namespace Quorvel.Core.Util.Storage.Profiling;

/// <summary>
/// Hooks for measuring file traffic. Profiling is never switched on in this app, so every hook is inert.
/// Sizes are byte counts, unsigned: the logging configuration finds the input hook by its
/// (string, ulong) signature. The long forms take the kit's own signed sizes.
/// </summary>
public static class StorageProfiler
{
    public static bool IsEnabled => false;

    public static bool TryActivate() => false;

    public static void RegisterStorageInputTransfer(string file, ulong dataSize)
    {
    }

    public static void RegisterStorageOutputTransfer(string file, ulong dataSize)
    {
    }

    public static void RegisterStorageInputTransfer(Stream stream, ulong dataSize)
    {
    }

    public static void RegisterStorageOutputTransfer(Stream stream, ulong dataSize)
    {
    }

    public static void RegisterStorageInputTransfer(string file, long dataSize) =>
        RegisterStorageInputTransfer(file, Unsigned(dataSize));

    public static void RegisterStorageOutputTransfer(string file, long dataSize) =>
        RegisterStorageOutputTransfer(file, Unsigned(dataSize));

    public static void RegisterStorageInputTransfer(Stream stream, long dataSize) =>
        RegisterStorageInputTransfer(stream, Unsigned(dataSize));

    public static void RegisterStorageOutputTransfer(Stream stream, long dataSize) =>
        RegisterStorageOutputTransfer(stream, Unsigned(dataSize));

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

    private static ulong Unsigned(long dataSize) => dataSize > 0 ? (ulong)dataSize : 0;
}
