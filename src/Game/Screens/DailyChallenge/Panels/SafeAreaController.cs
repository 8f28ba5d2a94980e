using System.Numerics;
using Platform.Scenes;
using Platform.UI.Rects;
using Tavrin.Utilities;

namespace Tavrin.UI.DailyChallenge;

/// <summary>
/// Fits daily-challenge content into the screen's safe area: the safe-area rectangle follows it, and the
/// content inside is scaled as a whole by how much smaller the safe area is than the screen, for the
/// reference size.
/// </summary>
public sealed class SafeAreaController : Behaviour
{
    internal RectTransform _safeAreaRectTransform = null!;
    internal RectTransform _scalerTransform = null!;
    internal Vector2 _referenceSize = new(750, 1334);
    private bool listening;

    public event Action? OnScaleUpdated;

    protected override void OnStart()
    {
        if (!listening) MostrelMessenger.AddListener<MostrelOrientation>(MostrelMessengerEvents.OrientationChanged, OnOrientationChanged);
        listening = true;
        UpdateScale();
    }

    protected override void OnDestroy()
    {
        if (listening) MostrelMessenger.RemoveListener<MostrelOrientation>(MostrelMessengerEvents.OrientationChanged, OnOrientationChanged);
        listening = false;
    }

    public void UpdateScale()
    {
        var screen = Scene.Screen;
        var safe = SafeAreaRect.GetPixelSafeArea(screen, SafeAreaRect.DeviceForBounds);
        float w = screen.Width, h = screen.Height;
        if (w <= 0 || h <= 0) return;
        _safeAreaRectTransform.AnchorMin = new Vector2(safe.X / w, safe.Y / h);
        _safeAreaRectTransform.AnchorMax = new Vector2((safe.X + safe.Width) / w, (safe.Y + safe.Height) / h);
        _safeAreaRectTransform.AnchoredPosition = Vector2.Zero;
        var s = Scale(w, h, safe.Width, safe.Height, _referenceSize);
        _scalerTransform.Owner.LocalScale = new Vector3(s, s, 1);
        OnScaleUpdated?.Invoke();
    }

    /// <summary>The content's scale for a safe area of <paramref name="safeWidth"/> × <paramref name="safeHeight"/> pixels on a W × H screen.</summary>
    public static float Scale(float screenWidth, float screenHeight, float safeWidth, float safeHeight, Vector2 reference) =>
        MathF.Min(safeWidth / reference.X, safeHeight / reference.Y) / MathF.Min(screenWidth / reference.X, screenHeight / reference.Y);

    private void OnOrientationChanged(MostrelOrientation orientation) => UpdateScale();
}
