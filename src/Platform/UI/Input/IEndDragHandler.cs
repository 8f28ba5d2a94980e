using Platform.Input;

namespace Platform.UI.Input;

/// <summary>The drag this object took ended.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEvent e);
}
