using BenchmarkDotNet.Attributes;
using Quorvel.Drak.Services.Track;

namespace Bench.Track;

/// <summary>
/// What tracking costs a frame of an idle table: one heartbeat tick of both batchers with 10,000 counts
/// waiting and no batch due. The waiting counts must all be on disk at the end.
/// </summary>
[MemoryDiagnoser]
public class TrackFrameBenchmark
{
    private TrackBenchRun run = null!;

    [GlobalSetup]
    public void Setup()
    {
        run = new TrackBenchRun(TimeSpan.FromHours(1));
        run.TrackAll(new Taxonomy("game_end", "success", "95:4650:103", "random"));
    }

    [GlobalCleanup]
    public void Check() => run.Finish();

    [Benchmark]
    public void IdleFrame() => run.HeartBeat.Pump();
}
