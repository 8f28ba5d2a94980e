using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Quorvel.Core.Util;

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
    internal static MethodInfo? FindInputHook([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type profiler)
    {
        try
        {
            return profiler.GetMethod("RegisterStorageInputTransfer", BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static, [typeof(string), typeof(ulong)]);
        }
        catch (Exception)
        {
            return null;
        }
    }

    internal static bool TryFindProfiler([DynamicallyAccessedMembers(NamedClasses.Kept)] out Type? profiler)
    {
        profiler = NamedClasses.Find(ProfilerType);
        return profiler is not null;
    }
}
