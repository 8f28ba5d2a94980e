namespace Platform.Scenes;

/// <summary>A routine wait of a number of seconds, of scaled or of real time. Holds no progress, so one instance may be yielded again and again.</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(double seconds, bool unscaled = false)
    {
        if (double.IsNaN(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A wait needs a number of seconds.");
        Seconds = seconds;
        Unscaled = unscaled;
    }

    public double Seconds { get; }

    public bool Unscaled { get; }
}
