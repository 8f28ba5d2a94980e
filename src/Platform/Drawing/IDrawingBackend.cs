using System.Numerics;

namespace Platform.Drawing;

/// <summary>Where frames and textures are drawn: a window through Raylib, or a recorder in tests.</summary>
public interface IDrawingBackend
{
    /// <summary>Paints the commands once into a new texture of the given size (pixels, origin top left).</summary>
    Texture CreateTexture(string name, int width, int height, DrawList content);

    /// <summary>
    /// A texture whose pixels follow from <paramref name="version"/> alone (the build of the code that paints it
    /// and the inputs it paints from): a backend that keeps pictures loads a kept one without calling
    /// <paramref name="paint"/>, which fills the draw list otherwise. With <paramref name="fitsDrawnSize"/> a
    /// backend with pixels may paint it at the size it is drawn (its sprites' regions stay in its own pixels).
    /// </summary>
    Texture CreateTexture(string name, int width, int height, string version, Action<DrawList> paint, bool fitsDrawnSize = false)
    {
        ArgumentNullException.ThrowIfNull(paint);
        var content = new DrawList();
        paint(content);
        return CreateTexture(name, width, height, content);
    }

    /// <summary>The size of the text in the shipped font, in pixels.</summary>
    Vector2 MeasureText(string text, float fontSize);

    /// <summary>Shows one frame: the background, then the commands in order.</summary>
    void Present(DrawList frame, Color background);

    /// <summary>Writes the last presented frame to a PNG file.</summary>
    void SaveScreenshot(string path);
}
