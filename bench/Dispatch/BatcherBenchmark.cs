using BenchmarkDotNet.Attributes;
using Quorvel.Core.Util;

namespace Bench.Dispatch;

/// <summary>
/// The batcher on the per-frame heartbeat: a tick with jobs waiting but nothing due, and adding one
/// full batch of 2000 jobs that leaves on the next tick and is reported done at once.
/// </summary>
[MemoryDiagnoser]
public class BatcherBenchmark
{
    private const int BatchSize = 2000;

    private readonly ManualHeartBeat idleHeartBeat = new();
    private readonly ManualHeartBeat busyHeartBeat = new();
    private Batcher<int> idle = null!;
    private Batcher<int> busy = null!;
    private int[] jobs = null!;
    private long sent;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(42);
        jobs = [.. Enumerable.Range(0, BatchSize).Select(_ => random.Next())];

        idle = new Batcher<int>(idleHeartBeat, (IEnumerable<int> batch, Action<BatchRetryType> done) => done(BatchRetryType.None), new BatcherSettings(64000, 16, BatchSize, 3600, 3, false));
        idle.Add(1);
        idle.SendBatchImmediately();
        idle.Add(jobs.Take(1000));

        busy = new Batcher<int>(busyHeartBeat, (IEnumerable<int> batch, Action<BatchRetryType> done) =>
        {
            sent++;
            done(BatchRetryType.None);
        }, new BatcherSettings(64000, 16, BatchSize, 3600, 3, false));
    }

    [Benchmark(Baseline = true)]
    public void TickWithNothingDue() => idleHeartBeat.Pump();

    [Benchmark(OperationsPerInvoke = BatchSize)]
    public void AddFullBatchAndSend()
    {
        foreach (var job in jobs)
        {
            busy.Add(job);
        }

        busyHeartBeat.Pump();
    }
}
