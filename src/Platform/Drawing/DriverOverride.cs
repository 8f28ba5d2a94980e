namespace Platform.Drawing;

/// <summary>
/// A way of showing changed areas named in the environment, read once when the window opens, in place of the one
/// the driver offers first: so a test on one display can take each way another display would. Named where the
/// driver does not report its buffers' age, the back buffer is taken to keep the last frame (Mesa's software
/// driver under Xvfb keeps its one back buffer between swaps); a way it cannot take at all draws frames whole.
/// </summary>
internal static class DriverOverride
{
    /// <summary>"buffer-age" (swap over a back buffer of age 1), "copy-sub-buffer", or "plain-image" (CPU-composed areas never through shared memory).</summary>
    public const string Variable = "PLATFORM_FRAME_SINK";

    /// <summary>The sink named, null for the driver's own choice; and whether shared memory is refused.</summary>
    public static (AreaSink? Sink, bool RefuseSharedMemory) Read() => Environment.GetEnvironmentVariable(Variable) switch
    {
        "buffer-age" => (AreaSink.BufferAge, false),
        "copy-sub-buffer" => (AreaSink.CopySubBuffer, false),
        "plain-image" => (null, true),
        _ => (null, false),
    };
}
