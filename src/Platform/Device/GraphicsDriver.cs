namespace Platform.Device;

/// <summary>
/// Keeps what the graphics driver answered once the window's GL context was made (the driver is asked only with a
/// context current). The scene is built while the window opens and device facts are kept once read, so a read
/// meanwhile waits for the opening's answer rather than keep "Unknown" for the run.
/// </summary>
internal static class GraphicsDriver
{
    private static GraphicsFacts? answered;
    private static Action? waitForOpening;

    /// <summary>A window is being opened: reads wait with <paramref name="wait"/> until it answered or failed; null once it did.</summary>
    public static void WhileOpening(Action? wait) => Volatile.Write(ref waitForOpening, wait);

    /// <summary>The driver of the window now open answered.</summary>
    public static void Answered(GraphicsFacts facts) => Volatile.Write(ref answered, facts);

    public static GraphicsFacts Read()
    {
        if (Volatile.Read(ref answered) is { } known) return known;
        Volatile.Read(ref waitForOpening)?.Invoke();
        return Volatile.Read(ref answered) ?? GraphicsFacts.Unknown;
    }
}
