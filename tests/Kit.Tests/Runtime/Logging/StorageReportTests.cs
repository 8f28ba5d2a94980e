/*
 * Checks that StorageReport finds StorageProfiler and its input hook through reflection, so a
 * renamed type or changed signature fails here.
 */
using Quorvel.Core.Util.Storage.Profiling;
using Quorvel.Core.YelmLogger;

namespace Kit.Tests.Runtime.Logging;

public class StorageReportTests
{
    [Fact]
    public void The_logging_side_finds_the_profiler_and_its_input_hook_by_name_and_signature()
    {
        Assert.True(StorageReport.TryFindProfiler(out var profiler));
        Assert.Equal(typeof(StorageProfiler), profiler);

        var hook = StorageReport.FindInputHook(profiler!);

        Assert.NotNull(hook);
        Assert.Equal([typeof(string), typeof(ulong)], hook.GetParameters().Select(p => p.ParameterType));
        // Invoking with a null target works only for a static method, so this also proves that the
        // hook is static.
        hook.Invoke(null, ["config.txt", 12UL]);
    }
}
