using System.Numerics;

namespace Platform.Drawing;

/// <summary>A backend without pixels: it keeps what it was asked to draw, for tests and benchmarks.</summary>
public sealed class RecordingBackend : IDrawingBackend
{
    private readonly List<(Texture Texture, DrawList Content)> textures = [];

    /// <summary>A copy of the last presented frame.</summary>
    public DrawList LastFrame { get; } = new();

    public Color LastBackground { get; private set; }

    public int PresentCount { get; private set; }

    public IReadOnlyList<(Texture Texture, DrawList Content)> Textures => textures;

    public Texture CreateTexture(string name, int width, int height, DrawList content)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height}", "A texture needs a positive size.");
        var copy = new DrawList();
        copy.CopyFrom(content);
        var texture = new Texture(name, width, height, (object?)null);
        textures.Add((texture, copy));
        return texture;
    }

    public Vector2 MeasureText(string text, float fontSize) => EstimateText(text, fontSize);

    /// <summary>Roughly the proportions of the shipped font, enough for layout in tests; also the UI's measure without a host.</summary>
    internal static Vector2 EstimateText(string? text, float fontSize) => new((text?.Length ?? 0) * fontSize * 0.6f, fontSize);

    public void Present(DrawList frame, Color background)
    {
        LastFrame.CopyFrom(frame);
        LastBackground = background;
        PresentCount++;
    }

    public void SaveScreenshot(string path) =>
        throw new NotSupportedException($"The recording backend has no pixels to write to '{path}'.");
}
