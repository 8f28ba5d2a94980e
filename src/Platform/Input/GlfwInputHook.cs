using System.Numerics;
using System.Runtime.InteropServices;
using Platform.Diagnostics;
using Platform.Native;
using Raylib_cs;

namespace Platform.Input;

/// <summary>
/// The window's left mouse button and pointer moves as the windowing layer reports them, one by one
/// and in order. Raylib keeps only the button's state at the end of each poll, so a press and release
/// that arrive together (a tap on a touchpad, a fast or synthetic click) never show. Raylib links GLFW
/// inside its own library without exporting it; on Linux its symbol table still names GLFW's
/// functions, so the hook finds the callback setters there, puts its own callbacks in front of
/// Raylib's and passes every event on unchanged. Where that is not possible the feed reads the state
/// once a frame as before. The wheel's turns are summed here too: Raylib keeps only a poll's last.
/// Typed characters and key presses (with a held key's repeats) are kept the same way, in one queue in the
/// order typed: Raylib keeps the characters in one queue and the keys in another, and a key's press as
/// a flag, so keys within one poll lose their order and repeats of one key merge.
/// </summary>
internal static unsafe partial class GlfwInputHook
{
    private const int LeftButton = 0;
    private const int Press = 1;
    private const int Repeat = 2;

    // Far more than a poll brings; a feed that stopped taking them loses the oldest, never memory.
    private const int MaxKeys = 1024;

    private static readonly List<(PointerInputKind Kind, Vector2 Position)> Events = [];
    private static int next;
    private static nint previousButton;
    private static nint previousCursor;
    private static nint previousScroll;
    private static Vector2 scrolled;
    private static Vector2 scrolledAt;
    private static readonly Queue<(int Codepoint, KeyboardKey Key)> Keys = new();
    private static nint previousKey;
    private static nint previousChar;

    /// <summary>True when the wheel's turns are collected here (<see cref="TryTakeScroll"/>); Raylib keeps only the last of a poll.</summary>
    public static bool HooksScroll { get; private set; }

    /// <summary>True when typed characters and key presses are queued here in order (<see cref="TryTakeKey"/>).</summary>
    public static bool HooksKeys { get; private set; }

    /// <summary>Puts the hook in front of Raylib's callbacks of the window just opened (call it on the thread that opened it); false, with the reason logged, where it cannot.</summary>
    public static bool TryInstall()
    {
        Events.Clear();
        next = 0;
        (scrolled, HooksScroll) = (Vector2.Zero, false);
        Keys.Clear();
        HooksKeys = false;
        if (!GlfwFunctions.TryFind("glfwGetCurrentContext", out var current, out var problem)
            || !GlfwFunctions.TryFind("glfwSetMouseButtonCallback", out var setButton, out problem)
            || !GlfwFunctions.TryFind("glfwSetCursorPosCallback", out var setCursor, out problem))
        {
            return Unavailable(problem);
        }
        // The window Raylib just opened is the one whose context is current on this thread.
        var window = ((delegate* unmanaged<nint>)current)();
        if (window == 0) return Unavailable("no window is current");
        var buttonSetter = (delegate* unmanaged<nint, nint, nint>)setButton;
        var cursorSetter = (delegate* unmanaged<nint, nint, nint>)setCursor;
        previousButton = buttonSetter(window, (nint)(delegate* unmanaged<nint, int, int, int, void>)&OnButton);
        previousCursor = cursorSetter(window, (nint)(delegate* unmanaged<nint, double, double, void>)&OnCursor);
        if (GlfwFunctions.TryFind("glfwSetScrollCallback", out var setScroll, out _))
        {
            previousScroll = ((delegate* unmanaged<nint, nint, nint>)setScroll)(window, (nint)(delegate* unmanaged<nint, double, double, void>)&OnScroll);
            HooksScroll = true;
        }

        if (GlfwFunctions.TryFind("glfwSetKeyCallback", out var setKey, out _) && GlfwFunctions.TryFind("glfwSetCharCallback", out var setChar, out _))
        {
            previousKey = ((delegate* unmanaged<nint, nint, nint>)setKey)(window, (nint)(delegate* unmanaged<nint, int, int, int, int, void>)&OnKey);
            previousChar = ((delegate* unmanaged<nint, nint, nint>)setChar)(window, (nint)(delegate* unmanaged<nint, uint, void>)&OnChar);
            HooksKeys = true;
        }

        return true;
    }

    /// <summary>
    /// The next typed character (<paramref name="key"/> <see cref="KeyboardKey.Null"/>) or key press or repeat
    /// (<paramref name="codepoint"/> 0) since the last call, oldest first; false when none is left.
    /// </summary>
    public static bool TryTakeKey(out int codepoint, out KeyboardKey key)
    {
        if (Keys.TryDequeue(out var next))
        {
            (codepoint, key) = next;
            return true;
        }

        (codepoint, key) = (0, KeyboardKey.Null);
        return false;
    }

    /// <summary>Hands over the events since the last call, oldest first.</summary>
    public static bool TryTake(out PointerInputKind kind, out Vector2 position)
    {
        if (next < Events.Count)
        {
            (kind, position) = Events[next++];
            return true;
        }

        Events.Clear();
        next = 0;
        (kind, position) = (default, default);
        return false;
    }

    [UnmanagedCallersOnly]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        try
        {
            if (previousButton != 0) ((delegate* unmanaged<nint, int, int, int, void>)previousButton)(window, button, action, mods);
            // Raylib's cursor callback has run for every move before this event, so its position is where the button went.
            if (button == LeftButton) Events.Add((action == Press ? PointerInputKind.Down : PointerInputKind.Up, Raylib.GetMousePosition()));
        }
        catch (Exception e)
        {
            EngineLog.Exception("Mouse button event", e);
        }
    }

    /// <summary>The wheel's turns since the last call, summed, and where the pointer was at the last; false when it did not turn.</summary>
    public static bool TryTakeScroll(out Vector2 delta, out Vector2 position)
    {
        (delta, position) = (scrolled, scrolledAt);
        scrolled = Vector2.Zero;
        return delta != Vector2.Zero;
    }

    [UnmanagedCallersOnly]
    private static void OnScroll(nint window, double x, double y)
    {
        try
        {
            if (previousScroll != 0) ((delegate* unmanaged<nint, double, double, void>)previousScroll)(window, x, y);
            scrolled += new Vector2((float)x, (float)y);
            scrolledAt = Raylib.GetMousePosition();
        }
        catch (Exception e)
        {
            EngineLog.Exception("Mouse wheel event", e);
        }
    }

    [UnmanagedCallersOnly]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        try
        {
            // Raylib's own callback keeps Escape, the back key and its queue of presses as before.
            if (previousKey != 0) ((delegate* unmanaged<nint, int, int, int, int, void>)previousKey)(window, key, scancode, action, mods);
            if (action is Press or Repeat && key > 0) Keep(0, (KeyboardKey)key);
        }
        catch (Exception e)
        {
            EngineLog.Exception("Key event", e);
        }
    }

    [UnmanagedCallersOnly]
    private static void OnChar(nint window, uint codepoint)
    {
        try
        {
            if (previousChar != 0) ((delegate* unmanaged<nint, uint, void>)previousChar)(window, codepoint);
            if (codepoint is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) Keep((int)codepoint, KeyboardKey.Null);
        }
        catch (Exception e)
        {
            EngineLog.Exception("Character event", e);
        }
    }

    private static void Keep(int codepoint, KeyboardKey key)
    {
        if (Keys.Count >= MaxKeys) Keys.Dequeue();
        Keys.Enqueue((codepoint, key));
    }

    [UnmanagedCallersOnly]
    private static void OnCursor(nint window, double x, double y)
    {
        try
        {
            if (previousCursor != 0) ((delegate* unmanaged<nint, double, double, void>)previousCursor)(window, x, y);
            var at = Raylib.GetMousePosition();
            // Moves between two button events only need their last position.
            if (Events.Count > next && Events[^1].Kind == PointerInputKind.Move) Events[^1] = (PointerInputKind.Move, at);
            else Events.Add((PointerInputKind.Move, at));
        }
        catch (Exception e)
        {
            EngineLog.Exception("Pointer move event", e);
        }
    }

    private static bool Unavailable(string why)
    {
        EngineLog.Info($"Mouse input is read once a frame: {why}.");
        return false;
    }
}
