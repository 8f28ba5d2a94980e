using System.Drawing;
using System.Numerics;
using Platform.Display;
using Platform.Scenes;
using Platform.UI.Rects;
using Tavrin.Utilities;
using Rect = Platform.UI.Rects.Rect;

namespace Tavrin.UI;

/// <summary>
/// Reads the safe area of the screen and stretches rectangles to it. The hooks below are the current
/// scene's (<see cref="SafeAreaHooks"/>), so a test's notched screen stays in its own scene.
/// </summary>
public static class SafeAreaRect
{
    private static readonly PerScene<SafeAreaHooks> Hooks = new(static () => new SafeAreaHooks());

    /// <summary>The device the development editor previews; normal runs never use it.</summary>
    public static SafeAreaDevice CurrentDevice
    {
        get => Hooks.Current.CurrentDevice;
        set => Hooks.Current.CurrentDevice = value;
    }

    /// <summary>This build never runs inside the development editor.</summary>
    public static bool RunsInEditor
    {
        get => Hooks.Current.RunsInEditor;
        set => Hooks.Current.RunsInEditor = value;
    }

    /// <summary>
    /// The platform's safe area in screen points (origin top left, as the screen reports it); tests
    /// install one with insets.
    /// </summary>
    public static Func<Screen, RectangleF> PlatformSafeArea
    {
        get => Hooks.Current.PlatformSafeArea;
        set => Hooks.Current.PlatformSafeArea = value ?? throw new ArgumentNullException(nameof(value));
    }

    private static SafeAreaDevice EffectiveDevice => RunsInEditor ? CurrentDevice : SafeAreaDevice.None;

    /// <summary>The safe area in pixels with the origin at the bottom left.</summary>
    public static Rect GetPixelSafeArea(SafeAreaDevice device) => GetPixelSafeArea(CurrentScreen(), device);

    public static Rect GetPixelSafeArea(Screen screen, SafeAreaDevice device)
    {
        ArgumentNullException.ThrowIfNull(screen);
        float w = screen.Width, h = screen.Height;
        var templates = device switch
        {
            SafeAreaDevice.None => null,
            SafeAreaDevice.IPhoneX => SafeAreaTemplates.NSA_iPhoneX,
            SafeAreaDevice.IPhoneXsMax => SafeAreaTemplates.NSA_iPhoneXsMax,
            _ => throw new ArgumentOutOfRangeException(nameof(device), device, "Unknown safe-area device."),
        };
        if (templates is null)
        {
            var safe = PlatformSafeArea(screen);
            return new Rect(safe.X, h - safe.Bottom, safe.Width, safe.Height);
        }

        // A square screen takes the landscape element.
        var t = templates[h > w ? 0 : 1];
        return new Rect(t.X * w, t.Y * h, t.Width * w, t.Height * h);
    }

    /// <summary>The safe area divided by the canvas scale (x and width by its first component, y and height by its second).</summary>
    public static Rect GetSafeArea(Vector3 canvasScale, SafeAreaDevice device)
    {
        var r = GetPixelSafeArea(device);
        return new Rect(r.X / canvasScale.X, r.Y / canvasScale.Y, r.Width / canvasScale.X, r.Height / canvasScale.Y);
    }

    public static Rect GetSafeArea() => GetSafeArea(Vector3.One, SafeAreaDevice.None);

    public static void ApplyToRectTransform(RectTransform rectTransform, SafeAreaEdges edges) =>
        ApplyToRectTransform(rectTransform, edges, EffectiveDevice);

    /// <summary>Sets the anchors to the safe area on the chosen edges (the top always); offsets stay as they are.</summary>
    public static void ApplyToRectTransform(RectTransform rectTransform, SafeAreaEdges edges, SafeAreaDevice device)
    {
        ArgumentNullException.ThrowIfNull(rectTransform);
        var screen = rectTransform.Scene.Screen;
        var r = GetPixelSafeArea(screen, device);
        float w = Math.Max(1, screen.Width), h = Math.Max(1, screen.Height);
        rectTransform.AnchorMin = new Vector2(
            edges.HasFlag(SafeAreaEdges.Left) ? r.X / w : 0,
            edges.HasFlag(SafeAreaEdges.Bottom) ? r.Y / h : 0);
        rectTransform.AnchorMax = new Vector2(
            edges.HasFlag(SafeAreaEdges.Right) ? (r.X + r.Width) / w : 1,
            (r.Y + r.Height) / h);
    }

    internal static SafeAreaDevice DeviceForBounds => EffectiveDevice;

    private static Screen CurrentScreen() =>
        Scene.Current?.Screen ?? throw new InvalidOperationException("There is no current scene whose screen has a safe area.");
}
