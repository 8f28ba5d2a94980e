using BenchmarkDotNet.Attributes;
using Quorvel.Drak.Services.Track;

namespace Bench.Track;

/// <summary>
/// What tracking costs a frame while the network is slow: one heartbeat tick of both batchers with 10,000
/// counts waiting behind a batch in flight. Every count must still be on disk at the end, none dropped.
/// </summary>
[MemoryDiagnoser]
public class TrackFrameBenchmark
{
    private TrackBenchRun run = null!;

    [GlobalSetup]
    public void Setup()
    {
        run = new TrackBenchRun(sending: true);
        run.TrackAll(new Taxonomy("game_end", "success", "95:4650:103", "random"));
        run.HeartBeat.Pump();
    }

    [GlobalCleanup]
    public void Check() => run.Finish();

    [Benchmark]
    public void FrameWithABatchInFlight() => run.HeartBeat.Pump();
}
