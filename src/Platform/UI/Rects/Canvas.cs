using System.Numerics;
using Platform.Drawing;
using Platform.Scenes;

namespace Platform.UI.Rects;

/// <summary>
/// The root of a UI tree: its rectangle covers the screen, in canvas units of <see cref="ScaleFactor"/>
/// pixels each. Switched off (<see cref="Behaviour.Enabled"/> false) it neither draws nor takes pointers.
/// Canvases draw above the sprites, by <see cref="SortingOrder"/> and then in hierarchy order.
/// </summary>
public sealed class Canvas : Behaviour
{
    private float scaleFactor = 1f;

    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;

    public Camera? WorldCamera { get; set; }

    public int SortingOrder { get; set; }

    internal override CountedKind Counted => CountedKind.UiRoot;

    /// <summary>Pixels per canvas unit; a <see cref="CanvasScaler"/> on the object sets it each frame.</summary>
    public float ScaleFactor
    {
        get => GetBehaviour<CanvasScaler>() is { IsActiveAndEnabled: true } scaler ? scaler.ComputeScaleFactor(Scene.Screen.Width, Scene.Screen.Height) : scaleFactor;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A canvas scale factor must be a positive number.");
            scaleFactor = value;
            Scene.GeometryChanged();
        }
    }

    /// <summary>The canvas rectangle's size in canvas units.</summary>
    public Vector2 Size => new Vector2(Scene.Screen.Width, Scene.Screen.Height) / ScaleFactor;

    /// <summary>The rectangle of the canvas's own object (added with the canvas when missing).</summary>
    public RectTransform RectTransform => GetBehaviour<RectTransform>() ?? Owner.AddBehaviour<RectTransform>();

    protected internal override void OnCreate()
    {
        if (GetBehaviour<RectTransform>() is null) Owner.AddBehaviour<RectTransform>();
    }
}
