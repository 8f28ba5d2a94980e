namespace Platform.Drawing;

/// <summary>An image held by a drawing backend, in pixels. Made by <see cref="IDrawingBackend.CreateTexture"/>.</summary>
public sealed class Texture
{
    internal Texture(string name, int width, int height, object? native)
    {
        Name = name;
        Width = width;
        Height = height;
        Native = native;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The backend's own handle.</summary>
    internal object? Native { get; }

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
