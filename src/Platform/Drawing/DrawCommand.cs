using System.Drawing;
using System.Numerics;

namespace Platform.Drawing;

/// <summary>
/// One thing to draw, in screen pixels (origin top left, y down). A box is placed with its
/// <see cref="Origin"/> point (in pixels from the box's top left) at <see cref="Position"/> and turned
/// clockwise by <see cref="Rotation"/> degrees about it.
/// </summary>
public readonly record struct DrawCommand(
    DrawKind Kind,
    Vector2 Position,
    Vector2 Size,
    Vector2 Origin,
    float Rotation,
    Color Color,
    Texture? Texture = null,
    RectangleF Source = default,
    float Radius = 0f,
    string? Text = null);
