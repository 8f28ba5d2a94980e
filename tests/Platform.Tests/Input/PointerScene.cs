using System.Drawing;
using System.Numerics;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Input;
using Platform.Scenes;

namespace Platform.Tests.Input;

/// <summary>A headless table seen by a main camera, with card-sized hit areas that log their pointer events.</summary>
internal sealed class PointerScene
{
    public static readonly Vector2 CardSize = new(0.285f, 0.4275f);

    private readonly Texture texture;

    public PointerScene()
    {
        Host = new HeadlessHost(800, 600);
        var cam = Host.Scene.CreateObject("camera");
        cam.Tag = Camera.MainTag;
        cam.LocalPosition = new Vector3(0, 0, -10);
        Camera = cam.AddBehaviour<Camera>();
        texture = Host.Backend.CreateTexture("atlas", 32, 32, new DrawList());
    }

    public HeadlessHost Host { get; }

    public Camera Camera { get; }

    public InputDispatcher Input => Host.Input;

    public List<string> Log { get; } = [];

    /// <summary>A card-sized hit area with a sprite of the given order at a world point.</summary>
    public BoxHitArea Card(string name, Vector2 at, int order = 0, string layer = SpriteRenderer.DefaultLayer, SceneObject? parent = null)
    {
        var obj = Host.Scene.CreateObject(name, parent);
        obj.WorldPosition = new Vector3(at, 0);
        var sprite = obj.AddBehaviour<SpriteRenderer>();
        sprite.Sprite = new Sprite(name, texture, new RectangleF(0, 0, 32, 32), pixelsPerUnit: 32);
        sprite.Size = CardSize;
        sprite.SortingOrder = order;
        sprite.SortingLayer = layer;
        obj.AddBehaviour<PointerLog>().Into = Log;
        var area = obj.AddBehaviour<BoxHitArea>();
        area.Size = CardSize;
        return area;
    }

    public Vector2 Screen(Vector2 world) => Camera.WorldToScreen(new Vector3(world, 0));

    /// <summary>Press, release and step, at a world point.</summary>
    public void Tap(Vector2 world)
    {
        Input.PointerDown(Screen(world));
        Input.PointerUp(Screen(world));
        Host.Step();
    }
}
