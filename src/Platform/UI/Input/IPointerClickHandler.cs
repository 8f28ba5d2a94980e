using Platform.Input;

namespace Platform.UI.Input;

/// <summary>Down and up here without a drag in between.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEvent e);
}
