/*
 * Holds a position and a size as passed, fixed at construction; the empty constructor leaves all
 * four at 0.
 */
namespace Quorvel.Core.Platform;

/// <summary>A rectangle: corner and size.</summary>
public class Rect
{
    public Rect()
    {
    }

    public Rect(float x, float y, float width, float height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public float X { get; }

    public float Y { get; }

    public float Width { get; }

    public float Height { get; }
}
