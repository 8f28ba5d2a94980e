using System.Numerics;

namespace Platform.UI.Input;

/// <summary>One frame's turn of the mouse wheel (or a touchpad's scroll) over the UI.</summary>
public sealed class ScrollEvent(Vector2 position, Vector2 delta)
{
    /// <summary>Where the pointer is, screen pixels (origin top left, y down).</summary>
    public Vector2 Position { get; } = position;

    /// <summary>
    /// In wheel notches, as the windowing layer reports them: Y positive when turned away from the
    /// player (up), X positive towards the left. A touchpad gives fractions of a notch.
    /// </summary>
    public Vector2 Delta { get; } = delta;

    /// <summary>True once a handler took the scroll: the handlers after it do not hear it.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;
}
