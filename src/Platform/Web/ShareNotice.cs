using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Drawing;
using Platform.Scenes;
using Platform.UI.Rects;
using Platform.UI.Text;
using Platform.UI.Widgets;

namespace Platform.Web;

/// <summary>A short message at the bottom of the screen, above every canvas, that goes away by itself.</summary>
public sealed class ShareNotice : Behaviour, IFrameDemand
{
    public const float ShowSeconds = 2.5f;
    public const float Width = 420;
    public const float Margin = 16;

    private static readonly ConditionalWeakTable<Scene, ShareNotice> ByScene = [];
    private double hideAt;
    private RectTransform box = null!;

    public Label Label { get; private set; } = null!;

    /// <summary>Shows the text in the scene's notice, made on first use, for <paramref name="seconds"/>.</summary>
    public static ShareNotice Show(Scene scene, string text, float seconds = ShowSeconds)
    {
        // Looked up by scene, not by tag: a hidden notice is not found by tag, and each share would add one.
        if (!ByScene.TryGetValue(scene, out var notice) || notice.IsDestroyed)
        {
            notice = Create(scene);
            ByScene.AddOrUpdate(scene, notice);
        }

        notice.Owner.SetActive(true);
        notice.Label.Text = text;
        notice.hideAt = scene.Clock.UnscaledTime + seconds;
        notice.Fit();
        return notice;
    }

    protected internal override void OnFrame()
    {
        if (Clock.UnscaledTime >= hideAt) Owner.SetActive(false);
        Fit();
    }

    double IFrameDemand.SecondsUntilFrame(FrameClock clock) => FrameDemands.Until(clock, hideAt, unscaled: true);

    // Narrower than the window, whatever its width.
    private void Fit() => box.SizeDelta = box.SizeDelta with { X = Math.Max(0, Math.Min(Width, Scene.Screen.Width - 2 * Margin)) };

    private static ShareNotice Create(Scene scene)
    {
        var root = scene.CreateObject("share notice");
        root.IsHidden = true;
        var canvas = root.AddBehaviour<Canvas>();
        canvas.SortingOrder = int.MaxValue;
        var box = scene.CreateObject("box", root).AddBehaviour<RectTransform>();
        box.AnchorMin = box.AnchorMax = new Vector2(0.5f, 0f);
        box.Pivot = new Vector2(0.5f, 0f);
        box.AnchoredPosition = new Vector2(0, 40);
        box.SizeDelta = new Vector2(Width, 64);
        var background = box.Owner.AddBehaviour<Image>();
        background.Color = new Color(0.1f, 0.1f, 0.1f, 0.85f);
        background.CornerRadius = 16;
        background.RaycastTarget = false;
        var label = scene.CreateObject("text", box.Owner).AddBehaviour<RectTransform>();
        label.AnchorMin = Vector2.Zero;
        label.AnchorMax = Vector2.One;
        label.SizeDelta = Vector2.Zero;
        var notice = root.AddBehaviour<ShareNotice>();
        notice.box = box;
        notice.Label = label.Owner.AddBehaviour<Label>();
        notice.Label.FontSize = 26;
        // A longer line (an address) shrinks to stay inside the box.
        notice.Label.EnableAutoSizing = true;
        notice.Label.FontSizeMax = 26;
        notice.Label.Alignment = TextAnchor.MiddleCenter;
        notice.Label.RaycastTarget = false;
        return notice;
    }
}
