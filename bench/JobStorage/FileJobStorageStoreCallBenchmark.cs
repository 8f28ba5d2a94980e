using BenchmarkDotNet.Attributes;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

namespace Bench.JobStorage;

/// <summary>
/// What one <c>Store</c> costs the engine thread: the calls alone, the writing left to the store's own
/// I/O queue (waited for, and the batch ended, outside the measurement).
/// </summary>
[MemoryDiagnoser]
public class FileJobStorageStoreCallBenchmark
{
    private const int Jobs = 50_000;

    private string root = null!;
    private BenchJob[] jobs = null!;
    private SingleThreadDispatcher io = null!;
    private FileJobStorage<BenchJob> store = null!;

    [GlobalSetup]
    public void Setup()
    {
        root = Directory.CreateTempSubdirectory("bench-jobstore-").FullName;
        jobs = BenchJob.Make(Jobs);
        var settings = new BatcherSettings(1_000_000, 16, 2000, 5, 3, false);
        io = new SingleThreadDispatcher(settings.MaxQueuedJobs);
        store = new FileJobStorage<BenchJob>(new ImmediateThreadDispatcher(), "jobs", root, "Jobs", io, settings, new BenchJobSerializer(), null);
        store.OnJobLoaded += (_, _) => { };
        store.Init();
        io.WaitToFinish();
    }

    [IterationCleanup]
    public void WaitForTheWrites()
    {
        store.EndBatch(store.BeginBatch());
        io.WaitToFinish();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        store.Dispose();
        Directory.Delete(root, recursive: true);
    }

    [Benchmark(OperationsPerInvoke = Jobs)]
    public void Store()
    {
        foreach (var job in jobs)
        {
            store.Store(job);
        }
    }
}
