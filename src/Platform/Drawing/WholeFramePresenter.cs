using Platform.Diagnostics;
using Raylib_cs;

namespace Platform.Drawing;

/// <summary>Presents a whole frame: the background and every command, then Raylib's end of frame (the swap and the event poll).</summary>
internal sealed class WholeFramePresenter
{
    /// <summary>Draws and swaps the frame, read back into a PNG first when <paramref name="capturePath"/> is given; returns the size drawn for.</summary>
    public (int Width, int Height) Present(RaylibBackend backend, DrawList frame, Color background, string? capturePath)
    {
        var drawPhase = StartupProfile.Phase("draw");
        RaylibBackend.MakePending(frame);
        // The size drawn for: the end of the frame polls the window's events, which may bring another.
        var size = RaylibBackend.WindowSize;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RaylibBackend.ToRaylib(background));
        backend.Draw(frame, 0, frame.Count, area: null);
        // Profiled, the batch is sent before the swap so the two are timed apart.
        if (StartupProfile.IsOn) Rlgl.DrawRenderBatchActive();
        drawPhase.Dispose();
        using var swapPhase = StartupProfile.Phase("swap");
        if (capturePath is not null)
        {
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(image, capturePath);
            Raylib.UnloadImage(image);
        }

        Raylib.EndDrawing();
        return size;
    }
}
