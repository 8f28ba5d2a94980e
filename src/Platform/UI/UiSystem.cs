using Platform.Drawing;
using Platform.Input;
using Platform.Scenes;
using Platform.UI.Input;
using Platform.UI.Rendering;
using Platform.UI.Text;

namespace Platform.UI;

/// <summary>Wires the UI into a host: canvases drawn after the sprites, UI presses taken before the sprites' hit areas, touches tracked, and the window's keyboard fed to text fields and its mouse wheel to scroll views.</summary>
public static class UiSystem
{
    public static void Attach(Scene scene, FrameComposer drawing, InputDispatcher input)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(drawing);
        ArgumentNullException.ThrowIfNull(input);
        var backend = drawing.Backend;
        TextMeasure.Use(scene, backend.MeasureText);
        drawing.AddSource(new UiRenderer(scene));
        var events = EventSystem.For(scene);
        input.AddReceiver(events, EventSystem.ReceiverOrder);
        TouchInput.For(scene);
        // Only a window has a keyboard and a wheel; headless hosts type and scroll through the event system directly.
        if (backend is not RaylibBackend) return;
        scene.AddSystem(new RaylibKeyboardFeed(events), InputDispatcher.SystemOrder + 2);
        scene.AddSystem(new RaylibWheelFeed(events), InputDispatcher.SystemOrder + 3);
    }
}
