using System.Drawing;

namespace Platform.Drawing;

/// <summary>
/// Decides each frame's plan (<see cref="FramePlan"/>) from the last and the new draw lists, whether the window
/// shows the last whole frame (<see cref="ShownFrame"/>), the driver's capabilities and the frame clock. Pure
/// and allocation-free: <see cref="RaylibBackend"/> asks it once a frame, makes the still layer and the moving
/// pictures ready as it says, then one presenter carries it out. The path a frame takes, in order:
/// <list type="number">
/// <item><see cref="FrameComposer"/> builds the draw list; one equal to the last is not drawn at all. A small change
/// comes as its areas (<see cref="ChangedArea.TryFind"/>); anything else, or a frame forced whole by the host
/// (until <see cref="RaylibBackend.ShowsLastWholeFrame"/>), comes whole.</item>
/// <item>Whole (<see cref="WholeFramePresenter"/>): asked whole, or areas the window cannot take (it does not hold
/// the last whole frame at its size, a new background, no <see cref="AreaSink"/>, a back buffer not of age 1). The
/// still layer goes; the swap is counted in <see cref="ShownFrame"/>.</item>
/// <item>Areas over the last frame: the still layer's rule (<see cref="StillRule"/>) says whether what lies below the
/// first change is drawn, made into the layer now, or copied from it.</item>
/// <item>Copied alone into the window (<see cref="AreaSink.CopySubBuffer"/>) over a still layer, they are composed on
/// the CPU where every command above it that meets them is a moving picture (<see cref="CpuAreasPresenter"/>: into
/// memory shared with the X server, or a plain image where the server refused it); otherwise, and always under a
/// swap (<see cref="AreaSink.BufferAge"/>: the swap shows the whole back buffer), the driver draws them
/// (<see cref="GlAreasPresenter"/>).</item>
/// </list>
/// tests/Platform.Tests/Drawing/FramePlannerTests maps each of those ways to its plan; the window tests
/// (App.Tests MovingDrawWindowTests, FramePathWindowTests, ResizeWindowTests, IdleWindowTests) check that every one
/// leaves what the X server shows equal to a whole frame.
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
