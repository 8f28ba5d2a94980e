using BenchmarkDotNet.Attributes;
using Platform.Tweening;

namespace Bench.Tweening;

/// <summary>One frame of the tween engine with 300 tweens running, as in a busy deal or win animation.</summary>
[MemoryDiagnoser]
public class TweenFrameBenchmark
{
    private const int TweenCount = 300;
    private const float FrameTime = 1f / 60f;

    private readonly float[] values = new float[TweenCount];
    private TweenEngine engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(1234);
        engine = new TweenEngine(TweenCount, 250);
        for (var i = 0; i < TweenCount; i++)
        {
            var slot = i;
            // Long swings so every tween is still running however many frames the benchmark takes.
            engine.To(() => values[slot], v => values[slot] = v, random.NextSingle() * 10f, 0.5f + random.NextSingle())
                .SetEase((Ease)(i % 5))
                .SetLoops(1_000_000, LoopType.Yoyo);
        }
        engine.Update(FrameTime, FrameTime);
    }

    [Benchmark]
    public void Frame() => engine.Update(FrameTime, FrameTime);
}
