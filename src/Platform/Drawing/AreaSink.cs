namespace Platform.Drawing;

/// <summary>How the driver lets a frame drawn only where it changed reach the window (<see cref="BackBuffer"/>).</summary>
internal enum AreaSink
{
    /// <summary>Neither way: the back buffer after a swap is undefined, so every frame is drawn whole.</summary>
    None,

    /// <summary>The changed rectangles alone are copied from the back buffer into the window, no swap (GLX_MESA_copy_sub_buffer).</summary>
    CopySubBuffer,

    /// <summary>The usual swap, where the buffer drawn into is known to hold the last frame (GLX_EXT_buffer_age, age 1).</summary>
    BufferAge,
}
