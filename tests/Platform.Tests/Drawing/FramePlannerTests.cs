using System.Drawing;
using Microsoft.Extensions.Time.Testing;
using Platform.Drawing;
using Color = Platform.Drawing.Color;

namespace Platform.Tests.Drawing;

/// <summary>Each frame's plan, decided from the draw lists, what the window shows, the driver's ways and the frame clock.</summary>
public sealed class FramePlannerTests
{
    private static readonly Size Screen = new(800, 600);
    private static readonly Color Felt = Color.FromHex("#1E6B3A");
    private static readonly Rectangle[] Area = [new(100, 100, 80, 110)];
    private static readonly DriverCapabilities Copies = new(AreaSink.CopySubBuffer, 0, SharesMemory: true);

    // A table of tiles and, above them, a card at a step along its way.
    private static DrawList Table(int step, int tiles = 24, int tileShift = 0)
    {
        var list = new DrawList();
        for (var i = 0; i < tiles; i++) list.FillRoundedRectangle(new RectangleF(20 + 25 * i + tileShift, 300, 22, 60), 5, Color.White);
        list.FillRectangle(new RectangleF(100 + 4 * step, 100, 50, 70), Color.Black);
        return list;
    }

    // The backend's part around the planner: what was shown, the still layer's memory and the window's state, on a manual clock.
    private sealed class Window
    {
        public readonly FakeTimeProvider Clock = new();
        public readonly ShownFrame Shown = new((800, 600));
        public DrawList Last = new();
        public Color LastBackground = Felt;
        public StillMemory Still = StillMemory.Empty;
        private readonly long origin;

        public Window()
        {
            origin = Clock.GetTimestamp();
            Frame(Table(0), whole: true, Copies);
            Frame(Table(0), whole: true, Copies);
        }

        public FramePlan Frame(DrawList frame, bool whole = false, DriverCapabilities? driver = null, Color? background = null)
        {
            var plan = FramePlanner.Plan(Last, frame, newFrame: true, whole ? null : Area, background ?? Felt, LastBackground,
                !whole && Shown.Holds((Screen.Width, Screen.Height)), driver ?? Copies, Screen, Still, Clock.GetElapsedTime(origin));
            // Carried out as the backend does: a refused changed-area frame is presented whole.
            if (plan.Shape == FrameShape.Whole && !whole) plan = FramePlanner.Plan(Last, frame, true, null, background ?? Felt, LastBackground, false, driver ?? Copies, Screen, Still, Clock.GetElapsedTime(origin));
            if (plan.Shape == FrameShape.Whole)
            {
                Shown.WholeSwapped((Screen.Width, Screen.Height));
                LastBackground = background ?? Felt;
            }

            Still = plan.Next;
            Last = frame;
            return plan;
        }

        // A drag's frames, a sixtieth of a second apart.
        public FramePlan[] Drag(int from, int count)
        {
            var plans = new FramePlan[count];
            for (var i = 0; i < count; i++)
            {
                Clock.Advance(TimeSpan.FromSeconds(1.0 / 60));
                plans[i] = Frame(Table(from + i));
            }

            return plans;
        }
    }

    // Each way a frame was shown, the driver and whether a drag is under way (the still layer made), and its plan.
    private sealed record Path(DriverCapabilities Driver, bool Dragging, FrameShape Shape, AreaSink Sink, Composition Composition, bool OverLayer, bool Shared);

    private static readonly Dictionary<string, Path> Paths = new()
    {
        ["1 a whole frame, swapped"] = new(Copies, false, FrameShape.Whole, AreaSink.None, Composition.Gl, false, false),
        ["2 changed areas refused (no way to show a part): whole"] = new(new(AreaSink.None, 0, true), true, FrameShape.Whole, AreaSink.None, Composition.Gl, false, false),
        ["2 a back buffer of another age than 1: whole"] = new(new(AreaSink.BufferAge, 2, true), true, FrameShape.Whole, AreaSink.None, Composition.Gl, false, false),
        ["3 the driver's areas copied, no still layer"] = new(Copies, false, FrameShape.Areas, AreaSink.CopySubBuffer, Composition.Gl, false, false),
        // The CPU presenter declines where a command that is no moving picture meets an area, or off Mesa's software
        // rasteriser: the driver then draws the areas over the layer and copies them (path 4).
        ["4 and 5 areas over the still layer copied, composed on the CPU into shared memory"] = new(Copies, true, FrameShape.Areas, AreaSink.CopySubBuffer, Composition.CpuWherePictures, true, true),
        ["6 areas composed on the CPU, put as a plain image (sharing refused)"] = new(Copies with { SharesMemory = false }, true, FrameShape.Areas, AreaSink.CopySubBuffer, Composition.CpuWherePictures, true, false),
        ["7 the driver's areas swapped over a back buffer of age 1, no still layer"] = new(new(AreaSink.BufferAge, 1, true), false, FrameShape.Areas, AreaSink.BufferAge, Composition.Gl, false, false),
        ["8 the driver's areas over the still layer, swapped over a back buffer of age 1"] = new(new(AreaSink.BufferAge, 1, true), true, FrameShape.Areas, AreaSink.BufferAge, Composition.Gl, true, false),
    };

    public static TheoryData<string> PathNames => [.. Paths.Keys];

    [Theory]
    [MemberData(nameof(PathNames))]
    public void Each_way_a_frame_was_shown_is_one_plan(string name)
    {
        var path = Paths[name];
        var window = new Window();
        if (path.Dragging) window.Drag(1, 3);
        window.Clock.Advance(TimeSpan.FromSeconds(1.0 / 60));
        var plan = window.Frame(Table(10), whole: name.StartsWith("1 ", StringComparison.Ordinal), path.Driver);

        Assert.Equal((path.Shape, path.Sink, path.Composition, path.OverLayer, path.Shared), (plan.Shape, plan.Sink, plan.Composition, plan.DrawFrom > 0, plan.CpuSharesMemory));
        if (path.Shape == FrameShape.Whole) Assert.Equal(0, plan.Next.Held);
    }

    [Fact]
    public void A_drags_frames_draw_everything_then_make_the_still_layer_then_reuse_it()
    {
        var window = new Window();

        var plans = window.Drag(1, 5);

        Assert.Equal([StillUse.None, StillUse.Make, StillUse.Reuse, StillUse.Reuse, StillUse.Reuse], plans.Select(p => p.Still));
        // The 24 tiles lie below the card.
        Assert.All(plans[1..], p => Assert.Equal(24, p.DrawFrom));
        Assert.All(plans, p => Assert.Equal(FrameShape.Areas, p.Shape));
    }

    public static TheoryData<string, int> BreaksTheLayer => new()
    {
        // What happens after a drag's layer is made, and how many commands the next plan draws from the layer.
        { "a pause longer than a movement's gap", 0 },
        { "a change below the layer", 0 },
        { "a new background", 0 },
        { "a whole frame", 0 },
        { "the next frame of the drag", 24 },
    };

    [Theory]
    [MemberData(nameof(BreaksTheLayer))]
    public void The_still_layer_goes_with_a_pause_a_change_below_it_a_new_background_or_a_whole_frame(string what, int drawFrom)
    {
        var window = new Window();
        window.Drag(1, 3);
        Assert.Equal(24, window.Still.Held);

        window.Clock.Advance(TimeSpan.FromSeconds(what == "a pause longer than a movement's gap" ? 0.3 : 1.0 / 60));
        var plan = what switch
        {
            "a change below the layer" => window.Frame(Table(4, tileShift: 1)),
            "a new background" => window.Frame(Table(4), background: Color.Black),
            "a whole frame" => window.Frame(Table(4), whole: true),
            _ => window.Frame(Table(4)),
        };

        Assert.Equal(drawFrom, plan.DrawFrom);
        Assert.Equal(drawFrom, plan.Next.Held);
        if (drawFrom == 0) Assert.NotEqual(StillUse.Reuse, plan.Still);
    }

    [Fact]
    public void A_clock_second_a_short_table_or_a_clip_below_the_change_makes_no_still_layer()
    {
        // The clock's label changes once a second: never two frames close together.
        var ticking = new Window();
        for (var i = 1; i <= 3; i++)
        {
            ticking.Clock.Advance(TimeSpan.FromSeconds(1));
            Assert.Equal(StillUse.None, ticking.Frame(Table(i)).Still);
        }

        var few = new Window();
        for (var i = 1; i <= 3; i++)
        {
            few.Clock.Advance(TimeSpan.FromSeconds(1.0 / 60));
            Assert.Equal(StillUse.None, few.Frame(Table(i, tiles: StillRule.MinCommands - 1)).Still);
        }

        var clipped = new Window();
        for (var i = 1; i <= 3; i++)
        {
            var frame = new DrawList();
            frame.BeginClip(new RectangleF(0, 0, 800, 600));
            frame.EndClip();
            foreach (ref readonly var c in Table(i).Commands) frame.Add(c);
            clipped.Clock.Advance(TimeSpan.FromSeconds(1.0 / 60));
            Assert.Equal(StillUse.None, clipped.Frame(frame).Still);
        }
    }

    [Fact]
    public void A_flight_past_the_screen_share_is_drawn_whole_and_drops_the_layer()
    {
        var window = new Window();
        window.Drag(1, 3);
        var before = window.Last;
        var after = new DrawList();
        foreach (ref readonly var c in before.Commands[..^1]) after.Add(c);
        // A card grown to most of the screen as it flies.
        after.FillRectangle(new RectangleF(0, 0, 700, 560), Color.Black);
        var areas = new List<Rectangle>();
        Assert.False(ChangedArea.TryFind(before, after, static (_, _) => default, Screen, areas));

        // The composer found no small change: the frame is asked whole.
        window.Clock.Advance(TimeSpan.FromSeconds(1.0 / 60));
        var plan = window.Frame(after, whole: true);

        Assert.Equal((FrameShape.Whole, 0), (plan.Shape, plan.Next.Held));
    }

    public static TheoryData<string, bool[]> WindowEvents => new()
    {
        // After each event, whether the next frames may be drawn only where they changed (one whole frame swapped between).
        { "resized", [false, false, true] },
        { "resized and back within a poll", [false, false, true] },
        { "exposed", [false, true, true] },
        { "restored from minimised", [false, true, true] },
    };

    [Theory]
    [MemberData(nameof(WindowEvents))]
    public void After_a_resize_two_whole_frames_and_after_lost_contents_one_come_before_changed_areas(string what, bool[] holdsAfterEachSwap)
    {
        var shown = new ShownFrame((800, 600));
        shown.WholeSwapped((800, 600));
        Assert.True(shown.Holds((800, 600)));
        var size = what == "resized" ? (1024, 700) : (800, 600);
        if (what.StartsWith("resized", StringComparison.Ordinal)) shown.Resized();
        else shown.Lost();

        var holds = new List<bool> { shown.Holds(size) };
        for (var i = 0; i < holdsAfterEachSwap.Length - 1; i++)
        {
            shown.WholeSwapped(size);
            holds.Add(shown.Holds(size));
        }

        Assert.Equal(holdsAfterEachSwap, holds);
    }

    [Fact]
    public void Changed_areas_are_planned_whole_until_the_window_shows_the_last_whole_frame_again()
    {
        var window = new Window();
        window.Drag(1, 3);
        window.Shown.Resized();

        var shapes = window.Drag(4, 3).Select(p => (p.Shape, p.Next.Held));

        // Two whole frames swapped at the new size (the layer gone with them), then areas again.
        Assert.Equal([(FrameShape.Whole, 0), (FrameShape.Whole, 0), (FrameShape.Areas, 0)], shapes);
    }

    [Fact]
    public void A_whole_frame_swapped_at_another_size_went_into_the_old_drawable_and_holds_nothing()
    {
        var shown = new ShownFrame((800, 600));
        Assert.False(shown.Holds((800, 600)));
        shown.WholeSwapped((800, 600));
        Assert.True(shown.Holds((800, 600)));
        // The window grew between two polls, the resize not yet seen: the frame at the new size went into the old drawable.
        shown.WholeSwapped((900, 600));
        Assert.False(shown.Holds((900, 600)));
        Assert.False(shown.Holds((800, 600)));
        shown.WholeSwapped((900, 600));
        Assert.True(shown.Holds((900, 600)));
    }

    [Fact]
    public void A_plan_made_each_frame_allocates_nothing()
    {
        var before = Table(1);
        var after = Table(2);
        var still = new StillMemory(24, Screen, Felt, 24, TimeSpan.FromSeconds(1));
        FramePlan plan = default;
        // Once first, so nothing the runtime makes at a first call counts.
        for (var round = 0; round < 2; round++)
        {
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 100; i++)
                plan = FramePlanner.Plan(before, after, true, Area, Felt, Felt, true, Copies, Screen, still, TimeSpan.FromSeconds(1 + (i % 10) / 60.0));
            if (round == 1) Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - allocated);
        }

        Assert.Equal(StillUse.Reuse, plan.Still);
    }
}
