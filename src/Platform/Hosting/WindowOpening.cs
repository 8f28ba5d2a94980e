using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;
using Platform.Device;
using Platform.Diagnostics;
using Platform.Drawing;
using Platform.Input;
using Platform.Native;
using Raylib_cs;

namespace Platform.Hosting;

/// <summary>
/// Opens the Raylib window on a thread of its own, so the thread that will run the frames builds the scene
/// meanwhile: under a software GL driver opening the window (the X connection, its input method, the
/// driver's load and its configurations) is most of a start. <see cref="Finish"/> then makes the window's
/// GL context current on the waiting thread, which from there on is the only one to touch the window.
/// Where GLFW's context switch cannot be reached (<see cref="GlfwFunctions"/>), the window is opened on
/// the thread that first waits for it (<see cref="Opened"/>), as before.
/// </summary>
internal sealed unsafe class WindowOpening
{
    private const uint GlVendor = 0x1F00;
    private const uint GlRenderer = 0x1F01;
    private const uint GlVersion = 0x1F02;
    private const int GlxRendererVideoMemory = 0x8187;

    private readonly string title;
    private readonly int width;
    private readonly int height;
    private readonly Thread thread;
    private readonly Lock gate = new();
    private delegate* unmanaged<nint, void> makeCurrent;
    private nint window;
    private string? problem;
    private ExceptionDispatchInfo? failure;
    private long openedFrom;
    private long openedUntil;
    // The opening thread's outcome stands: the window handed over, or the reason it could not open.
    private bool decided;
    private bool joined;
    private bool openedHere;
    // Finish made the open window current on its caller.
    private bool taken;
    private readonly int starter;
    // The displays as the opening found them before the window existed; null: not found, read from the window.
    private DisplayInfo? displays;
    private readonly ManualResetEventSlim displaysKnown = new();
    // Set once the opening thread is done: the driver has answered, or will only when the window is opened here.
    private readonly ManualResetEventSlim driverAsked = new();

    private WindowOpening(string title, int width, int height)
    {
        starter = Environment.CurrentManagedThreadId;
        (this.title, this.width, this.height) = (title, width, height);
        thread = new Thread(OpenAside) { Name = "Window opening", IsBackground = true };
    }

    /// <summary>Begins opening the window on a thread of its own; <see cref="Finish"/> takes it.</summary>
    public static WindowOpening Start(string title, int width, int height)
    {
        var opening = new WindowOpening(title, width, height);
        GraphicsDriver.WhileOpening(opening.driverAsked.Wait);
        opening.thread.Start();
        // The opening thread needs GLFW's functions only once the window is open; they are looked up here meanwhile.
        GlfwFunctions.TryFind("glfwMakeContextCurrent", out _, out _);
        return opening;
    }

    /// <summary>Waits until the window is open (or could not be); it is current on the caller only after <see cref="Finish"/>. Any thread.</summary>
    public bool Opened()
    {
        lock (gate)
        {
            return OpenedLocked();
        }
    }

    private bool OpenedLocked()
    {
        if (!joined)
        {
            var waitFrom = StartupProfile.Timestamp();
            thread.Join();
            var onStarter = Environment.CurrentManagedThreadId == starter;
            // Opened here, the window belongs to the thread that started the opening.
            if (failure is null && !decided && !onStarter) return false;
            joined = true;
            if (onStarter) StartupProfile.Ended("window-wait", waitFrom, StartupProfile.Timestamp());
            if (failure is null && !decided)
            {
                using (StartupProfile.Phase("open-window")) problem = OpenHere(aside: false);
                openedHere = true;
            }
            else if (decided && onStarter)
            {
                StartupProfile.Ended("open-window", openedFrom, openedUntil);
            }
        }

        failure?.Throw();
        return problem is null;
    }

    /// <summary>
    /// The displays while the window opens, as soon as the opening learnt them (before the window itself);
    /// null when it did not: the window is open once this returns, and they are read from it. Any thread.
    /// </summary>
    public DisplayInfo? Displays()
    {
        displaysKnown.Wait();
        if (displays is { } found) return found;
        return Opened() ? null : DisplayInfo.None;
    }

    /// <summary>Waits for the window and makes it current on this thread; throws <see cref="WindowUnavailableException"/>, saying why, when it could not open.</summary>
    public void Finish()
    {
        if (!Opened()) throw new WindowUnavailableException(problem!);
        if (!openedHere && !taken) makeCurrent(window);
        taken = true;
    }

    /// <summary>The start failed after the opening began: waits for it and closes the window if it opened.</summary>
    public void Abandon()
    {
        try
        {
            if (!taken && Opened()) Finish();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The start's own failure is the one reported.
            EngineLog.Info($"The window being opened failed too: {e.Message}");
        }

        if (!taken) return;
        taken = false;
        Raylib.CloseWindow();
    }

    private void OpenAside()
    {
        try
        {
            if (!GlfwFunctions.MayBeFound) return;
            openedFrom = StartupProfile.Timestamp();
            problem = OpenHere(aside: true);
            openedUntil = StartupProfile.Timestamp();
            if (problem is not null)
            {
                decided = true;
                return;
            }

            // Looked up by the starting thread meanwhile.
            if (!GlfwFunctions.TryFind("glfwMakeContextCurrent", out var switcher, out _)
                || !GlfwFunctions.TryFind("glfwGetCurrentContext", out var current, out _))
            {
                // Not to be handed over: the waiting thread opens it again for itself.
                Raylib.CloseWindow();
                return;
            }

            window = ((delegate* unmanaged<nint>)current)();
            makeCurrent = (delegate* unmanaged<nint, void>)switcher;
            // A context is current on one thread at a time: released here, it is taken by the frame thread.
            makeCurrent(0);
            decided = true;
        }
        catch (Exception e)
        {
            failure = ExceptionDispatchInfo.Capture(e);
        }
        finally
        {
            displaysKnown.Set();
            driverAsked.Set();
        }
    }

    private string? OpenHere(bool aside)
    {
        using var probe = DisplayProbe.Open(out var unreachable);
        if (unreachable is not null) return $"Could not open the window '{title}': {unreachable}.";
        if (aside)
        {
            // The frame thread, building the scene meanwhile, asks for the displays long before the window is there.
            displays = ReadDisplays();
            displaysKnown.Set();
        }

        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
            return $"Could not open the window '{title}'; is a display available (DISPLAY='{Environment.GetEnvironmentVariable("DISPLAY")}')?";
        // The new context is current on this thread: the one moment the driver can be asked before the scene reads it.
        GraphicsDriver.Answered(AskDriver());
        return null;
    }

    private static GraphicsFacts AskDriver()
    {
        if (!GlLibrary.TryExport("glGetString", out var getString)) return GraphicsFacts.Unknown;
        var text = (delegate* unmanaged<uint, nint>)getString;
        return new GraphicsFacts(DriverText(text, GlVendor), DriverText(text, GlRenderer), DriverText(text, GlVersion), DriverMemoryMB());
    }

    private static string DriverText(delegate* unmanaged<uint, nint> getString, uint name) =>
        Marshal.PtrToStringUTF8(getString(name)) is { Length: > 0 } text ? text : GraphicsFacts.Unknown.Vendor;

    // Mesa's drivers say their memory through GLX_MESA_query_renderer; others leave it unknown (0).
    private static int DriverMemoryMB()
    {
        if (!GlLibrary.TryExport("glXGetCurrentDisplay", out var currentDisplay)
            || !GlLibrary.TryExport("glXQueryExtensionsString", out var extensions)
            || !GlLibrary.TryExport("glXGetProcAddressARB", out var procAddress))
        {
            return 0;
        }

        var display = ((delegate* unmanaged<nint>)currentDisplay)();
        if (display == 0) return 0;
        var names = Marshal.PtrToStringUTF8(((delegate* unmanaged<nint, int, nint>)extensions)(display, 0)) ?? string.Empty;
        if (!names.Split(' ').Contains("GLX_MESA_query_renderer")) return 0;
        var name = "glXQueryCurrentRendererIntegerMESA\0"u8;
        nint query;
        fixed (byte* n = name) query = ((delegate* unmanaged<byte*, nint>)procAddress)(n);
        uint megabytes = 0;
        return query != 0 && ((delegate* unmanaged<int, uint*, int>)query)(GlxRendererVideoMemory, &megabytes) != 0 ? (int)Math.Min(megabytes, int.MaxValue) : 0;
    }

    // GLFW is started ahead of Raylib (which then finds it started): its monitors are known before any window.
    // Raylib places a new window on the main monitor, so these are the facts the window reads once open.
    private static DisplayInfo? ReadDisplays()
    {
        if (!GlfwFunctions.TryFind("glfwInit", out var init, out _)
            || !GlfwFunctions.TryFind("glfwGetMonitors", out var monitors, out _)
            || !GlfwFunctions.TryFind("glfwGetPrimaryMonitor", out var primary, out _)
            || !GlfwFunctions.TryFind("glfwGetVideoMode", out var videoMode, out _)
            || !GlfwFunctions.TryFind("glfwGetMonitorPhysicalSize", out var physicalSize, out _)
            || ((delegate* unmanaged<int>)init)() == 0)
        {
            return null;
        }

        int count;
        ((delegate* unmanaged<int*, nint>)monitors)(&count);
        var main = ((delegate* unmanaged<nint>)primary)();
        if (count <= 0 || main == 0) return null;
        // GLFWvidmode: width, height, red, green and blue bits, refresh rate; six ints.
        var mode = ((delegate* unmanaged<nint, int*>)videoMode)(main);
        if (mode == null) return null;
        int widthMillimetres, heightMillimetres;
        ((delegate* unmanaged<nint, int*, int*, void>)physicalSize)(main, &widthMillimetres, &heightMillimetres);
        return RaylibDisplays.From(count, mode[0], mode[1], widthMillimetres, mode[5]);
    }
}
