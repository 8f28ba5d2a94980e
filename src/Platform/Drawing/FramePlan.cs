using System.Drawing;

namespace Platform.Drawing;

/// <summary>
/// What one frame does, decided once before anything is drawn (<see cref="FramePlanner"/>): its shape (whole,
/// or changed areas), how the areas reach the window (<see cref="Sink"/>), who composes them, what the still
/// layer does and how many commands it holds (<see cref="DrawFrom"/>), whether the moving pictures follow
/// the new frame, and what the still layer's rule remembers after it. The presenters carry it out and read
/// nothing else set for them.
/// </summary>
internal readonly record struct FramePlan(
    FrameShape Shape,
    AreaSink Sink,
    Composition Composition,
    StillUse Still,
    int DrawFrom,
    bool FollowPictures,
    bool CpuSharesMemory,
    IReadOnlyList<Rectangle>? Areas,
    StillMemory Next)
{
    /// <summary>True when the frame's areas are shown by copying them alone into the window, no swap.</summary>
    public bool CopiesAreas => Shape == FrameShape.Areas && Sink == AreaSink.CopySubBuffer;

    /// <summary>True when the frame ends with the driver's swap (a whole frame, or areas over a back buffer of age 1).</summary>
    public bool Swaps => Shape == FrameShape.Whole || Sink == AreaSink.BufferAge;
}
