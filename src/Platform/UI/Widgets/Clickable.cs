using Platform.Input;
using Platform.UI.Input;

namespace Platform.UI.Widgets;

/// <summary>The behaviour of a button without its looks: the click listeners and whether it is pressed now.</summary>
public class Clickable : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public UiEvent OnClick { get; private set; } = new();

    public bool IsPressed { get; private set; }

    protected internal override void OnCloned() => OnClick = OnClick.Copy();

    /// <summary>Acts as a tap would, when the control is interactive; returns whether it acted.</summary>
    public bool Tap()
    {
        if (!IsInteractive) return false;
        OnClick.Invoke();
        return true;
    }

    void IPointerDownHandler.OnPointerDown(PointerEvent e) => IsPressed = IsInteractive;

    void IPointerUpHandler.OnPointerUp(PointerEvent e)
    {
        IsPressed = false;
        OnReleased();
    }

    /// <summary>The press ended; runs before the click it may make.</summary>
    protected virtual void OnReleased()
    {
    }

    void IPointerClickHandler.OnPointerClick(PointerEvent e) => Tap();
}
