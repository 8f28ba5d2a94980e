namespace Platform.Drawing;

/// <summary>Who composes a changed-area frame's pixels (<see cref="FramePlan"/>).</summary>
internal enum Composition
{
    /// <summary>The GL driver draws them.</summary>
    Gl,

    /// <summary>
    /// The CPU, from the still layer's pixels and the moving pictures, put into the window (<see cref="CpuCompositor"/>),
    /// where everything above the layer that meets the areas is a moving picture; the driver draws them otherwise.
    /// </summary>
    CpuWherePictures,
}
