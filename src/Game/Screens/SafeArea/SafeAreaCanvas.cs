/*
 * Sets a constant-pixel-size canvas scaler from the screen's size and converts the safe area to
 * the same canvas units. OnCreate finds or adds the scaler the other members read, so it must run
 * first. Nothing here listens for orientation changes: UpdateLayout has to be called again for the
 * scale to follow the screen.
 */
using System.Numerics;
using Platform.Scenes;
using Platform.UI.Rects;
using Tavrin.Utilities;
using Rect = Platform.UI.Rects.Rect;

namespace Tavrin.UI;

/// <summary>
/// On a screen's canvas: picks the interface scale from the screen (between 1 and 1.5 against a
/// 750-unit reference) and reports the safe area in canvas units.
/// </summary>
public sealed class SafeAreaCanvas : Behaviour
{
    public const float MinScale = 1f;
    public const float MaxScale = 1.5f;

    private RectTransform _rectTransform = null!;
    private CanvasScaler _scaler = null!;
    private Vector2 _portraitReferenceResolution;
    private Vector2 _lanscapeReferenceResolution;

    public float ScaleFactor => _scaler.ScaleFactor;

    protected override void OnCreate()
    {
        _rectTransform = GetBehaviour<RectTransform>() ?? Owner.AddBehaviour<RectTransform>();
        _scaler = GetBehaviour<CanvasScaler>() ?? Owner.AddBehaviour<CanvasScaler>();
        _scaler.Mode = ScaleMode.ConstantPixelSize;
        _portraitReferenceResolution = new Vector2(750, 1334);
        _lanscapeReferenceResolution = new Vector2(1334, 750);
        UpdateLayout(Scene.Screen.Width > Scene.Screen.Height ? MostrelOrientation.Landscape : MostrelOrientation.Portrait);
    }

    public void UpdateLayout(MostrelOrientation orientation)
    {
        // The 750 side of the reference is matched to the height in landscape and to the width in
        // portrait: a portrait width of 900 gives 1.2, while 1500 gives 2, which is then cut to
        // 1.5.
        var scale = orientation == MostrelOrientation.Landscape
            ? Scene.Screen.Height / _lanscapeReferenceResolution.Y
            : Scene.Screen.Width / _portraitReferenceResolution.X;
        ClampScale(scale);
    }

    /// <summary>
    /// Math.Clamp returns NaN for NaN, so that case is caught first.
    /// </summary>
    public void ClampScale(float scaleFactor) =>
        _scaler.ScaleFactor = float.IsNaN(scaleFactor) ? MinScale : Math.Clamp(scaleFactor, MinScale, MaxScale);

    /// <summary>The safe area in canvas units.</summary>
    public Rect Bounds()
    {
        var s = _scaler.ScaleFactor;
        return SafeAreaRect.GetSafeArea(new Vector3(s, s, s), SafeAreaRect.DeviceForBounds);
    }

    public float Bottom() => Bounds().Y;

    public float Left() => Bounds().X;

    public float Top()
    {
        var b = Bounds();
        // Bounds has its origin at the bottom left, so the top inset is what remains above the
        // area: height 1000, y 40 and area height 900 leave 60.
        return CanvasSize.Y - b.Y - b.Height;
    }

    public float Right()
    {
        var b = Bounds();
        return CanvasSize.X - b.X - b.Width;
    }

    private Vector2 CanvasSize => new Vector2(Scene.Screen.Width, Scene.Screen.Height) / _scaler.ScaleFactor;
}
