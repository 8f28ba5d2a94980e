namespace Platform.Input;

/// <summary>
/// Receives the events of a press that began on it. Every method has an empty default, so a handler
/// overrides only what it needs. The event object is reused: read it during the call, do not keep it.
/// </summary>
public interface IPointerHandler
{
    /// <summary>The pointer went down on this target.</summary>
    void OnPointerDown(PointerEvent e) { }

    /// <summary>The pointer went up after going down on this target, wherever it is now.</summary>
    void OnPointerUp(PointerEvent e) { }

    /// <summary>Down and up on this target without a drag in between.</summary>
    void OnPointerClick(PointerEvent e) { }

    /// <summary>The pointer moved past the drag threshold since going down on this target.</summary>
    void OnBeginDrag(PointerEvent e) { }

    /// <summary>The pointer moved while dragging.</summary>
    void OnDrag(PointerEvent e) { }

    /// <summary>The pointer went up at the end of a drag; follows <see cref="OnPointerUp"/>.</summary>
    void OnEndDrag(PointerEvent e) { }
}
