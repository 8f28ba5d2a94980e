using BenchmarkDotNet.Attributes;
using Platform.Hosting;
using Quorvel.Core.EngineUtil;

namespace Bench.Dispatch;

/// <summary>
/// The engine-thread dispatcher's share of a frame: idle (lock, count test, heartbeat pump with three
/// subscribers) and with 100 actions queued as another thread would queue them.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBenchmark
{
    private const int Queued = 100;

    private HeadlessHost host = null!;
    private EngineThreadDispatcherScript script = null!;
    private Action work = null!;
    private int counter;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var dispatcher = new EngineThreadDispatcher();
        var heartBeat = dispatcher.GenerateHeartBeat()!;
        for (var i = 0; i < 3; i++)
        {
            heartBeat.HeartBeat += () => counter++;
        }

        work = () => counter++;
        script = dispatcher.Script;

        // From here on every Invoke queues, as it does from a background thread.
        script.IsEngineThread = false;
        host.Step();
    }

    [Benchmark(Baseline = true)]
    public void IdleFrame() => host.Step();

    [Benchmark]
    public void FrameWithQueuedActions()
    {
        for (var i = 0; i < Queued; i++)
        {
            script.Invoke(work);
        }

        host.Step();
    }
}
