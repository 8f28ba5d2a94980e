using System.Numerics;
using Raylib_cs;

namespace Platform.Input;

/// <summary>Turns the window's mouse and keys, as of Raylib's last poll, into the dispatcher's raw input.</summary>
internal sealed class RaylibInputFeed(InputDispatcher dispatcher)
{
    private Vector2 lastPosition = new(float.NaN);
    private bool wasDown;

    public void Poll()
    {
        var position = Raylib.GetMousePosition();
        if (position != lastPosition)
        {
            dispatcher.PointerMove(position);
            lastPosition = position;
        }

        var down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (down && !wasDown) dispatcher.PointerDown(position);
        else if (!down && wasDown) dispatcher.PointerUp(position);
        wasDown = down;
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) dispatcher.PressBackKey();
    }
}
