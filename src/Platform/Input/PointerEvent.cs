using System.Numerics;

namespace Platform.Input;

/// <summary>The state of the one pointer (the mouse, or the first touch) during a press, in screen pixels (origin top left, y down).</summary>
public sealed class PointerEvent
{
    /// <summary>Always 0: the mouse acts as one touch and further touches are ignored.</summary>
    public int PointerId => 0;

    /// <summary>Where the pointer is now.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>How far the pointer moved since the last event of this press.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>True once the pointer moved past the drag threshold during this press; stays true until the next press.</summary>
    public bool WasDragged { get; internal set; }

    /// <summary>The target the press began on.</summary>
    public IPointerHandler? Target { get; internal set; }
}
