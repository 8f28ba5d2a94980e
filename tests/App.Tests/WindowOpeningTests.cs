/*
 * Opens real windows through DesktopHost and checks the whileOpening callback, in which the game
 * can be built before the constructor returns. Values are captured into locals inside the callback
 * and compared afterwards with what the open host or the graphics driver reports. The theory makes
 * a start throw, checks the exception and the number of X windows, then opens another host to show
 * that the process can still start. Each host is disposed before the next is made, since a process
 * holds one window at a time.
 */
using System.Numerics;
using Platform.Device;
using Platform.Hosting;
using Tavrin.App;

namespace App.Tests;

/// <summary>The game is built on the frame thread while the window opens on another; what it reads then is what the open window gives.</summary>
[Collection(nameof(WindowCollection))]
public sealed class WindowOpeningTests
{
    private const string Sample = "Score: 1024 ♠♥";

    [Fact]
    public void The_game_built_while_the_window_opens_reads_the_displays_and_text_sizes_the_open_window_gives_and_runs_on_that_thread()
    {
        // These starting values are ones the asserts reject, so a callback that never ran fails
        // the test.
        var buildThread = 0;
        var text = Vector2.Zero;
        var displays = DisplayInfo.None;
        GameWindow? game = null;
        using var host = new DesktopHost(GameWindow.Title, 720, 540, whileOpening: opening =>
        {
            buildThread = Environment.CurrentManagedThreadId;
            text = opening.Backend.MeasureText(Sample, 32);
            displays = DeviceFacts.Display;
            game = new GameWindow(opening);
        });

        // The callback has to run on the thread that called the constructor, the same one that
        // runs the frames below.
        Assert.Equal(Environment.CurrentManagedThreadId, buildThread);
        Assert.NotEqual(DisplayInfo.None, displays);
        Assert.Equal(DeviceFacts.Display, displays);
        Assert.True(text.X > 0 && text.Y > 0, $"measured {text}");
        // Compared with no tolerance; the check above rules out two equal zero results.
        Assert.Equal(host.Backend.MeasureText(Sample, 32), text);

        for (var i = 0; i < 3; i++) Assert.True(game!.RunFrame());
        Assert.True(host.DrawnFrames > 0);
        Assert.True(host.Backend.ShowsLastWholeFrame);
    }

    [Fact]
    public void Device_facts_read_while_the_window_opens_name_the_windows_graphics_driver()
    {
        (string Maker, string Name, string Api, string Version, int Memory) read = default;
        using var host = new DesktopHost(GameWindow.Title, 640, 480, whileOpening: _ =>
        {
            // What the kit's cold start reads and keeps for the run, read as early as it can be.
            var device = new Quorvel.Core.Platform.DeviceInfoBuilder().BuildCaching(null);
            read = (device.GPUManufacturer, device.GPUName, device.GraphicsApiName, device.GraphicsApiVersion, device.GPUMemorySize);
        });

        // The driver asked again, now that its context is current on this thread.
        Assert.Equal((DriverText(0x1F00), DriverText(0x1F01), "open_gl"), (read.Maker, read.Name, read.Api));
        // The driver's text is cut at its first space: "4.5 Example 1.2" is compared as "4.5".
        Assert.Equal(DriverText(0x1F02).Split(' ')[0], read.Version);
        Assert.True(read.Memory >= 0);
    }

    /// <summary>
    /// Asks the driver directly, so the expected text does not come from the code under test. It
    /// needs a current context on the calling thread, hence an open host.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glGetString")]
    private static extern nint GlGetString(uint name);

    private static string DriverText(uint name) => System.Runtime.InteropServices.Marshal.PtrToStringUTF8(GlGetString(name))!;

    /// <summary>
    /// The test body compares these texts literally, so change them in both places.
    /// </summary>
    public static TheoryData<string> FailedStarts => ["no display", "the build fails"];

    [Theory]
    [MemberData(nameof(FailedStarts))]
    public void A_start_that_fails_while_the_window_opens_says_why_and_leaves_no_window_so_the_next_start_opens_one(string failure)
    {
        // Saved before anything changes, so the finally block can give the second start its
        // display back.
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        Exception? thrown;
        try
        {
            if (failure == "no display")
            {
                // The check before the window reads the runtime's copy; the C library's stays for the next start.
                Environment.SetEnvironmentVariable("DISPLAY", null);
                Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            }

            // Dispose runs only if the constructor returns. A start that wrongly succeeds is then
            // closed, and the null exception fails the type check.
            thrown = Record.Exception(() => new DesktopHost(GameWindow.Title, 640, 480, whileOpening: opening =>
            {
                _ = new GameWindow(opening);
                if (failure == "the build fails") throw new InvalidDataException("the build failed");
            }).Dispose());
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }

        if (failure == "no display")
            Assert.Equal($"Could not open the window '{GameWindow.Title}': no display (DISPLAY and WAYLAND_DISPLAY are unset).", Assert.IsType<WindowUnavailableException>(thrown).Message);
        else
            Assert.Equal("the build failed", Assert.IsType<InvalidDataException>(thrown).Message);
        // Counted before the second start, whose own window would hide one left behind.
        Assert.Equal(0, XdoTool.WindowsOfThisProcess());

        using var host = new DesktopHost(GameWindow.Title, 640, 480);
        var game = new GameWindow(host);
        for (var i = 0; i < 3; i++) Assert.True(game.RunFrame());
        Assert.True(host.DrawnFrames > 0);
        Assert.Equal(1, XdoTool.WindowsOfThisProcess());
    }
}
