using System.Numerics;
using Platform.Hosting;
using Platform.Scenes;
using Platform.UI.Rects;
using Platform.UI.Widgets;

namespace Platform.Tests.UI;

/// <summary>A headless host with one overlay canvas, and short ways to hang rectangles and controls under it.</summary>
internal sealed class UiScene
{
    public UiScene(int width = 800, int height = 600, float scale = 1f)
    {
        Host = new HeadlessHost(width, height);
        var root = Host.Scene.CreateObject("canvas");
        Canvas = root.AddBehaviour<Canvas>();
        Canvas.ScaleFactor = scale;
    }

    public HeadlessHost Host { get; }

    public Canvas Canvas { get; }

    public SceneObject Root => Canvas.Owner;

    /// <summary>A rectangle with both anchors at one point (a fixed size) under the parent (the canvas by default).</summary>
    public RectTransform Box(string name, Vector2 anchor, Vector2 position, Vector2 size, SceneObject? parent = null, Vector2? pivot = null)
    {
        var rt = Host.Scene.CreateObject(name, parent ?? Root).AddBehaviour<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A button with a plain image, logging its clicks.</summary>
    public Button Button(string name, Vector2 centre, Vector2 size, List<string> log, SceneObject? parent = null)
    {
        var rt = Box(name, new Vector2(0.5f, 0.5f), centre, size, parent);
        rt.Owner.AddBehaviour<Image>();
        var button = rt.Owner.AddBehaviour<Button>();
        button.OnClick.AddListener(() => log.Add(name));
        return button;
    }

    /// <summary>The screen point (pixels, y down) of a point given in canvas units from the canvas centre, y up.</summary>
    public Vector2 Screen(Vector2 canvasPoint) =>
        new(Host.Scene.Screen.Width / 2f + canvasPoint.X * Canvas.ScaleFactor, Host.Scene.Screen.Height / 2f - canvasPoint.Y * Canvas.ScaleFactor);

    public void Tap(Vector2 screenPoint)
    {
        Host.Input.PointerDown(screenPoint);
        Host.Step();
        Host.Input.PointerUp(screenPoint);
        Host.Step();
    }

    public void Drag(Vector2 from, Vector2 to, int steps = 4)
    {
        Host.Input.PointerDown(from);
        Host.Step();
        for (var i = 1; i <= steps; i++)
        {
            Host.Input.PointerMove(Vector2.Lerp(from, to, i / (float)steps));
            Host.Step();
        }

        Host.Input.PointerUp(to);
        Host.Step();
    }
}
