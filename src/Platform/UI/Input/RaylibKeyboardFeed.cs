using System.Text;
using Platform.Input;
using Platform.Scenes;
using Raylib_cs;

namespace Platform.UI.Input;

/// <summary>
/// Passes the window's typed characters and editing keys (held keys repeat) to the scene's selected text field,
/// in the order they were typed (<see cref="GlfwInputHook.HooksKeys"/>). Where the hook is missing it reads
/// Raylib's queues once a frame: every character first, then each editing key once. Runs after the window's
/// input feed has taken this frame's key presses.
/// </summary>
internal sealed class RaylibKeyboardFeed(EventSystem events) : IFrameSystem, IFrameDemand
{
    private static readonly (KeyboardKey Key, EditKey Edit)[] Keys =
    [
        (KeyboardKey.Backspace, EditKey.Backspace), (KeyboardKey.Delete, EditKey.Delete),
        (KeyboardKey.Left, EditKey.Left), (KeyboardKey.Right, EditKey.Right),
        (KeyboardKey.Home, EditKey.Home), (KeyboardKey.End, EditKey.End),
        (KeyboardKey.Enter, EditKey.Enter), (KeyboardKey.KpEnter, EditKey.Enter),
    ];

    private readonly StringBuilder typed = new();

    // Typing and a held key's repeats arrive as window events, which wake a waiting host.
    public double SecondsUntilFrame(FrameClock clock) => double.PositiveInfinity;

    public void RunFrame(FrameClock clock)
    {
        if (GlfwInputHook.HooksKeys) FeedInOrder();
        else FeedOncePerFrame();
    }

    private void FeedInOrder()
    {
        typed.Clear();
        while (GlfwInputHook.TryTakeKey(out var codepoint, out var key))
        {
            if (key == KeyboardKey.Null)
            {
                typed.Append(char.ConvertFromUtf32(codepoint));
                continue;
            }

            if (!TryEdit(key, out var edit)) continue;
            // Characters typed before the key go in before it acts.
            Flush();
            events.PressKey(edit);
        }

        Flush();
    }

    private void FeedOncePerFrame()
    {
        typed.Clear();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) typed.Append(char.ConvertFromUtf32(c));
        Flush();
        foreach (var (key, edit) in Keys)
            if (RaylibKeyQueue.WasPressed(key) || Raylib.IsKeyPressedRepeat(key)) events.PressKey(edit);
    }

    private void Flush()
    {
        if (typed.Length == 0) return;
        events.TypeText(typed.ToString());
        typed.Clear();
    }

    private static bool TryEdit(KeyboardKey key, out EditKey edit)
    {
        foreach (var (k, e) in Keys)
        {
            if (k != key) continue;
            edit = e;
            return true;
        }

        edit = default;
        return false;
    }
}
