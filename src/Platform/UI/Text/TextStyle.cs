using Platform.Drawing;

namespace Platform.UI.Text;

/// <summary>The look of a run of rich text. <see cref="Link"/> is the link's index in its label, -1 outside links.</summary>
public readonly record struct TextStyle(bool Bold, bool Underline, Color? Color, float SizeFactor, float? Size, int Link)
{
    public static readonly TextStyle Plain = new(false, false, null, 1f, null, -1);

    public float FontSize(float baseSize) => Size ?? baseSize * SizeFactor;
}
