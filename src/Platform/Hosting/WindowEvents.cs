using Platform.Diagnostics;
using Platform.Input;
using Platform.Native;

namespace Platform.Hosting;

/// <summary>
/// Waiting for the window's events between frames: GLFW's wait with a time-out (its callbacks, and so
/// Raylib's and the input hook's, run inside it), an empty event that ends the wait from any thread,
/// and the window's refresh request (uncovered, exposed), after which the picture must be drawn again.
/// Reached through the functions Raylib's library holds unexported (<see cref="GlfwFunctions"/>).
/// </summary>
internal static unsafe class WindowEvents
{
    private static delegate* unmanaged<double, void> waitTimeout;
    private static delegate* unmanaged<void> postEmpty;
    private static nint previousRefresh;
    private static int refreshAsked;

    /// <summary>Finds the functions and hooks the refresh of the window current on this thread; false, with the reason logged, where it cannot.</summary>
    public static bool TryInstall()
    {
        if (!GlfwFunctions.TryFind("glfwWaitEventsTimeout", out var wait, out var problem)
            || !GlfwFunctions.TryFind("glfwPostEmptyEvent", out var post, out problem)
            || !GlfwFunctions.TryFind("glfwSetWindowRefreshCallback", out var setRefresh, out problem)
            || !GlfwFunctions.TryFind("glfwGetCurrentContext", out var current, out problem))
        {
            return Unavailable(problem);
        }

        var window = ((delegate* unmanaged<nint>)current)();
        if (window == 0) return Unavailable("no window is current");
        waitTimeout = (delegate* unmanaged<double, void>)wait;
        postEmpty = (delegate* unmanaged<void>)post;
        previousRefresh = ((delegate* unmanaged<nint, nint, nint>)setRefresh)(window, (nint)(delegate* unmanaged<nint, void>)&OnRefresh);
        return true;
    }

    /// <summary>Sleeps until a window event arrives or the seconds have passed; the events' callbacks run inside. Window thread only.</summary>
    public static void Wait(double seconds)
    {
        if (waitTimeout != null && seconds > 0) waitTimeout(seconds);
    }

    /// <summary>Ends a wait in progress (or the next one) from any thread.</summary>
    public static void Wake()
    {
        if (postEmpty != null) postEmpty();
    }

    /// <summary>True when the window asked to be drawn again since the last call.</summary>
    public static bool TakeRefreshRequest() => Interlocked.Exchange(ref refreshAsked, 0) != 0;

    [System.Runtime.InteropServices.UnmanagedCallersOnly]
    private static void OnRefresh(nint window)
    {
        try
        {
            if (previousRefresh != 0) ((delegate* unmanaged<nint, void>)previousRefresh)(window);
            Volatile.Write(ref refreshAsked, 1);
        }
        catch (Exception e)
        {
            EngineLog.Exception("Window refresh event", e);
        }
    }

    private static bool Unavailable(string why)
    {
        EngineLog.Info($"The window is stepped at its frame rate even when idle: {why}.");
        return false;
    }
}
