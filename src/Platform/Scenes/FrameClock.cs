namespace Platform.Scenes;

/// <summary>
/// The time of the current frame. It changes only between frames, so every callback of one frame
/// sees one instant. Scaled time follows <see cref="TimeScale"/>; unscaled time follows the host's clock.
/// </summary>
public sealed class FrameClock
{
    private float timeScale = 1f;

    /// <summary>Scaled seconds since the scene's first frame.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since the scene's first frame.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Scaled seconds of this frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of this frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Number of frames run so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Speed of scaled time: 1 is real time, 0 stops it.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be a finite number of 0 or more.");
            timeScale = value;
        }
    }

    internal void Advance(double unscaledSeconds)
    {
        if (!(unscaledSeconds >= 0) || double.IsInfinity(unscaledSeconds))
            throw new ArgumentOutOfRangeException(nameof(unscaledSeconds), unscaledSeconds, "A frame must last a finite number of seconds of 0 or more.");
        FrameCount++;
        UnscaledDeltaTime = (float)unscaledSeconds;
        UnscaledTime += unscaledSeconds;
        var scaled = unscaledSeconds * timeScale;
        DeltaTime = (float)scaled;
        Time += scaled;
    }
}
