/*
 * Measures the managed memory that a repeated frame allocates in several kinds of scene. Each
 * builder sets its scene up once and returns an action that runs a single frame. The test picks a
 * builder by name, runs the action 100 times to warm up and 100 times more between two readings of
 * the allocation counter.
 */
using System.Numerics;
using Platform.Tests.UI;
using Platform.UI.Scrolling;

namespace Platform.Tests.Hosting;

/// <summary>Frames that repeat the same kind of work allocate nothing once warmed up.</summary>
public sealed class SteadyFrameTests
{
    /// <summary>
    /// Taken from the dictionary's keys, so a new entry there becomes a test case by itself.
    /// </summary>
    public static TheoryData<string> Cases => [.. Frames.Keys];

    private static readonly Dictionary<string, Func<Action>> Frames = new()
    {
        ["nested objects, no main camera"] = NoCamera,
        ["a drag held on a button"] = DragOnButton,
        ["a list scrolled by the pointer"] = ScrolledList,
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_steady_frame_allocates_nothing(string name)
    {
        var frame = Frames[name]();
        for (var i = 0; i < 100; i++) frame();

        // The counter covers the current thread only, so tests running on other threads cannot
        // disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) frame();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static Action NoCamera()
    {
        var ui = new UiScene();
        var scene = ui.Host.Scene;
        var a = scene.CreateObject("a");
        // The inner call runs first, which gives a chain three deep: c under a, then b under c.
        scene.CreateObject("b", scene.CreateObject("c", a));
        return () => ui.Host.Step();
    }

    private static Action DragOnButton()
    {
        var ui = new UiScene();
        var button = ui.Button("button", Vector2.Zero, new Vector2(300, 300), []);
        var centre = ui.Screen(Vector2.Zero);
        ui.Host.Input.PointerDown(centre);
        ui.Host.Step();
        var frame = 0;
        return () =>
        {
            // The offset swaps between 20 and 40, so every frame carries a real move of the held
            // pointer.
            ui.Host.Input.PointerMove(centre + new Vector2(20 + frame++ % 2 * 20, 0));
            ui.Host.Step();
        };
    }

    private static Action ScrolledList()
    {
        var ui = new UiScene(600, 1000);
        var view = ui.Box("view", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        view.Owner.AddBehaviour<Platform.UI.Widgets.Image>();
        var scroll = view.Owner.AddBehaviour<ScrollRect>();
        scroll.Content = ui.Box("content", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(400, 2000), view.Owner, new Vector2(0.5f, 1f));
        var moves = 0;
        // A listener is attached so that raising the change event is part of the measured frame.
        scroll.OnValueChanged.AddListener(_ => moves++);
        var centre = ui.Screen(Vector2.Zero);
        ui.Host.Input.PointerDown(centre);
        ui.Host.Step();
        var frame = 0;
        return () =>
        {
            ui.Host.Input.PointerMove(centre + new Vector2(0, 40 + frame++ % 2 * 40));
            ui.Host.Step();
        };
    }
}
