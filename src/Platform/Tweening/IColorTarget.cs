using Platform.Drawing;

namespace Platform.Tweening;

/// <summary>Something drawn with a tint that colour tweens can drive: UI images and labels.</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}
