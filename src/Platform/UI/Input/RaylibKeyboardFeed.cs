using System.Text;
using Platform.Input;
using Platform.Scenes;
using Raylib_cs;

namespace Platform.UI.Input;

/// <summary>Passes the window's typed characters and editing keys (held keys repeat) to the scene's selected text field; runs after the window's input feed has taken this frame's key presses.</summary>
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
        typed.Clear();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) typed.Append(char.ConvertFromUtf32(c));
        if (typed.Length > 0) events.TypeText(typed.ToString());
        foreach (var (key, edit) in Keys)
            if (RaylibKeyQueue.WasPressed(key) || Raylib.IsKeyPressedRepeat(key)) events.PressKey(edit);
    }
}
