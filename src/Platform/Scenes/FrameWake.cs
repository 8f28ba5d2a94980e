namespace Platform.Scenes;

/// <summary>
/// Wakes a host that waits for window events between frames: work handed to the engine thread from
/// any other thread (a finished request, replayed jobs) calls <see cref="Request"/>, so it runs on the
/// next frame rather than at the next time-out. Process-wide, as there is one window.
/// </summary>
public static class FrameWake
{
    private static int pending;
    private static Action? waker;

    /// <summary>True when a frame was asked for since the host began its last frame.</summary>
    public static bool IsRequested => Volatile.Read(ref pending) != 0;

    /// <summary>Asks for a frame soon; callable from any thread, cheap, never throws.</summary>
    public static void Request()
    {
        // Only the first request after a frame began posts: later ones find the host already woken.
        if (Interlocked.Exchange(ref pending, 1) != 0) return;
        try
        {
            Volatile.Read(ref waker)?.Invoke();
        }
        catch (Exception)
        {
            // A host that cannot be woken still sees the request before it next waits.
        }
    }

    /// <summary>How a waiting host is woken from another thread (an empty window event); null when none waits.</summary>
    public static void SetWaker(Action? wake) => Volatile.Write(ref waker, wake);

    /// <summary>A host begins a frame: what was asked for so far is served by it.</summary>
    public static void FrameBegins() => Volatile.Write(ref pending, 0);
}
