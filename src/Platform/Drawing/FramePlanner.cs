using System.Drawing;

namespace Platform.Drawing;

/// <summary>
/// Decides each frame's plan (<see cref="FramePlan"/>) from the last and the new draw lists, whether the window
/// shows the last whole frame (<see cref="ShownFrame"/>), the driver's capabilities and the frame clock. Pure
/// and allocation-free: the backend asks it once a frame, then a presenter carries the plan out.
/// <list type="bullet">
/// <item>A frame asked whole, one the window does not hold the last whole frame for, one with a new background,
/// or one the driver cannot show in part (no sink, or a back buffer not of age 1) is drawn whole.</item>
/// <item>Otherwise its changed areas are drawn over the last frame; the still layer (<see cref="StillRule"/>) may
/// hold what lies below the first change.</item>
/// <item>Areas copied into the window over a still layer may be composed on the CPU; a swap shows the whole
/// back buffer, so those are always the driver's.</item>
/// </list>
/// </summary>
internal static class FramePlanner
{
    /// <param name="areas">The changed areas the composer found; null when the frame is asked whole.</param>
    /// <param name="newFrame">False when the frame is the one shown last (drawn again): nothing follows it and the still layer is not asked.</param>
    public static FramePlan Plan(
        DrawList last, DrawList frame, bool newFrame, IReadOnlyList<Rectangle>? areas, Color background, Color lastBackground,
        bool showsLastWholeFrame, in DriverCapabilities driver, Size size, StillMemory still, TimeSpan now)
    {
        ArgumentNullException.ThrowIfNull(last);
        ArgumentNullException.ThrowIfNull(frame);
        var whole = new FramePlan(FrameShape.Whole, AreaSink.None, Composition.Gl, StillUse.None, 0, newFrame, false, null, still.Dropped);
        if (areas is null || !showsLastWholeFrame || background != lastBackground) return whole;
        var sink = driver.Sink switch
        {
            AreaSink.CopySubBuffer => AreaSink.CopySubBuffer,
            AreaSink.BufferAge when driver.BackBufferAge == 1 => AreaSink.BufferAge,
            _ => AreaSink.None,
        };
        if (sink == AreaSink.None) return whole;
        if (!newFrame) return new FramePlan(FrameShape.Areas, sink, Composition.Gl, StillUse.None, 0, false, false, areas, still);

        var first = StillRule.FirstChange(last.Commands, frame.Commands);
        var (use, drawFrom, next) = StillRule.Decide(still, frame.Commands, first, background, size, now);
        var composition = sink == AreaSink.CopySubBuffer && drawFrom > 0 ? Composition.CpuWherePictures : Composition.Gl;
        return new FramePlan(FrameShape.Areas, sink, composition, use, drawFrom, true,
            composition == Composition.CpuWherePictures && driver.SharesMemory, areas, next);
    }
}
