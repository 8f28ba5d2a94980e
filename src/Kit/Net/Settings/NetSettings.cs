namespace Quorvel.Core.Net;

/// <summary>
/// Tunable values of the network package: request time-outs, immediate retries of low-level errors and the
/// online check. Immutable once built; change it by building a copy from <see cref="Builder(NetSettings)"/>.
/// </summary>
public class NetSettings
{
    /// <summary>Host of the online check request; deployment configuration.</summary>
    public const string DefaultActiveCheckUrl = ServiceHosts.ApiHost;

    /// <summary>The default bound of a reply body: far above any reply of the maker's services.</summary>
    public const long DefaultMaxResponseBytes = 16L * 1024 * 1024;

    public TimeSpan ActiveCheckTimeoutTimeSpan { get; set; }

    public TimeSpan ActiveCheckArtificialLatency { get; set; }

    public TimeSpan PeriodicCheckDelayTimeSpan { get; set; }

    public string? ActiveCheckUrl { get; set; }

    public int ActiveCheckPort { get; set; }

    public float LagSignalThresholdFraction { get; set; }

    public TimeSpan DefaultTimeoutTimeSpan { get; set; }

    public TimeSpan DefaultProgressTimeoutTimeSpan { get; set; }

    public int MaxInternalErrorRetries { get; set; }

    public int MaxConcurrentRequests { get; set; }

    public TimeSpan WebQueueWaitForInternetTimeoutTimeSpan { get; set; }

    /// <summary>
    /// The most bytes of a reply body a web request keeps, counted after decompression (0 = no bound): a
    /// longer reply ends the request as a non-retried <see cref="WebError.UnknownError"/>.
    /// </summary>
    public long MaxResponseBytes { get; set; }

    /// <summary>Seconds form of <see cref="DefaultTimeoutTimeSpan"/>.</summary>
    public float DefaultTimeout => (float)DefaultTimeoutTimeSpan.TotalSeconds;

    public class Builder
    {
        public Builder()
        {
        }

        public Builder(NetSettings settings)
        {
            ArgumentNullException.ThrowIfNull(settings);
            ActiveCheckTimeoutTimeSpan = settings.ActiveCheckTimeoutTimeSpan;
            ActiveCheckArtificialLatency = settings.ActiveCheckArtificialLatency;
            PeriodicCheckDelayTimeSpan = settings.PeriodicCheckDelayTimeSpan;
            ActiveCheckUrl = settings.ActiveCheckUrl;
            ActiveCheckPort = settings.ActiveCheckPort;
            LagSignalThresholdFraction = settings.LagSignalThresholdFraction;
            DefaultTimeoutTimeSpan = settings.DefaultTimeoutTimeSpan;
            DefaultProgressTimeoutTimeSpan = settings.DefaultProgressTimeoutTimeSpan;
            MaxInternalErrorRetries = settings.MaxInternalErrorRetries;
            MaxConcurrentRequests = settings.MaxConcurrentRequests;
            WebQueueWaitForInternetTimeoutTimeSpan = settings.WebQueueWaitForInternetTimeoutTimeSpan;
            MaxResponseBytes = settings.MaxResponseBytes;
        }

        public TimeSpan ActiveCheckTimeoutTimeSpan { get; set; } = TimeSpan.FromSeconds(5);

        public TimeSpan ActiveCheckArtificialLatency { get; set; } = TimeSpan.Zero;

        public TimeSpan PeriodicCheckDelayTimeSpan { get; set; } = TimeSpan.FromSeconds(10);

        public string? ActiveCheckUrl { get; set; } = DefaultActiveCheckUrl;

        public int ActiveCheckPort { get; set; } = 80;

        public float LagSignalThresholdFraction { get; set; } = 0.5f;

        public TimeSpan DefaultTimeoutTimeSpan { get; set; } = TimeSpan.FromSeconds(15);

        public TimeSpan DefaultProgressTimeoutTimeSpan { get; set; } = TimeSpan.Zero;

        public int MaxInternalErrorRetries { get; set; } = 3;

        public int MaxConcurrentRequests { get; set; } = 10;

        public TimeSpan WebQueueWaitForInternetTimeoutTimeSpan { get; set; } = TimeSpan.FromSeconds(5);

        public long MaxResponseBytes { get; set; } = DefaultMaxResponseBytes;

        /// <summary>Seconds form of <see cref="DefaultTimeoutTimeSpan"/>.</summary>
        public float DefaultTimeout
        {
            get => (float)DefaultTimeoutTimeSpan.TotalSeconds;
            set => DefaultTimeoutTimeSpan = TimeSpan.FromSeconds(value);
        }

        public NetSettings Build() => new()
        {
            ActiveCheckTimeoutTimeSpan = ActiveCheckTimeoutTimeSpan,
            ActiveCheckArtificialLatency = ActiveCheckArtificialLatency,
            PeriodicCheckDelayTimeSpan = PeriodicCheckDelayTimeSpan,
            ActiveCheckUrl = ActiveCheckUrl,
            ActiveCheckPort = ActiveCheckPort,
            LagSignalThresholdFraction = LagSignalThresholdFraction,
            DefaultTimeoutTimeSpan = DefaultTimeoutTimeSpan,
            DefaultProgressTimeoutTimeSpan = DefaultProgressTimeoutTimeSpan,
            MaxInternalErrorRetries = MaxInternalErrorRetries,
            MaxConcurrentRequests = MaxConcurrentRequests,
            WebQueueWaitForInternetTimeoutTimeSpan = WebQueueWaitForInternetTimeoutTimeSpan,
            MaxResponseBytes = MaxResponseBytes,
        };
    }
}
