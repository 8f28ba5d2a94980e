using System.Numerics;

namespace Platform.UI.Layout;

/// <summary>What one child asks for, per axis (X horizontal, Y vertical), and its size now.</summary>
public readonly record struct ChildSize(Vector2 Min, Vector2 Preferred, Vector2 Flexible, Vector2 Current)
{
    public static ChildSize Fixed(Vector2 size) => new(size, size, Vector2.Zero, size);

    public float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}
