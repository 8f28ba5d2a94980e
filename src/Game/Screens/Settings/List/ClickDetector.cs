using Platform.Diagnostics;
using Platform.Input;
using Platform.Scenes;
using Platform.UI.Input;

namespace Tavrin.UI.Settings;

/// <summary>Turns a click on its object (a graphic that takes the pointer) into <see cref="OnClick"/>.</summary>
public sealed class ClickDetector : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    internal Action? OnClick;

    public void OnPointerClick(PointerEvent e)
    {
        EngineLog.Info("OnPointerClick");
        if (OnClick is null) return;
        EngineLog.Info("OnPointerClickEvent");
        OnClick();
    }

    public void OnPointerDown(PointerEvent e)
    {
    }

    public void OnPointerUp(PointerEvent e)
    {
    }
}
