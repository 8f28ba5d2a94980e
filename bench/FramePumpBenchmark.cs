/*
 * Times HeadlessHost.Step on a scene with a camera and a set number of sprites. Setup places the
 * sprites from a fixed random seed and gives each a Drifter, which shifts its owner in every frame
 * callback, so the measured frames have changing positions to deal with.
 */
using System.Drawing;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Scenes;

namespace Bench;

/// <summary>One headless frame of a scene of a few hundred objects: per-frame callbacks, routines, sorting and drawing.</summary>
[MemoryDiagnoser]
public class FramePumpBenchmark
{
    private HeadlessHost host = null!;

    [Params(300)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var camera = host.Scene.CreateObject("camera");
        camera.Tag = Camera.MainTag;
        camera.LocalPosition = new Vector3(0, 0, -10);
        camera.AddBehaviour<Camera>();
        var texture = host.Backend.CreateTexture("atlas", 64, 64, new DrawList());
        var sprite = new Sprite("card", texture, new RectangleF(0, 0, 64, 64), 100);
        var random = new Random(1234);
        SceneObject? parent = null;
        for (var i = 0; i < Objects; i++)
        {
            // Chains of up to 13 objects, as cards lie on one another in a column.
            if (i % 13 == 0) parent = null;
            // The object of the turn before is the parent, except at i = 0, 13, 26 and so on. With
            // 300 objects that makes 24 chains, the last holding just one.
            var obj = host.Scene.CreateObject("o" + i, parent);
            obj.LocalPosition = new Vector3((float)random.NextDouble() * 4 - 2, (float)random.NextDouble() * 4 - 2, 0);
            var r = obj.AddBehaviour<SpriteRenderer>();
            r.Sprite = sprite;
            // 300 objects share 160 possible orders, so the drawing order has ties and differs
            // from the order of creation.
            r.SortingOrder = random.Next(0, 160);
            obj.AddBehaviour<Drifter>();
            parent = obj;
        }

        // The first frame runs here, so its one-time work stays out of the measurement.
        host.Step();
    }

    [Benchmark]
    public void Frame() => host.Step();

    private sealed class Drifter : Behaviour
    {
        protected override void OnFrame()
        {
            var p = Owner.LocalPosition;
            Owner.LocalPosition = new Vector3(p.X + Clock.DeltaTime * 0.01f, p.Y, p.Z);
        }
    }
}
