using Raylib_cs;

namespace Platform.Input;

/// <summary>
/// The keys pressed since the last frame, from Raylib's queue of presses: a key pressed and released
/// between two frames is still there, where its state would already read up. Drained once a frame by
/// the window's input feed; the UI's keyboard feed reads the same list.
/// </summary>
internal static class RaylibKeyQueue
{
    private static readonly List<KeyboardKey> Pressed = [];

    public static void Take()
    {
        Pressed.Clear();
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed()) Pressed.Add((KeyboardKey)key);
    }

    public static bool WasPressed(KeyboardKey key) => Pressed.Contains(key);
}
