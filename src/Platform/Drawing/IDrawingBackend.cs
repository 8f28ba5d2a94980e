using System.Numerics;

namespace Platform.Drawing;

/// <summary>Where frames and textures are drawn: a window through Raylib, or a recorder in tests.</summary>
public interface IDrawingBackend
{
    /// <summary>Paints the commands once into a new texture of the given size (pixels, origin top left).</summary>
    Texture CreateTexture(string name, int width, int height, DrawList content);

    /// <summary>The size of the text in the shipped font, in pixels.</summary>
    Vector2 MeasureText(string text, float fontSize);

    /// <summary>Shows one frame: the background, then the commands in order.</summary>
    void Present(DrawList frame, Color background);

    /// <summary>Writes the last presented frame to a PNG file.</summary>
    void SaveScreenshot(string path);
}
