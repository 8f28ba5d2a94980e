using Quorvel.Metrics.Analytics.Adapters;

namespace Quorvel.Metrics.Analytics;

/// <summary>
/// Every tunable value of the analytics package, fixed once made. Made by <see cref="Builder"/>, which
/// starts from the defaults and checks the values; a caller changes a few values of a registered record
/// with <c>new Builder(settings)</c>.
/// </summary>
public sealed partial class AnalyticsSettings
{
    /// <summary>Only the app's identity; every other value is zero, false or null.</summary>
    public AnalyticsSettings(string? appId, string? appVersion)
    {
        AppId = appId;
        AppVersion = appVersion;
    }

    private AnalyticsSettings(Builder builder)
    {
        AppId = builder.AppId;
        AppVersion = builder.AppVersion;
        IsOffline = builder.IsOffline;
        Environment = builder.Environment;
        ColdStartLoadTime = builder.ColdStartLoadTime;
        TrackNonCritical = builder.TrackNonCritical;
        WasAlreadyInstalled = builder.WasAlreadyInstalled;
        LogServiceFacade = builder.LogServiceFacade;
        LogServiceAnalyticsRequired = builder.LogServiceAnalyticsRequired;
        Demographic = builder.Demographic;
        NewSessionAfterInactivityTimeSpan = builder.NewSessionAfterInactivityTimeSpan;
        AutoSaveEndSessionAfterTimeSpan = builder.AutoSaveEndSessionAfterTimeSpan;
        BetweenLanguageLogTimeSpan = builder.BetweenLanguageLogTimeSpan;
        BetweenDemographicLogTimeSpan = builder.BetweenDemographicLogTimeSpan;
        BetweenNotificationLogTimeSpan = builder.BetweenNotificationLogTimeSpan;
        BetweenVisitLogTimeSpan = builder.BetweenVisitLogTimeSpan;
        LowFrameRateInMs = builder.LowFrameRateInMs;
        FrameRateLimiterMultiplier = builder.FrameRateLimiterMultiplier;
        SendFpsToBackendForHighFrameRatesTimeSpan = builder.SendFpsToBackendForHighFrameRatesTimeSpan;
        SendFpsToBackendForLowFrameRatesTimeSpan = builder.SendFpsToBackendForLowFrameRatesTimeSpan;
        MaxFrameTimeStored = builder.MaxFrameTimeStored;
        DiscardRecordedEventTimeSpan = builder.DiscardRecordedEventTimeSpan;
        MissingCodeFlowTimeSpan = builder.MissingCodeFlowTimeSpan;
        SendRecordedEventEveryTimeSpan = builder.SendRecordedEventEveryTimeSpan;
        SentRecordedEventLimiterMultiplier = builder.SentRecordedEventLimiterMultiplier;
        SendCodeFlowEveryTimeSpan = builder.SendCodeFlowEveryTimeSpan;
        SentCodeFlowLimiterMultiplier = builder.SentCodeFlowLimiterMultiplier;
        MaxRecordedEventTime = builder.MaxRecordedEventTime;
        RecordedEventTimePowerBase = builder.RecordedEventTimePowerBase;
        TelemetryCodeFlowLimit = builder.TelemetryCodeFlowLimit;
        TelemetryRecordEventLimit = builder.TelemetryRecordEventLimit;
        TelemetryHeartBeatPeriod = builder.TelemetryHeartBeatPeriod;
    }

    /// <summary>Suffix of every stored key.</summary>
    public string? AppId { get; }

    public string? AppVersion { get; }

    /// <summary>Carried only; the session's offline flag lives in the shared state.</summary>
    public bool IsOffline { get; }

    public Environment Environment { get; }

    /// <summary>Seconds of loading already spent when the start notification arrives.</summary>
    public int ColdStartLoadTime { get; }

    /// <summary>The sampler's answer when no subscriber decides.</summary>
    public bool TrackNonCritical { get; }

    public bool WasAlreadyInstalled { get; }

    /// <summary>When set, performance, load-time and crash reports go to the remote log instead of tracking.</summary>
    public LogServiceBase? LogServiceFacade { get; }

    public bool LogServiceAnalyticsRequired { get; }

    public Demographic? Demographic { get; }

    public TimeSpan NewSessionAfterInactivityTimeSpan { get; }

    public TimeSpan AutoSaveEndSessionAfterTimeSpan { get; }

    public TimeSpan BetweenLanguageLogTimeSpan { get; }

    public TimeSpan BetweenDemographicLogTimeSpan { get; }

    public TimeSpan BetweenNotificationLogTimeSpan { get; }

    public TimeSpan BetweenVisitLogTimeSpan { get; }

    public float LowFrameRateInMs { get; }

    public float FrameRateLimiterMultiplier { get; }

    public TimeSpan SendFpsToBackendForHighFrameRatesTimeSpan { get; }

    public TimeSpan SendFpsToBackendForLowFrameRatesTimeSpan { get; }

    /// <summary>One-millisecond frame-time buckets; 0 turns frame-time collection off.</summary>
    public int MaxFrameTimeStored { get; }

    public TimeSpan DiscardRecordedEventTimeSpan { get; }

    public TimeSpan MissingCodeFlowTimeSpan { get; }

    public TimeSpan SendRecordedEventEveryTimeSpan { get; }

    public float SentRecordedEventLimiterMultiplier { get; }

    public TimeSpan SendCodeFlowEveryTimeSpan { get; }

    public float SentCodeFlowLimiterMultiplier { get; }

    public TimeSpan MaxRecordedEventTime { get; }

    public double RecordedEventTimePowerBase { get; }

    public int TelemetryCodeFlowLimit { get; }

    public int TelemetryRecordEventLimit { get; }

    public TimeSpan TelemetryHeartBeatPeriod { get; }
}
