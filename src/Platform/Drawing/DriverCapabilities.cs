namespace Platform.Drawing;

/// <summary>
/// What the window's driver offers a frame: how changed areas reach the window, the back buffer's age now
/// (asked of the driver only where the sink is <see cref="AreaSink.BufferAge"/>), and whether CPU-composed
/// areas may go through memory shared with the X server (false once the server refused a segment).
/// </summary>
internal readonly record struct DriverCapabilities(AreaSink Sink, int BackBufferAge, bool SharesMemory);
