using Platform.Device;
using Platform.Scenes;

namespace Quorvel.Core.EngineUtil;

/// <summary>Screen values that never throw: 0 when there is no screen to ask.</summary>
public static class ScreenInfo
{
    public static int Width => Read(static scene => scene.Screen.Width);

    public static int Height => Read(static scene => scene.Screen.Height);

    /// <summary>The dots per inch of the monitor showing the game; 0 when unknown (no window).</summary>
    public static float Dpi
    {
        get
        {
            try
            {
                return DeviceFacts.Display.Dpi;
            }
            catch (Exception)
            {
                return 0f;
            }
        }
    }

    private static int Read(Func<Scene, int> value)
    {
        try
        {
            return Scene.Current is { } scene ? value(scene) : 0;
        }
        catch (Exception)
        {
            return 0;
        }
    }
}
