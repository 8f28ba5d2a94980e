using BenchmarkDotNet.Attributes;
using Platform.Hosting;
using Tavrin.UI;
using Tavrin.UI.EndGame;

namespace Bench.Game;

/// <summary>
/// Frames of the shown end-of-game results: idle, and with the time row counting up to 59:59 over one
/// second of 60 headless frames. Setup and a first pass (which meets each clock text once) stay outside
/// the measurement; the difference between the two is what the count-up costs.
/// </summary>
[MemoryDiagnoser]
public class EndGameCountUpBenchmark
{
    private const int Frames = 60;
    private HeadlessHost host = null!;
    private EndGameStat time = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(720, 1280);
        var actions = host.Scene.CreateObject("actions").AddBehaviour<CanvasActions>();
        var screen = EndGameScreen.Build(host.Scene, host.Backend, actions);
        screen.Show();
        host.Advance(5);
        time = screen._portraitPanel._time;
        CountUp();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    public void Idle()
    {
        for (var i = 0; i < Frames; i++) host.Step();
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void CountUp()
    {
        time.UpdateStat(3599, false, StatDataType.Time, 1f, 0f);
        for (var i = 0; i < Frames; i++) host.Step();
    }
}
