using System.Diagnostics;
using System.Drawing;
using System.Globalization;
using System.Numerics;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Storage;
using Tavrin.App;
using Tavrin.Board.Cards;
using static App.Tests.GameWindowSteps;
using Color = Platform.Drawing.Color;

namespace App.Tests;

/// <summary>
/// A card dragged by real X input and a card in flight are drawn only where they change, the still part
/// under them copied from a texture: at every point the X server shows the picture a whole frame draws.
/// </summary>
[Collection(nameof(WindowCollection))]
public sealed class MovingDrawWindowTests : IDisposable
{
    private readonly GameProcessState state = new("moving-draw");

    public MovingDrawWindowTests() => StoredPreferences.Current = new MemoryPreferenceStore();

    public void Dispose() => state.Dispose();

    [Fact]
    public void A_dragged_card_and_a_flying_card_drawn_where_they_change_leave_the_picture_a_whole_frame_draws()
    {
        using var host = new DesktopHost(GameWindow.Title, 1280, 720);
        var game = new GameWindow(host);
        RunUntilStill(game);
        var window = XdoTool.WindowOfThisProcess();
        var camera = Camera.Main!;
        var card = game.Board.tableaus.Select(t => t.GetLastCard()).OfType<Card>().Last();
        var from = camera.WorldToScreen(card.Owner.WorldPosition + new Vector3(card.boxCollider2D.Offset, 0));

        XdoTool.MouseDown(window, from);
        var (partial, still, cpu, shared) = (host.Drawing.PartialPresents, host.Backend.StillLayerFrames, host.Backend.CpuFrames, host.Backend.SharedFrames);
        for (var step = 1; step <= 24; step++)
        {
            var angle = step * MathF.PI / 8;
            XdoTool.MoveTo(window, from + new Vector2(-120 + 120 * MathF.Cos(angle), 80 * MathF.Sin(angle)));
            Assert.True(game.RunFrame());
            Assert.True(game.RunFrame());
            if (step % 8 == 0) AssertShowsWholeFrame(host, window, $"drag step {step}");
        }

        Assert.True(host.Drawing.PartialPresents > partial + 12, "the drag should be drawn where it changed");
        Assert.True(host.Backend.StillLayerFrames > still + 8, "the table under the drag should come from the still layer");
        Assert.True(host.Backend.CpuFrames > cpu + 8, $"the drag should be composed on the CPU: {host.Backend.CpuFrames - cpu} of {host.Backend.StillLayerFrames - still} frames were");
        Assert.True(host.Backend.SharedFrames - shared == host.Backend.CpuFrames - cpu, "the composed frames should reach the X server through shared memory");
        XdoTool.MouseUp();
        RunUntilStill(game);
        AssertShowsWholeFrame(host, window, "after the drop");
        // The memory the drag shared with the X server is held between its frames and given back at rest.
        Assert.True(RaylibBackend.HoldsSharedMemory, "the drag's memory shared with the X server should be held until rest");
        // A frame that drew (the clock's label) is followed by one at the rate, so rest may take a few seconds' frames.
        var resting = Stopwatch.StartNew();
        while (RaylibBackend.HoldsSharedMemory && resting.Elapsed < TimeSpan.FromSeconds(5))
        {
            host.WaitForNextFrame();
            game.RunFrame();
        }

        Assert.False(RaylibBackend.HoldsSharedMemory, "the memory shared with the X server should go once nothing moves");

        // A tap sends a card flying to where it goes; the frames of its flight are checked as it moves.
        var tapped = game.Board.Holders().Select(h => h.GetLastCard()).OfType<Card>().First(c => game.Board.TapTarget(c) is not null);
        XdoTool.ClickAt(window, camera.WorldToScreen(tapped.Owner.WorldPosition + new Vector3(tapped.boxCollider2D.Offset, 0)));
        partial = host.Drawing.PartialPresents;
        var tweens = Platform.Tweening.TweenEngine.For(host.Scene);
        for (var frame = 0; frame < 120 && (frame < 3 || tweens.ActiveCount > 0); frame++)
        {
            Assert.True(game.RunFrame());
            if (frame % 6 == 5 && tweens.ActiveCount > 0) AssertShowsWholeFrame(host, window, $"flight frame {frame}");
        }

        Assert.True(host.Drawing.PartialPresents > partial, "the flight should be drawn where it changed");
        RunUntilStill(game);
        AssertShowsWholeFrame(host, window, "after the flight");
    }

    [Fact]
    public void Changes_far_apart_drawn_as_separate_areas_leave_the_picture_a_whole_frame_draws()
    {
        using var host = new DesktopHost(GameWindow.Title, 640, 480);
        host.Drawing.Background = Color.FromHex("#1E6B3A");
        var picture = new TwoChanges();
        host.Drawing.AddSource(picture);
        for (var i = 0; i < 4; i++) Assert.True(host.RunFrame());
        var window = XdoTool.WindowOfThisProcess();
        var (separate, still) = (host.Drawing.SeparateAreaPresents, host.Backend.StillLayerFrames);
        for (var step = 1; step <= 6; step++)
        {
            // Two frames close together: the second draws the part under the moving box from the still layer.
            picture.Step = 2 * step - 1;
            Assert.True(host.RunFrame());
            picture.Step = 2 * step;
            Assert.True(host.RunFrame());
            AssertShowsWholeFrame(host, window, $"step {step}");
        }

        Assert.True(host.Drawing.SeparateAreaPresents >= separate + 12, "the box and the label should be drawn as two areas");
        Assert.True(host.Backend.StillLayerFrames >= still + 6, "the tiles under the box should come from the still layer");

        // Once the box stops, the loop waits, and the picture at rest holds no layer of the window's size.
        for (var step = 13; step <= 14; step++)
        {
            picture.Step = step;
            Assert.True(host.RunFrame());
        }

        Assert.True(host.Backend.HoldsStillLayer, "the moving box should hold the still layer");
        host.WaitForNextFrame();
        Assert.True(host.RunFrame());
        var waits = host.IdleWaits;
        host.WaitForNextFrame();
        Assert.True(host.IdleWaits > waits, "the loop should wait once nothing changes");
        Assert.False(host.Backend.HoldsStillLayer, "the still layer should go once nothing moves");
    }

    [Fact]
    public void Two_pictures_moving_apart_composed_into_one_frame_leave_the_picture_a_whole_frame_draws()
    {
        using var host = new DesktopHost(GameWindow.Title, 640, 480);
        host.Drawing.Background = Color.FromHex("#1E6B3A");
        var paint = new DrawList();
        paint.FillRoundedRectangle(new RectangleF(0, 0, 40, 56), 6, Color.White);
        paint.FillCircle(new Vector2(20, 28), 12, new Color(0.8f, 0.1f, 0.1f, 0.7f));
        var picture = new TwoMoving(host.Backend.CreateTexture("moving", 40, 56, paint));
        host.Drawing.AddSource(picture);
        for (var i = 0; i < 4; i++) Assert.True(host.RunFrame());
        var window = XdoTool.WindowOfThisProcess();
        var (separate, cpu, shared) = (host.Drawing.SeparateAreaPresents, host.Backend.CpuFrames, host.Backend.SharedFrames);
        for (var step = 1; step <= 8; step++)
        {
            picture.Step = step;
            Assert.True(host.RunFrame());
            if (step % 2 == 0) AssertShowsWholeFrame(host, window, $"step {step}");
        }

        // Each composed frame holds both areas, one after the other in the memory shared with the X server.
        Assert.True(host.Drawing.SeparateAreaPresents >= separate + 6, "the two pictures should be drawn as two areas");
        Assert.True(host.Backend.CpuFrames >= cpu + 4, "the two areas should be composed on the CPU");
        Assert.Equal(host.Backend.CpuFrames - cpu, host.Backend.SharedFrames - shared);
    }

    // Tiles, and one picture drawn twice, going apart over them by whole pixels.
    private sealed class TwoMoving(Texture texture) : IDrawSource
    {
        public int Step;

        public void Draw(DrawList list)
        {
            for (var i = 0; i < 24; i++)
                list.FillRoundedRectangle(new RectangleF(20 + 25 * i, 200 + 7 * (i % 3), 22, 90), 5, Color.FromHex(i % 2 == 0 ? "#F0F0F0" : "#C03030"));
            var size = new Vector2(40, 56);
            var source = new RectangleF(0, 0, 40, 56);
            list.DrawTexture(texture, source, new Vector2(200 - 7 * Step, 210), size, Vector2.Zero, 0f, Color.White);
            list.DrawTexture(texture, source, new Vector2(400 + 9 * Step, 215 + 2 * Step), size, Vector2.Zero, 0f, Color.White);
        }
    }

    // Tiles, a box going right over them at the bottom, and a counter at the top left, changing together.
    private sealed class TwoChanges : IDrawSource
    {
        public int Step;

        public void Draw(DrawList list)
        {
            for (var i = 0; i < 24; i++)
                list.FillRoundedRectangle(new RectangleF(20 + 25 * i, 360 + 7 * (i % 3), 22, 60), 5, Color.FromHex(i % 2 == 0 ? "#F0F0F0" : "#C03030"));
            list.FillRectangle(new RectangleF(300 + 9.5f * Step, 380, 50, 70), new Color(0.1f, 0.2f, 0.9f, 0.8f), rotation: 3 * Step);
            list.DrawText(Step.ToString(CultureInfo.InvariantCulture) + ":0" + (Step % 10).ToString(CultureInfo.InvariantCulture), new Vector2(16, 12), 28, Color.White);
        }
    }

    // What the window shows now against the same frame drawn whole.
    internal static void AssertShowsWholeFrame(DesktopHost host, string window, string when)
    {
        var shown = WindowCapture.Of(window);
        Assert.True(host.Drawing.Compose(force: true));
        // Drawing polls the window's events, which sends the picture to the display before it is read.
        Raylib_cs.Raylib.PollInputEvents();
        var whole = WindowCapture.Of(window);
        Assert.Equal((whole.Width, whole.Height), (shown.Width, shown.Height));
        var (differing, first) = shown.DifferencesFrom(whole, listed: 10);
        Assert.True(differing == 0, $"{when}: pixels differ: " + first);
    }
}
