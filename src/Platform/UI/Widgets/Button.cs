using Platform.Drawing;
using Platform.Scenes;
using Platform.UI.Rendering;

namespace Platform.UI.Widgets;

/// <summary>
/// A clickable that tints its target graphic: normal, pressed, or disabled. The press tint is undone before
/// the click's listeners run, so a listener may recolour the button.
/// </summary>
public sealed class Button : Clickable, IFrameDemand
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
        var tint = Tint();
        if (tint == Color.White)
        {
            if (baseColor is { } color) graphic.Color = color.WithAlpha(graphic.Color.A);
            baseColor = null;
            return;
        }

        baseColor ??= graphic.Color;
        graphic.Color = Tinted(baseColor.Value, tint, graphic.Color.A);
    }

    // A frame only when the graphic does not show the tint the button's state asks for (pressed, made inert).
    double IFrameDemand.SecondsUntilFrame(FrameClock clock)
    {
        if (TargetGraphic is not { } graphic) return double.PositiveInfinity;
        var tint = Tint();
        var settled = tint == Color.White ? baseColor is null : baseColor is { } color && graphic.Color == Tinted(color, tint, graphic.Color.A);
        return settled ? double.PositiveInfinity : 0;
    }

    private Color Tint() => !IsInteractive ? DisabledTint : IsPressed ? PressedTint : Color.White;

    private static Color Tinted(Color color, Color tint, float alpha) => new(color.R * tint.R, color.G * tint.G, color.B * tint.B, alpha);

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
