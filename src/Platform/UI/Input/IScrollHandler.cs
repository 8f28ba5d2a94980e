namespace Platform.UI.Input;

/// <summary>Hears the mouse wheel (or a touchpad's scroll) over the object or its children.</summary>
public interface IScrollHandler
{
    void OnScroll(ScrollEvent e);
}
