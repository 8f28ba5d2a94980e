using System.Drawing;

namespace Platform.Drawing;

/// <summary>
/// What the still layer's rule (<see cref="StillRule"/>) remembers from one frame to the next: how many of the
/// frame's first commands the layer holds, for which window size and background, the first changed command
/// of the last changed-area frame, and when that frame came (null before any did).
/// </summary>
internal readonly record struct StillMemory(int Held, Size Size, Color Background, int LastFirstChange, TimeSpan? LastAt)
{
    /// <summary>Nothing held, no frame seen.</summary>
    public static StillMemory Empty => new(0, Size.Empty, default, -1, null);

    /// <summary>The layer went (a whole frame, a rest): nothing held, no first change to repeat; the time of the last frame stays.</summary>
    public StillMemory Dropped => this with { Held = 0, LastFirstChange = -1 };
}
