using Platform.Time;
using Raylib_cs;
using DrawingRectangle = System.Drawing.Rectangle;
using DrawingSize = System.Drawing.Size;

namespace Platform.Drawing;

// The frames: each one planned once (FramePlanner), the still layer and the moving pictures made ready as the plan
// says, then one presenter carries it out: whole, areas drawn by the driver, or areas composed on the CPU.
public sealed partial class RaylibBackend
{
    private readonly DrawList last = new();
    private Color lastBackground;
    private ShownFrame shown = new((0, 0));
    private StillMemory stillMemory = StillMemory.Empty;
    private readonly StillLayer still = new();
    private readonly MovingPictures moving = new();
    private readonly CpuCompositor cpu = new();
    private readonly WholeFramePresenter wholeFrame = new();
    private readonly GlAreasPresenter glAreas = new();
    private readonly CpuAreasPresenter cpuAreas = new();
    // The still layer's rule measures the gap between frames on the platform's clock.
    private readonly ElapsedTime clock = ElapsedTime.StartNew();

    /// <summary>
    /// Nothing moves for longer than a movement's gap (the loop waits): the still layer goes now, where its next
    /// frame would only drop it, so a table left after a drag or a deal holds no window-sized picture, nor the
    /// memory it shares with the X server.
    /// </summary>
    public void Rest()
    {
        still.Drop();
        stillMemory = stillMemory.Dropped;
        WindowPixels.Release();
    }

    public void Present(DrawList frame, Color background) => Carry(Plan(frame, null, background), frame, background);

    public bool PresentChanged(DrawList frame, Color background, IReadOnlyList<DrawingRectangle> changed)
    {
        ArgumentNullException.ThrowIfNull(frame);
        ArgumentNullException.ThrowIfNull(changed);
        var plan = Plan(frame, changed, background);
        // Refused, nothing is done: the composer presents the frame whole.
        if (plan.Shape == FrameShape.Whole) return false;
        Carry(plan, frame, background);
        return true;
    }

    /// <summary>Changed-area frames that copied their still lower part from the still layer rather than drawing it.</summary>
    public long StillLayerFrames { get; private set; }

    /// <summary>True while the still layer holds the lower part of a movement's frames.</summary>
    public bool HoldsStillLayer => still.Count > 0;

    /// <summary>Of those, the frames composed on the CPU and put into the window, the driver drawing nothing.</summary>
    public long CpuFrames => cpu.Frames;

    /// <summary>Frames of <see cref="CpuFrames"/> shown through memory shared with the X server.</summary>
    public long SharedFrames => cpu.SharedFrames;

    /// <summary>Changed-area frames shown by the driver's swap over a back buffer that held the last frame.</summary>
    public long BufferAgeFrames { get; private set; }

    /// <summary>True while segments of memory shared with the X server are held (between a drag's frames).</summary>
    public static bool HoldsSharedMemory => WindowPixels.HoldsShared;

    /// <summary>True when the window is known to show the last whole frame at its present size, so a frame may be drawn only where it changed; until then every frame must be drawn whole.</summary>
    public bool ShowsLastWholeFrame => shown.Holds(WindowSize) && !refitted;

    /// <summary>The window's size changed: whole frames until its drawable has caught up.</summary>
    public void WindowResized() => shown.Resized();

    /// <summary>The window lost what it showed (exposed, restored from minimised): a whole frame again.</summary>
    public void WindowContentsLost() => shown.Lost();

    public void SaveScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        // The back buffer is read before it is swapped, so the last frame is drawn again for the capture.
        var size = wholeFrame.Present(this, last, lastBackground, path);
        shown.WholeSwapped(size);
        if (!File.Exists(path)) throw new IOException($"Raylib could not write the screenshot '{path}'.");
    }

    // What the driver offers now: the back buffer's age is asked only where a changed-area frame could use it.
    private FramePlan Plan(DrawList frame, IReadOnlyList<DrawingRectangle>? changed, Color background)
    {
        var showsLast = changed is not null && ShowsLastWholeFrame;
        var sink = BackBuffer.Sink;
        var age = showsLast && background == lastBackground && sink == AreaSink.BufferAge ? BackBuffer.Age() : 0;
        var (width, height) = WindowSize;
        return FramePlanner.Plan(last, frame, !ReferenceEquals(frame, last), changed, background, lastBackground, showsLast,
            new DriverCapabilities(sink, age, !WindowPixels.SharingRefused), new DrawingSize(width, height), stillMemory,
            clock.Elapsed);
    }

    // The still layer and the moving pictures made ready as the plan says, then its presenter.
    private void Carry(in FramePlan plan, DrawList frame, Color background)
    {
        if (plan.Shape == FrameShape.Whole || (plan.Next.Held == 0 && still.Count > 0)) still.Drop();
        if (plan.FollowPictures)
        {
            moving.Follow(last, frame);
            if (plan.Still == StillUse.Make) MakeStillLayer(frame, plan.Next);
            last.CopyFrom(frame);
        }

        stillMemory = plan.Next;
        if (plan.Shape == FrameShape.Whole)
        {
            lastBackground = background;
            shown.WholeSwapped(wholeFrame.Present(this, last, lastBackground, capturePath: null));
            refitted = Refit();
            return;
        }

        if (plan.Composition == Composition.CpuWherePictures && cpuAreas.TryPresent(plan, this, last, still, moving, cpu))
        {
            StillLayerFrames++;
            // The pixels go out with the poll's flush, as a drawn frame's would.
            Raylib.PollInputEvents();
            return;
        }

        glAreas.Present(plan, this, last, lastBackground, still);
        if (plan.DrawFrom > 0) StillLayerFrames++;
        if (plan.Sink == AreaSink.BufferAge) BufferAgeFrames++;
    }

    // What lies below the frame's first change is drawn once into the still layer; the frames after copy it.
    private void MakeStillLayer(DrawList frame, in StillMemory held)
    {
        MakePending(frame);
        still.Begin((held.Size.Width, held.Size.Height), held.Background);
        Draw(frame, 0, held.Held, area: null);
        still.End(held.Held);
    }
}
