using System.Numerics;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Input;
using Platform.Scenes;
using Platform.Tests.Drawing;

namespace Platform.Tests.Input;

/// <summary>The sprite table of the drawing tests, with card-sized hit areas that log their pointer events.</summary>
internal sealed class PointerScene
{
    public static readonly Vector2 CardSize = new(0.285f, 0.4275f);

    private readonly SpriteScene sprites = new(800, 600);

    public HeadlessHost Host => sprites.Host;

    public Camera Camera => sprites.Camera;

    public InputDispatcher Input => Host.Input;

    public List<string> Log { get; } = [];

    /// <summary>A card-sized hit area with a sprite of the given order at a world point.</summary>
    public BoxHitArea Card(string name, Vector2 at, int order = 0, string layer = SpriteRenderer.DefaultLayer, SceneObject? parent = null)
    {
        var sprite = sprites.Add(name, order, layer, parent);
        sprite.Size = CardSize;
        var obj = sprite.Owner;
        obj.WorldPosition = new Vector3(at, 0);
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
