using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform.Cards;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Scenes;
using Platform.Tweening;

namespace Bench.Tweening;

/// <summary>
/// Headless frames of the card table with 300 tweens running: 52 card sprites in eight columns, each moving,
/// turning and fading, and 48 other objects moving, scaling and counting. Setup and tween creation stay
/// outside the measurement.
/// </summary>
[MemoryDiagnoser]
public class TweenFrameBenchmark
{
    private const int OtherCount = 48;
    private const double FrameSeconds = 1.0 / 60.0;
    // Long swings, so all 300 are still running however many frames the benchmark takes.
    private const int Rounds = 1_000_000;

    private HeadlessHost host = null!;
    private TweenEngine engine = null!;
    private readonly SceneObject[] flyers = new SceneObject[52];
    private Action landed = null!;
    private int landings;
    private int counted;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(1234);
        host = new HeadlessHost();
        var camera = host.Scene.CreateObject("camera");
        camera.Tag = Camera.MainTag;
        camera.LocalPosition = new Vector3(0f, 0f, -10f);
        camera.AddBehaviour<Camera>();
        var art = CardArt.Paint(host.Backend);
        engine = TweenEngine.For(host.Scene);
        engine.SetCapacity(300, 250);
        var columns = new SceneObject[8];
        for (var c = 0; c < columns.Length; c++)
        {
            columns[c] = host.Scene.CreateObject($"column {c}");
            columns[c].LocalPosition = new Vector3(c * 0.3f - 1.2f, 1f, 0f);
        }

        for (var i = 0; i < 52; i++)
        {
            var card = host.Scene.CreateObject($"card {i}", columns[i % columns.Length]);
            var face = card.AddBehaviour<SpriteRenderer>();
            face.Sprite = art.Classic.Get(CardArt.FaceName(i + 1));
            face.SortingOrder = 3 * (i / 8);
            var duration = 0.5f + random.NextSingle();
            engine.Move(card, RandomPoint(random), duration).SetLoops(Rounds, LoopType.Yoyo);
            engine.Rotate(card, random.NextSingle() * 180f - 90f, duration).SetEase(Ease.Linear).SetLoops(Rounds, LoopType.Yoyo);
            engine.Fade(face, 0.1f, duration).SetLoops(Rounds, LoopType.Yoyo);
        }

        for (var i = 0; i < OtherCount; i++)
        {
            var other = host.Scene.CreateObject($"other {i}");
            var duration = 0.5f + random.NextSingle();
            engine.Move(other, RandomPoint(random), duration).SetEase(Ease.InSine).SetLoops(Rounds, LoopType.Restart);
            engine.Scale(other, new Vector3(1.2f, 1.2f, 1f), duration).SetEase(Ease.OutBack).SetLoops(Rounds, LoopType.Yoyo);
            engine.Int(0, 999, duration, v => counted = v).SetLoops(Rounds, LoopType.Restart);
        }

        for (var i = 0; i < flyers.Length; i++)
            flyers[i] = host.Scene.CreateObject($"flyer {i}");
        landed = () => landings++;
        host.Step(FrameSeconds);
    }

    /// <summary>One whole headless frame: scene pump, 300 tween steps, 52 sprites drawn.</summary>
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
        return landings + counted;
    }

    private static Vector3 RandomPoint(Random random) =>
        new(random.NextSingle() * 3f - 1.5f, random.NextSingle() * 4f - 3.5f, 0f);
}
