using Platform.Input;

namespace Platform.UI.Input;

/// <summary>The pointer went down on this object or a child without a handler of its own.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent e);
}
