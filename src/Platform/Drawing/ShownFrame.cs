namespace Platform.Drawing;

/// <summary>
/// Whether the window is known to show the last whole frame, drawn at the window's present size: the one
/// condition under which a frame may be drawn only where it changed. Mesa gives the window's drawable
/// its new size lazily, at a swap: the first whole frame after a resize goes into a drawable of the old
/// size (shown shifted or cut), and only the frame drawn after that swap fills the window. So after a
/// resize two whole frames must be swapped at the new size; after the contents were lost (an expose, a
/// restore from minimised) one. Until then every frame is drawn and presented whole.
/// </summary>
internal sealed class ShownFrame
{
    private (int Width, int Height) swappedAt;
    private int wholeSwapsNeeded;

    /// <param name="created">The window's size when its drawable was made (it has that size), before anything was shown.</param>
    public ShownFrame((int Width, int Height) created)
    {
        swappedAt = created;
        wholeSwapsNeeded = 1;
    }

    /// <summary>True when a frame of this size may be drawn over the window's picture only where it changed.</summary>
    public bool Holds((int Width, int Height) size) => wholeSwapsNeeded == 0 && size == swappedAt;

    /// <summary>The window's size changed (perhaps and back again): its drawable follows at the next swap.</summary>
    public void Resized() => wholeSwapsNeeded = 2;

    /// <summary>The window lost what it showed (exposed, restored), its size as it was.</summary>
    public void Lost() => wholeSwapsNeeded = Math.Max(wholeSwapsNeeded, 1);

    /// <summary>A whole frame of this size was drawn and swapped.</summary>
    public void WholeSwapped((int Width, int Height) size)
    {
        // Drawn at another size than the last swap, it went into a drawable of that old size.
        wholeSwapsNeeded = size != swappedAt ? 1 : Math.Max(0, wholeSwapsNeeded - 1);
        swappedAt = size;
    }
}
