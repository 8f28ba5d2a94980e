namespace Platform.Hosting;

/// <summary>Process-wide application settings the game sets at start-up.</summary>
public static class Application
{
    private static int targetFrameRate = 60;

    /// <summary>Frames per second the desktop host aims for.</summary>
    public static int TargetFrameRate
    {
        get => Volatile.Read(ref targetFrameRate);
        set
        {
            if (value is < 1 or > 1000) throw new ArgumentOutOfRangeException(nameof(value), value, "The frame rate must lie between 1 and 1000.");
            Volatile.Write(ref targetFrameRate, value);
        }
    }
}
