namespace Platform.Device;

/// <summary>
/// What the window's graphics driver says of itself: its maker (GL_VENDOR), its device (GL_RENDERER), its version
/// text (GL_VERSION) and its memory in megabytes (0 where the driver does not report it). "Unknown" without a window.
/// </summary>
public sealed record GraphicsFacts(string Vendor, string Renderer, string Version, int MemoryMB)
{
    public static readonly GraphicsFacts Unknown = new(AndroidStandIn.Unknown, AndroidStandIn.Unknown, AndroidStandIn.Unknown, 0);

    /// <summary>True once a driver answered.</summary>
    public bool IsKnown => Version != AndroidStandIn.Unknown;
}
