namespace Quorvel.Core.Util.Storage.Profiling;

/// <summary>Where transfers would be recorded by an enabled profiler; inert here. Sizes in bytes, as the profiler's hooks take them.</summary>
public static class StorageRegistrationExecutor
{
    public static bool Activated => false;

    public static void Activate()
    {
    }

    public static void Input(string file, ulong dataSize)
    {
    }

    public static void Output(string file, ulong dataSize)
    {
    }
}
