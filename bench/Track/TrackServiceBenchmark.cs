using BenchmarkDotNet.Attributes;
using Quorvel.Drak.Services.Track;

namespace Bench.Track;

/// <summary>
/// What one tracked count costs the engine thread: stamp, flood check, queue, and the queue line handed to
/// the store's I/O queue; 10,000 counts to an iteration, each iteration on a fresh service. After every
/// iteration the queue file must hold one line per count and nothing may have been dropped, or the run fails.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class TrackServiceBenchmark
{
    private readonly Taxonomy taxonomy = new("game_end", "success", "95:4650:103", "random");
    private TrackBenchRun run = null!;

    [IterationSetup]
    public void Setup() => run = new TrackBenchRun(sending: false);

    [IterationCleanup]
    public void Check() => run.Finish();

    [Benchmark(OperationsPerInvoke = TrackBenchRun.Events)]
    public void TrackCount() => run.TrackAll(taxonomy);
}
