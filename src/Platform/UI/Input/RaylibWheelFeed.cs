using Platform.Input;
using Platform.Scenes;
using Raylib_cs;

namespace Platform.UI.Input;

/// <summary>Passes the window's mouse wheel (a touchpad's scroll too) to the UI under the pointer, once a frame, every turn since the last.</summary>
internal sealed class RaylibWheelFeed(EventSystem events) : IFrameSystem, IFrameDemand
{
    // The wheel's turns arrive as window events, which wake a waiting host.
    public double SecondsUntilFrame(FrameClock clock) => double.PositiveInfinity;

    public void RunFrame(FrameClock clock)
    {
        if (GlfwInputHook.HooksScroll)
        {
            if (GlfwInputHook.TryTakeScroll(out var delta, out var at)) events.Scroll(at, delta);
            return;
        }

        var turned = Raylib.GetMouseWheelMoveV();
        if (turned != default) events.Scroll(Raylib.GetMousePosition(), turned);
    }
}
