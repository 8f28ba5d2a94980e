using System.Numerics;
using Platform.Scenes;
using Platform.Tweening;
using Platform.UI.Rects;
using Color = Platform.Drawing.Color;

namespace Platform.UI.Rendering;

/// <summary>Something a canvas draws in its rectangle: images, labels, particles. Fades and colour tweens drive <see cref="Color"/>.</summary>
public abstract class Graphic : Behaviour, IAlphaTarget, IColorTarget
{
    public Color Color { get; set; } = Color.White;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>Whether pointers stop at this graphic (and reach the controls above it in the hierarchy).</summary>
    public bool RaycastTarget { get; set; } = true;

    // Drawing asks for it every frame; an object's behaviours only ever grow, so the first one found stays first while it lives.
    private RectTransform? keptRectTransform;

    public RectTransform RectTransform
    {
        get
        {
            if (keptRectTransform is { IsDestroyed: false } kept && kept.Owner == Owner) return kept;
            keptRectTransform = GetBehaviour<RectTransform>() ?? Owner.AddBehaviour<RectTransform>();
            return keptRectTransform;
        }
    }

    /// <summary>Adds the graphic's commands; <paramref name="alpha"/> is the product of the groups above it.</summary>
    protected internal abstract void Draw(UiPainter painter, float alpha);

    /// <summary>Whether a screen point (y down) hits the graphic; its rectangle by default.</summary>
    protected internal virtual bool HitTest(Vector2 screenPoint) => RectTransform.ContainsScreenPoint(screenPoint);

    protected internal override void OnCreate()
    {
        if (GetBehaviour<RectTransform>() is null) Owner.AddBehaviour<RectTransform>();
    }
}
