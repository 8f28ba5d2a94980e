namespace Quorvel.Metrics.UserAcquisition.Engine;

/// <summary>
/// The tracker's settings, fixed once built. The plain constructor leaves every value zero (one toggle
/// request, no retries); the builder starts from the package's defaults.
/// </summary>
public sealed class UATrackerSettings
{
    public UATrackerSettings()
    {
    }

    private UATrackerSettings(Builder builder)
    {
        GameBundleVersion = builder.GameBundleVersion;
        TrackerEnvironment = builder.TrackerEnvironment;
        TrackerLogLevel = builder.TrackerLogLevel;
        MMPToggleConfigRetryInitialDelay = builder.MMPToggleConfigRetryInitialDelay;
        MMPToggleConfigRetryIntervalMultiplier = builder.MMPToggleConfigRetryIntervalMultiplier;
        MMPToggleConfigMaxRetries = builder.MMPToggleConfigMaxRetries;
        MMPToggleConfigMaxRetryDelay = builder.MMPToggleConfigMaxRetryDelay;
    }

    /// <summary>Set again by the session start that carries a bundle version.</summary>
    public string? GameBundleVersion { get; internal set; }

    public TrackerEnvironment TrackerEnvironment { get; }

    public TrackerLogLevel TrackerLogLevel { get; }

    public TimeSpan MMPToggleConfigRetryInitialDelay { get; }

    public double MMPToggleConfigRetryIntervalMultiplier { get; }

    public int MMPToggleConfigMaxRetries { get; }

    public TimeSpan MMPToggleConfigMaxRetryDelay { get; }

    public sealed class Builder
    {
        public string? GameBundleVersion { get; set; }

        public TrackerEnvironment TrackerEnvironment { get; set; } = TrackerEnvironment.Sandbox;

        public TrackerLogLevel TrackerLogLevel { get; set; } = TrackerLogLevel.Verbose;

        public TimeSpan MMPToggleConfigRetryInitialDelay { get; set; } = TimeSpan.FromSeconds(1);

        public double MMPToggleConfigRetryIntervalMultiplier { get; set; } = 2.0;

        public int MMPToggleConfigMaxRetries { get; set; } = 3;

        public TimeSpan MMPToggleConfigMaxRetryDelay { get; set; } = TimeSpan.FromMinutes(1);

        public UATrackerSettings Build() => new(this);
    }
}
