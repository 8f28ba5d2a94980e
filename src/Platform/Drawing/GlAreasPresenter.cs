using Platform.Diagnostics;
using Raylib_cs;

namespace Platform.Drawing;

/// <summary>
/// Presents a changed-area frame drawn by the driver: each area in a pass of its own, clipped to it, over the
/// background or the still layer's pixels, then the areas alone copied into the window (copy-sub-buffer sink)
/// or the frame swapped over a back buffer that held the last one (buffer-age sink).
/// </summary>
internal sealed class GlAreasPresenter
{
    public void Present(in FramePlan plan, RaylibBackend backend, DrawList frame, Color background, StillLayer still)
    {
        var areas = plan.Areas ?? throw new ArgumentException("A changed-area plan names its areas.", nameof(plan));
        var drawPhase = StartupProfile.Phase("draw");
        RaylibBackend.MakePending(frame);
        Raylib.BeginDrawing();
        // What meets two areas is drawn in both, each time over its background. Indexed, so a frame allocates no enumerator.
        for (var i = 0; i < areas.Count; i++)
        {
            var changed = areas[i];
            RaylibBackend.Clip(changed);
            if (plan.DrawFrom > 0) still.CopyInto(changed);
            else Raylib.ClearBackground(RaylibBackend.ToRaylib(background));
            backend.Draw(frame, plan.DrawFrom, frame.Count, changed);
            Raylib.EndScissorMode();
        }

        if (StartupProfile.IsOn) Rlgl.DrawRenderBatchActive();
        drawPhase.Dispose();
        using var swapPhase = StartupProfile.Phase("swap");
        if (plan.Sink == AreaSink.CopySubBuffer)
        {
            // In place of Raylib's end of frame: the batch drawn, the areas shown, no swap; the window's events polled as it would.
            Rlgl.DrawRenderBatchActive();
            for (var i = 0; i < areas.Count; i++) BackBuffer.CopyToWindow(areas[i], Raylib.GetScreenHeight());
            Raylib.PollInputEvents();
            return;
        }

        // Swapped over a back buffer that held the last frame, the window shows it whole as it was.
        Raylib.EndDrawing();
    }
}
