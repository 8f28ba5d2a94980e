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

    /// <summary>
    /// Whether the backend paints it at the size it is drawn rather than at its own: a card atlas drawn at a
    /// third of its size holds a ninth of the pixels. Its <see cref="Width"/>, <see cref="Height"/> and the
    /// regions of its sprites stay as they are; only the pixels behind them follow.
    /// </summary>
    internal bool FitsDrawnSize { get; init; }

    /// <summary>Pixels of the backend's image for one of this texture's own (1 unless it fits its drawn size).</summary>
    internal float Resolution { get; set; } = 1f;

    /// <summary>The largest scale a whole frame drew it at (its screen size to its own), for fitting; 0 when not drawn.</summary>
    internal float DrawnScale { get; set; }

    /// <summary>The backend's handle if its pixels are made, without making them.</summary>
    internal object? Made => load is null ? native : null;

    /// <summary>Makes the pixels again when next drawn (at another <see cref="Resolution"/>).</summary>
    internal void Remake(Func<object?> make) => load = make;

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
