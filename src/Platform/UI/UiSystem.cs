using Platform.Drawing;
using Platform.Input;
using Platform.Scenes;
using Platform.UI.Input;
using Platform.UI.Rendering;
using Platform.UI.Text;

namespace Platform.UI;

/// <summary>Wires the UI into a host: canvases drawn after the sprites, UI presses taken before the sprites' hit areas, touches tracked.</summary>
public static class UiSystem
{
    public static void Attach(Scene scene, FrameComposer drawing, InputDispatcher input)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(drawing);
        ArgumentNullException.ThrowIfNull(input);
        var backend = drawing.Backend;
        TextMeasure.Measure = backend.MeasureText;
        drawing.AddSource(new UiRenderer(scene));
        input.AddReceiver(EventSystem.For(scene), EventSystem.ReceiverOrder);
        TouchInput.For(scene);
    }
}
