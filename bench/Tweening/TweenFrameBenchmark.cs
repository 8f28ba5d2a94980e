using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform.Hosting;
using Platform.Scenes;
using Platform.Tweening;

namespace Bench.Tweening;

/// <summary>
/// Headless frames with 300 tweens running: 100 card-like objects, each moving, turning and scaling,
/// parented in eight columns as on the table. Setup and tween creation stay outside the measurement.
/// </summary>
[MemoryDiagnoser]
public class TweenFrameBenchmark
{
    private const int ObjectCount = 100;
    private const double FrameSeconds = 1.0 / 60.0;

    private HeadlessHost host = null!;
    private TweenEngine engine = null!;
    private readonly SceneObject[] flyers = new SceneObject[52];
    private Action landed = null!;
    private int landings;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(1234);
        host = new HeadlessHost();
        engine = TweenEngine.For(host.Scene);
        engine.SetCapacity(300, 250);
        var columns = new SceneObject[8];
        for (var c = 0; c < columns.Length; c++)
        {
            columns[c] = host.Scene.CreateObject($"column {c}");
            columns[c].LocalPosition = new Vector3(c * 0.3f, 1f, 0f);
        }
        for (var i = 0; i < ObjectCount; i++)
        {
            var card = host.Scene.CreateObject($"card {i}", columns[i % columns.Length]);
            // Long swings, so all 300 are still running however many frames the benchmark takes.
            var duration = 0.5f + random.NextSingle();
            engine.Move(card, new Vector3(random.NextSingle() * 3f - 1.5f, random.NextSingle() * 4f - 3.5f, 0f), duration)
                .SetLoops(1_000_000, LoopType.Yoyo);
            engine.Rotate(card, random.NextSingle() * 180f - 90f, duration).SetEase(Ease.Linear).SetLoops(1_000_000, LoopType.Yoyo);
            engine.Scale(card, new Vector3(1.2f, 1.2f, 1f), duration).SetEase(Ease.OutBack).SetLoops(1_000_000, LoopType.Restart);
        }
        for (var i = 0; i < flyers.Length; i++)
            flyers[i] = host.Scene.CreateObject($"flyer {i}");
        landed = () => landings++;
        host.Step(FrameSeconds);
    }

    /// <summary>One whole headless frame: scene pump plus 300 tween steps.</summary>
    [Benchmark]
    public void Frame() => host.Step(FrameSeconds);

    /// <summary>52 card flights of 0.2 s started and landed on top of the 300 (13 frames); pooled, so steady state makes nothing.</summary>
    [Benchmark]
    public int FlightsStartedAndLanded()
    {
        for (var i = 0; i < flyers.Length; i++)
            engine.Move(flyers[i], new Vector3(i * 0.01f, -1f, 0f), 0.2f).OnComplete(landed);
        for (var f = 0; f < 13; f++)
            host.Step(FrameSeconds);
        return landings;
    }
}
