namespace Platform.Drawing;

/// <summary>An image held by a drawing backend, in pixels. Made by <see cref="IDrawingBackend.CreateTexture"/>.</summary>
public sealed class Texture
{
    private object? native;
    private Func<object?>? load;

    internal Texture(string name, int width, int height, object? native)
    {
        Name = name;
        Width = width;
        Height = height;
        this.native = native;
    }

    /// <summary>A texture whose pixels the backend makes when it is first drawn (a kept picture is loaded only when in sight).</summary>
    internal Texture(string name, int width, int height, Func<object?> load)
        : this(name, width, height, (object?)null) => this.load = load;

    /// <summary>Whether the backend has made its pixels yet.</summary>
    internal bool IsPending => load is not null;

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The backend's own handle; made on first use when the pixels were left for later.</summary>
    internal object? Native
    {
        get
        {
            if (load is { } make)
            {
                load = null;
                native = make();
            }

            return native;
        }
    }

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
