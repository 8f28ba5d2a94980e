/*
 * Shows a moving source in a real window while PLATFORM_FRAME_SINK names one way of presenting
 * frames, and checks that the window still matches a whole frame. Both tests follow one path: set
 * the variable, open the host, draw four frames, note the counters, then raise Moving.Step from 1
 * to 8 with a frame for each step. The window is compared at steps 4 and 8, and the counters then
 * show which way the frames really took. Without those counters a test could pass although the
 * named way was not used.
 */
using System.Drawing;
using System.Globalization;
using System.Numerics;
using Platform.Drawing;
using Platform.Hosting;
using Platform.Storage;
using Tavrin.App;
using Color = Platform.Drawing.Color;

namespace App.Tests;

/// <summary>
/// The ways of showing a changed-area frame that the display under test would not take by itself, each taken once
/// by naming the driver's way: what the X server shows still equals a whole frame.
/// </summary>
[Collection(nameof(WindowCollection))]
public sealed class FramePathWindowTests : IDisposable
{
    public FramePathWindowTests() => StoredPreferences.Current = new MemoryPreferenceStore();

    // Read when a window opens: the next test's window takes the driver's own way again.
    public void Dispose() => Environment.SetEnvironmentVariable("PLATFORM_FRAME_SINK", null);

    [Fact]
    public void Pictures_composed_on_the_cpu_go_as_a_plain_image_when_the_server_refuses_shared_memory()
    {
        // Has to be set before the host is built, because a window that is already open does not
        // look at it again.
        Environment.SetEnvironmentVariable("PLATFORM_FRAME_SINK", "plain-image");
        using var host = new DesktopHost(GameWindow.Title, 640, 480);
        host.Drawing.Background = Color.FromHex("#1E6B3A");
        var paint = new DrawList();
        paint.FillRoundedRectangle(new RectangleF(0, 0, 40, 56), 6, Color.White);
        paint.FillCircle(new Vector2(20, 28), 12, new Color(0.8f, 0.1f, 0.1f, 0.7f));
        var picture = new Moving(24, host.Backend.CreateTexture("moving", 40, 56, paint));
        host.Drawing.AddSource(picture);
        // These frames come before the counters are read, so the opening frames do not count
        // towards the growth asserted below.
        for (var i = 0; i < 4; i++) Assert.True(host.RunFrame());
        var window = XdoTool.WindowOfThisProcess();
        var (cpu, shared) = (host.Backend.CpuFrames, host.Backend.SharedFrames);

        for (var step = 1; step <= 8; step++)
        {
            picture.Step = step;
            Assert.True(host.RunFrame());
            if (step % 4 == 0) MovingDrawWindowTests.AssertShowsWholeFrame(host, window, $"step {step}");
        }

        // Asks for growth of 4 over eight steps, so a few frames may go another way: from 3, the
        // counter must reach at least 7.
        Assert.True(host.Backend.CpuFrames >= cpu + 4, $"the moving picture should be composed on the CPU: {host.Backend.CpuFrames - cpu} frames were");
        Assert.Equal(shared, host.Backend.SharedFrames);
        Assert.False(RaylibBackend.HoldsSharedMemory, "no memory should be shared with a server that refuses it");
    }

    /// <summary>
    /// With 24 tiles the still layer counter must grow, and with 8 it must stay where it was.
    /// </summary>
    [Theory]
    [InlineData(24, true)]
    [InlineData(8, false)]
    public void Areas_swapped_over_a_back_buffer_that_holds_the_last_frame_leave_the_picture_a_whole_frame_draws(int tiles, bool overStillLayer)
    {
        Environment.SetEnvironmentVariable("PLATFORM_FRAME_SINK", "buffer-age");
        using var host = new DesktopHost(GameWindow.Title, 640, 480);
        host.Drawing.Background = Color.FromHex("#1E6B3A");
        var picture = new Moving(tiles, texture: null);
        host.Drawing.AddSource(picture);
        for (var i = 0; i < 4; i++) Assert.True(host.RunFrame());
        var window = XdoTool.WindowOfThisProcess();
        var (swapped, still, partial) = (host.Backend.BufferAgeFrames, host.Backend.StillLayerFrames, host.Drawing.PartialPresents);

        for (var step = 1; step <= 8; step++)
        {
            picture.Step = step;
            Assert.True(host.RunFrame());
            if (step % 4 == 0) MovingDrawWindowTests.AssertShowsWholeFrame(host, window, $"step {step}");
        }

        Assert.True(host.Drawing.PartialPresents >= partial + 6, "the box should be drawn where it changed");
        Assert.True(host.Backend.BufferAgeFrames >= swapped + 6, $"the areas should be swapped: {host.Backend.BufferAgeFrames - swapped} frames were");
        Assert.Equal(overStillLayer, host.Backend.StillLayerFrames > still);
        // Compared with zero and not with an earlier reading, so the opening frames must not have
        // been composed on the CPU either.
        Assert.Equal(0, host.Backend.CpuFrames);
    }

    // Tiles, a box (or a picture by whole pixels) going right over them, and a counter at the top left.
    private sealed class Moving(int tiles, Texture? texture) : IDrawSource
    {
        /// <summary>
        /// The test sets this between frames; it is the only input of Draw that changes while a
        /// window is open.
        /// </summary>
        public int Step;

        public void Draw(DrawList list)
        {
            // Tiles are 22 wide at a pitch of 25, on rows 200, 207 and 214 in turn. The last of 24
            // runs from 595 to 617, inside the window's 640.
            for (var i = 0; i < tiles; i++)
                list.FillRoundedRectangle(new RectangleF(20 + 25 * i, 200 + 7 * (i % 3), 22, 90), 5, Color.FromHex(i % 2 == 0 ? "#F0F0F0" : "#C03030"));
            // The box is translucent and lands on fractions of a pixel, turned further at each
            // step: step 1 puts it at 109.5 with rotation 3. The texture keeps its own 40 by 56
            // size, unrotated, at whole pixels such as 207.
            if (texture is null)
                list.FillRectangle(new RectangleF(100 + 9.5f * Step, 220, 50, 70), new Color(0.1f, 0.2f, 0.9f, 0.8f), rotation: 3 * Step);
            else
                list.DrawTexture(texture, new RectangleF(0, 0, 40, 56), new Vector2(200 + 7 * Step, 210), new Vector2(40, 56), Vector2.Zero, 0f, Color.White);
            // Drawn only beside the box, which gives those frames a second changed area far from
            // the first; with a texture, the picture is all that moves.
            if (texture is null) list.DrawText(Step.ToString(CultureInfo.InvariantCulture), new Vector2(16, 12), 28, Color.White);
        }
    }
}
