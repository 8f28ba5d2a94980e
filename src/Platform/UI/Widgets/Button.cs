using Platform.Drawing;
using Platform.UI.Rendering;

namespace Platform.UI.Widgets;

/// <summary>A clickable that tints its target graphic: normal, pressed, or disabled.</summary>
public sealed class Button : Clickable
{
    private Color? baseColor;

    public Graphic? TargetGraphic { get; set; }

    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    protected internal override void OnCreate() => TargetGraphic ??= GetBehaviour<Graphic>();

    protected internal override void OnFrame()
    {
        if (TargetGraphic is not { } graphic) return;
        // The base colour is whatever the graphic has while the button is at rest, so fades still work.
        var tint = !IsInteractive ? DisabledTint : IsPressed ? PressedTint : Color.White;
        if (tint == Color.White)
        {
            if (baseColor is { } color) graphic.Color = color.WithAlpha(graphic.Color.A);
            baseColor = null;
            return;
        }

        baseColor ??= graphic.Color;
        graphic.Color = new Color(baseColor.Value.R * tint.R, baseColor.Value.G * tint.G, baseColor.Value.B * tint.B, graphic.Color.A);
    }

    // The rest colour is back before the click's listeners run, so a listener may recolour the button.
    protected override void OnReleased()
    {
        if (TargetGraphic is { } graphic && baseColor is { } color) graphic.Color = color.WithAlpha(graphic.Color.A);
        baseColor = null;
    }

    protected internal override void OnDisable()
    {
        if (TargetGraphic is { } graphic && baseColor is { } color) graphic.Color = color.WithAlpha(graphic.Color.A);
        baseColor = null;
    }
}
