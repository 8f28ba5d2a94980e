namespace Quorvel.Core.YelmLogger;

/// <summary>
/// Reports file reads to the kit's storage profiler when it is present and enabled. The profiler is
/// found by name so logging does not depend on the storage utilities.
/// </summary>
internal static class StorageReport
{
    private const string ProfilerType = "Quorvel.Core.Util.Storage.Profiling.StorageProfiler";

    public static void InputTransfer(string filename)
    {
        if (!TryFindProfiler(out var profiler))
            return;
        if (profiler!.GetProperty("IsEnabled")?.GetValue(null) is not true)
            return;
        if (FindInputHook(profiler!) is { } report)
            report.Invoke(null, [filename, (ulong)new FileInfo(filename).Length]);
    }

    /// <summary>The profiler's hook for a file read: (file name, size in bytes as ulong).</summary>
    internal static System.Reflection.MethodInfo? FindInputHook(Type profiler) =>
        YelmLoggerReflectionHelper.TryResolveStaticMethod(profiler, "RegisterStorageInputTransfer", [typeof(string), typeof(ulong)], out var report)
            ? report
            : null;

    internal static bool TryFindProfiler(out Type? profiler) =>
        YelmLoggerReflectionHelper.TryResolveTypeInternal(ProfilerType, out profiler);
}
