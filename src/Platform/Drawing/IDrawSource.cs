namespace Platform.Drawing;

/// <summary>Something that adds its commands to each frame, after the sprites (the UI toolkit draws through one).</summary>
public interface IDrawSource
{
    void Draw(DrawList frame);
}
