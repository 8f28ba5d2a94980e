using BenchmarkDotNet.Attributes;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

namespace Bench.JobStorage;

/// <summary>
/// Jobs stored per second into a temporary folder on the real disk: each invocation stores one batch of
/// jobs, waits until every line is written, then ends the batch (its file goes) as a sender would. The
/// set-up first checks that a run of batches leaves exactly one line on disk per job stored.
/// </summary>
[MemoryDiagnoser]
public class FileJobStorageBenchmark
{
    private const int JobsPerBatch = 2000;

    private readonly BatcherSettings settings = new(1_000_000, 16, JobsPerBatch, 5, 3, false);
    private string root = null!;
    private BenchJob[] jobs = null!;
    private SingleThreadDispatcher io = null!;
    private FileJobStorage<BenchJob> store = null!;

    [GlobalSetup]
    public void Setup()
    {
        root = Directory.CreateTempSubdirectory("bench-jobstore-").FullName;
        jobs = BenchJob.Make(JobsPerBatch);
        CountLinesOnDisk();

        io = new SingleThreadDispatcher(settings.MaxQueuedJobs);
        store = Open(io);
        io.WaitToFinish();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        store.Dispose();
        Directory.Delete(root, recursive: true);
    }

    [Benchmark(OperationsPerInvoke = JobsPerBatch)]
    public void StoreAndWrite()
    {
        foreach (var job in jobs)
        {
            store.Store(job);
        }

        store.EndBatch(store.BeginBatch());
        io.WaitToFinish();
    }

    private FileJobStorage<BenchJob> Open(SingleThreadDispatcher? dispatcher)
    {
        var opened = new FileJobStorage<BenchJob>(new ImmediateThreadDispatcher(), "jobs", root, "Jobs", dispatcher, settings, new BenchJobSerializer(), null);
        opened.OnJobLoaded += (_, _) => { };
        opened.Init();
        return opened;
    }

    // Ten batches left open, then the store is closed: every job stored must be one line on disk.
    private void CountLinesOnDisk()
    {
        var check = Open(null);
        for (var batch = 0; batch < 10; batch++)
        {
            foreach (var job in jobs)
            {
                check.Store(job);
            }

            check.BeginBatch();
        }

        check.Dispose();
        var stored = 10L * jobs.Length;
        var lines = Directory.GetFiles(Path.Join(root, "jobs")).Sum(file => (long)File.ReadLines(file).Count());
        Console.WriteLine($"// FileJobStorage: {stored} jobs stored, {lines} lines on disk, {check.DroppedCount} writes dropped");
        if (lines != stored)
        {
            throw new InvalidOperationException($"{stored} jobs stored but {lines} lines on disk");
        }

        Directory.Delete(Path.Join(root, "jobs"), recursive: true);
    }
}
