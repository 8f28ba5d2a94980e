using Platform.Input;

namespace Platform.UI.Input;

/// <summary>The pointer moved while this object drags.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEvent e);
}
