using Platform.Input;

namespace Platform.UI.Input;

/// <summary>A press on this object or below it moved past the drag threshold.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEvent e);
}
