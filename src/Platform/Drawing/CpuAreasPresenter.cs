namespace Platform.Drawing;

/// <summary>
/// Presents a changed-area frame composed on the CPU (<see cref="CpuCompositor"/>): the still layer's pixels with
/// the moving pictures blended over them, put into the window through memory shared with the X server or as a
/// plain image, the driver drawing nothing. Only where everything above the layer that meets an area is a
/// moving picture with its pixels read; otherwise nothing is done and the driver draws the areas.
/// </summary>
internal sealed unsafe class CpuAreasPresenter
{
    private readonly List<CpuCompositor.Placed> placed = [];

    public bool TryPresent(in FramePlan plan, RaylibBackend backend, DrawList frame, StillLayer still, MovingPictures moving, CpuCompositor cpu)
    {
        var areas = plan.Areas;
        if (areas is null || plan.DrawFrom == 0 || !CpuCompositor.MayCompose) return false;
        placed.Clear();
        var commands = frame.Commands;
        for (var i = plan.DrawFrom; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            var meets = false;
            for (var k = 0; k < areas.Count && !meets; k++) meets = backend.Meets(c, areas[k]);
            if (!meets) continue;
            if (c.Kind != DrawKind.Texture || moving.Find(i) is not { Pixels: not null } picture) return false;
            placed.Add(new CpuCompositor.Placed(picture, picture.At(c)));
        }

        return cpu.TryShow(still.Pixels, still.Size, areas, placed, plan.CpuSharesMemory);
    }
}
