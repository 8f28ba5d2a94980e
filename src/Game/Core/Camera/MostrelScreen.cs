using Platform.Display;

namespace Tavrin.Utilities;

/// <summary>The size of the screen (the window) the scene is shown on.</summary>
public sealed class MostrelScreen(Screen screen) : IMostrelScreen
{
    public int GetWidth() => screen.Width;

    public int GetHeight() => screen.Height;
}
