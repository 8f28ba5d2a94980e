using Platform.Input;

namespace Platform.UI.Input;

/// <summary>The pointer went up after going down here, wherever it is now.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEvent e);
}
