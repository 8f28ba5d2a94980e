using BenchmarkDotNet.Attributes;
using Quorvel.Core;
using Quorvel.Core.Platform;
using Quorvel.Core.Util;
using Quorvel.Metrics.Analytics;

namespace Bench.Metrics;

/// <summary>
/// The analytics service's share of every frame, as the container builds it: the heartbeat (stored-end
/// check, telemetry tick, hook without listeners) and one counted frame (sampler question without
/// subscribers, histogram, hook, heartbeat). The clock stands still, so no report or store rewrite falls
/// inside the measurement. Both should allocate nothing (about 50 ns each when it was written).
/// </summary>
[MemoryDiagnoser]
public class AnalyticsFrameBenchmark
{
    private Drak drak = null!;
    private AnalyticsServiceBase service = null!;
    private IApplicationLifecycleProducer lifecycle = null!;

    [GlobalSetup]
    public void Setup()
    {
        var builder = new Drak.Builder(new DrakSettings("bench", "1.0"));
        builder.Register<DrakDependencyMetricsAnalytics>();

        // No data folder: no tracking queue files on the machine running the benchmark.
        builder.SetFactory<DeviceInfoBase>(_ => new DeviceInfoDefault());
        drak = builder.Build(false);
        var now = DateTime.UtcNow;
        drak.Get<SharedState>().Clock = () => now;
        service = drak.Get<AnalyticsServiceBase>();
        lifecycle = drak.Get<IApplicationLifecycleProducer>();
        lifecycle.Start();
        lifecycle.Update(1 / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => drak.Dispose();

    [Benchmark(Baseline = true)]
    public bool HeartBeat() => service.OnHeartBeat();

    [Benchmark]
    public void CountedFrame() => lifecycle.Update(1 / 60f);

    [Benchmark]
    public bool CountedFrameWithPhase() => service.DoTrackFrameTime(GamePhase.InDialog, 33.4);
}
