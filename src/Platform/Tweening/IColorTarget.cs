using System.Numerics;

namespace Platform.Tweening;

/// <summary>Something drawn with a tint that colour tweens can drive: sprites, UI images, labels.</summary>
public interface IColorTarget
{
    /// <summary>Red, green, blue and alpha, each 0 to 1.</summary>
    Vector4 Color { get; set; }
}
