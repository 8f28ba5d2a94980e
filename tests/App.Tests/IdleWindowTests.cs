using System.Diagnostics;
using System.Numerics;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Input;
using Platform.Scenes;
using Platform.Storage;
using Tavrin.App;
using static App.Tests.GameWindowSteps;

namespace App.Tests;

/// <summary>
/// The window loop while nothing needs a frame: it waits for window events, real X input sent during
/// the wait ends it at once and arrives whole, and the clock's ticks drawn only where they changed
/// leave the window showing what a whole frame shows.
/// </summary>
[Collection(nameof(WindowCollection))]
public sealed class IdleWindowTests : IDisposable
{
    /// <summary>Far longer than any test waits for: a wait that input did not end would run into it.</summary>
    private const double LongIdleSeconds = 30;

    private readonly GameProcessState state = new("idle");

    public IdleWindowTests() => StoredPreferences.Current = new MemoryPreferenceStore();

    public void Dispose() => state.Dispose();

    [Fact]
    public void A_click_and_a_key_sent_while_the_table_waits_end_the_wait_and_arrive_whole()
    {
        var log = new List<string>();
        using var host = new DesktopHost(Table.Title, 640, 480) { MaxIdleSeconds = LongIdleSeconds };
        Table.Build(host);
        var target = PlaceTarget(host);
        target.AddBehaviour<InputLog>().Log = log;
        for (var i = 0; i < 3; i++) host.RunFrame();
        var window = XdoTool.WindowOfThisProcess();
        var centre = Camera.Main!.WorldToScreen(target.WorldPosition);
        Assert.True(double.IsPositiveInfinity(host.Scene.SecondsUntilFrameNeeded()), "the still table should need no frame");

        RunWhileSending(host, log, ["down", "up", "click"], () => XdoTool.ClickAt(window, centre));
        RunWhileSending(host, log, ["back"], () => XdoTool.Key(window, "Escape"));
    }

    [Fact]
    public void A_table_at_rest_gives_back_what_the_work_before_left_behind_once()
    {
        using var host = new DesktopHost(Table.Title, 640, 480) { MaxIdleSeconds = 0.6 };
        Table.Build(host);
        PlaceTarget(host);
        for (var i = 0; i < 3; i++) host.RunFrame();
        // A burst of work leaves garbage the collector may not have come for yet.
        GC.KeepAlive(new byte[4 * 1024 * 1024]);

        var collections = GC.CollectionCount(GC.MaxGeneration);
        host.WaitForNextFrame();
        Assert.True(host.RunFrame());
        Assert.True(GC.CollectionCount(GC.MaxGeneration) > collections, "the first wait at rest should collect what the burst left");

        collections = GC.CollectionCount(GC.MaxGeneration);
        var waits = host.IdleWaits;
        host.WaitForNextFrame();
        Assert.True(host.RunFrame());
        Assert.True(host.IdleWaits > waits, "the loop should have waited");
        Assert.Equal(collections, GC.CollectionCount(GC.MaxGeneration));
    }

    [Fact]
    public void Clock_ticks_drawn_only_where_they_changed_leave_the_picture_a_whole_frame_draws()
    {
        using var host = new DesktopHost(GameWindow.Title, 720, 540);
        var game = new GameWindow(host);
        RunUntilStill(game);
        var card = game.Board.tableaus.Select(t => t.GetLastCard()).OfType<Tavrin.Board.Cards.Card>().First(c => game.Board.TapTarget(c) is not null);
        var at = Camera.Main!.WorldToScreen(card.Owner.WorldPosition + new Vector3(card.boxCollider2D.Offset, 0));
        host.Input.PointerDown(at);
        host.Input.PointerUp(at);
        RunUntilStill(game);
        var window = XdoTool.WindowOfThisProcess();

        // The clock runs: its label changes once a second while the rest of the table stays.
        var partial = host.Drawing.PartialPresents;
        var clock = Stopwatch.StartNew();
        while (host.Drawing.PartialPresents < partial + 3 && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            host.WaitForNextFrame();
            Assert.True(host.RunFrame());
        }

        Assert.True(host.Drawing.PartialPresents >= partial + 3, "the clock's ticks should be drawn only where they changed");
        var afterTicks = WindowCapture.Of(window);
        Assert.True(host.Drawing.Compose(force: true));
        // Drawing polls the window's events, which sends the picture to the display before it is read.
        Raylib_cs.Raylib.PollInputEvents();
        var whole = WindowCapture.Of(window);

        Assert.Equal((whole.Width, whole.Height), (afterTicks.Width, afterTicks.Height));
        var (differing, first) = afterTicks.DifferencesFrom(whole, listed: 10);
        Assert.True(differing == 0, "pixels differ: " + first);
    }

    /// <summary>
    /// Sends the input from another thread once the loop waits, and runs the loop (wait, frame) until the
    /// log shows it: a wait nobody ended would last <see cref="LongIdleSeconds"/>.
    /// </summary>
    private static void RunWhileSending(DesktopHost host, List<string> log, string[] expected, Action send)
    {
        log.Clear();
        var waits = host.IdleWaits;
        using var sent = new ManualResetEventSlim();
        var sender = Task.Run(() =>
        {
            // Long enough for the loop to be inside its wait when the input comes.
            Thread.Sleep(300);
            try
            {
                send();
            }
            finally
            {
                sent.Set();
            }
        });
        var clock = Stopwatch.StartNew();
        while ((log.Count < expected.Length || !sent.IsSet) && clock.Elapsed < TimeSpan.FromSeconds(LongIdleSeconds / 2))
        {
            host.WaitForNextFrame();
            Assert.True(host.RunFrame());
        }

        sender.GetAwaiter().GetResult();
        Assert.Equal(expected, log);
        Assert.True(host.IdleWaits > waits, "the loop should have waited for window events");
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(LongIdleSeconds / 2), "the input did not end the wait");
    }

    /// <summary>Logs the pointer's events and the back key; needs no frame of its own, as input brings one.</summary>
    private sealed class InputLog : Behaviour, IPointerHandler, IFrameDemand
    {
        public List<string>? Log;

        public void OnPointerDown(PointerEvent e) => Log?.Add("down");

        public void OnPointerUp(PointerEvent e) => Log?.Add("up");

        public void OnPointerClick(PointerEvent e) => Log?.Add("click");

        public double SecondsUntilFrame(FrameClock clock) => double.PositiveInfinity;

        protected override void OnFrame()
        {
            if (InputDispatcher.For(Scene).BackKeyWentDown) Log?.Add("back");
        }
    }
}
