namespace Platform.Drawing;

/// <summary>What a frame's plan draws (<see cref="FramePlan"/>).</summary>
internal enum FrameShape
{
    /// <summary>The background and every command, then swapped: the window shows the whole frame.</summary>
    Whole,

    /// <summary>Only the changed areas, each the background (or the still layer's pixels) and what meets it, over the last frame.</summary>
    Areas,
}
