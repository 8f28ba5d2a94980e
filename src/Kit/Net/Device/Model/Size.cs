/*
 * Holds two lengths fixed at construction; the empty constructor leaves both at 0.
 */
namespace Quorvel.Core.Platform;

/// <summary>A width and a height.</summary>
public class Size
{
    public Size()
    {
    }

    public Size(float width, float height)
    {
        Width = width;
        Height = height;
    }

    public float Width { get; }

    public float Height { get; }
}
