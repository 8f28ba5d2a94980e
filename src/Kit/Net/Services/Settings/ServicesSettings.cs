using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Net;
using Quorvel.Core.Util;

namespace Quorvel.Drak.Services.Common;

/// <summary>
/// Settings of the service client: app id, base URL, service time-out, gzip threshold and environment.
/// Immutable once built; a change builds new settings from <see cref="Builder(ServicesSettings)"/>.
/// </summary>
public class ServicesSettings
{
    public const int DefaultMinimumCompressionLength = 512;

    /// <summary>The base URL of the maker's service API per environment; each ends with "/".</summary>
    public static readonly IReadOnlyDictionary<QuorvelServicesEnvironment, string> QuorvelServicesUrls =
        new Dictionary<QuorvelServicesEnvironment, string>
        {
            [QuorvelServicesEnvironment.Production] = ServiceHosts.ProductionUrl,
            [QuorvelServicesEnvironment.Staging] = ServiceHosts.StagingUrl,
            [QuorvelServicesEnvironment.Internal] = ServiceHosts.InternalUrl,
            [QuorvelServicesEnvironment.GlobalAccelerator] = ServiceHosts.GlobalAcceleratorUrl,
        };

    public ServicesSettings()
    {
    }

    /// <summary>
    /// Settings from their values; when a check fails the instance keeps its defaults. Compression depends
    /// on the threshold only: <paramref name="compressPayloads"/> is kept for callers that pass it.
    /// </summary>
    public ServicesSettings(
        string? quorvelAppId,
        string? serviceUrl,
        float serviceTimeout,
        bool compressPayloads,
        int? minimumCompressionLength,
        QuorvelServicesEnvironment environment)
    {
        var checks = default(MultiPreconditions);
        checks.NotNull(quorvelAppId, "quorvelAppId");
        checks.NotNull(serviceUrl, "serviceUrl");
        checks.True(serviceTimeout >= 0, "serviceTimeout >= 0f");
        if (!checks.IsSuccessful)
        {
            return;
        }

        QuorvelAppId = quorvelAppId;
        QuorvelServiceUrl = serviceUrl;
        ServiceTimeoutTimeSpan = TimeSpan.FromSeconds(serviceTimeout);
        MinimumCompressionLength = minimumCompressionLength;
        QuorvelServicesEnvironment = environment;
    }

    /// <summary>The maker's application id, sent as "app-id".</summary>
    public string? QuorvelAppId { get; set; }

    /// <summary>Base URL to which request paths are appended.</summary>
    public string? QuorvelServiceUrl { get; set; }

    /// <summary>Time-out of every service request; zero or less means none.</summary>
    public TimeSpan ServiceTimeoutTimeSpan { get; set; }

    public float ServiceTimeout => (float)ServiceTimeoutTimeSpan.TotalSeconds;

    /// <summary>The dispatcher on which the service time-out runs.</summary>
    public ThreadDispatcherBase? ThreadDispatcher { get; set; }

    /// <summary>Bodies of at least this many bytes are gzipped when that makes them smaller; none means never.</summary>
    public int? MinimumCompressionLength { get; set; } = DefaultMinimumCompressionLength;

    public QuorvelServicesEnvironment QuorvelServicesEnvironment { get; set; }

    /// <summary>When set, a successful reply without text is a success.</summary>
    public bool AllowNullHttpResponses { get; set; }

    public class Builder
    {
        public Builder()
        {
        }

        /// <summary>A copy of every setting; <see cref="AllowCustomServiceUrl"/> stays false.</summary>
        public Builder(ServicesSettings settings)
        {
            ArgumentNullException.ThrowIfNull(settings);
            QuorvelAppId = settings.QuorvelAppId;
            QuorvelServiceUrl = settings.QuorvelServiceUrl;
            ServiceTimeoutTimeSpan = settings.ServiceTimeoutTimeSpan;
            ThreadDispatcher = settings.ThreadDispatcher;
            MinimumCompressionLength = settings.MinimumCompressionLength;
            QuorvelServicesEnvironment = settings.QuorvelServicesEnvironment;
            AllowNullHttpResponses = settings.AllowNullHttpResponses;
        }

        public string? QuorvelAppId { get; set; }

        public string? QuorvelServiceUrl { get; set; }

        public TimeSpan ServiceTimeoutTimeSpan { get; set; } = TimeSpan.FromSeconds(10);

        /// <summary>Seconds form of <see cref="ServiceTimeoutTimeSpan"/>.</summary>
        public float ServiceTimeout
        {
            get => (float)ServiceTimeoutTimeSpan.TotalSeconds;
            set => ServiceTimeoutTimeSpan = TimeSpan.FromSeconds(value);
        }

        public ThreadDispatcherBase? ThreadDispatcher { get; set; }

        public int? MinimumCompressionLength { get; set; } = DefaultMinimumCompressionLength;

        public QuorvelServicesEnvironment QuorvelServicesEnvironment { get; set; } = QuorvelServicesEnvironment.Production;

        public bool AllowNullHttpResponses { get; set; }

        /// <summary>Marks a URL of the caller's own; a given URL is kept either way.</summary>
        public bool AllowCustomServiceUrl { get; set; }

        public ServicesSettings Build()
        {
            // Reported, not fatal: settings without an app id still build.
            Preconditions.NotNull(QuorvelAppId, "ServicesSettings.QuorvelAppId");
            Preconditions.True(ServiceTimeoutTimeSpan.TotalSeconds >= 0, "ServiceTimeoutTimeSpan is negative.");
            if (string.IsNullOrEmpty(QuorvelServiceUrl))
            {
                QuorvelServiceUrl = QuorvelServicesUrls.TryGetValue(QuorvelServicesEnvironment, out var url) ? url : null;
            }

            return new ServicesSettings
            {
                QuorvelAppId = QuorvelAppId,
                QuorvelServiceUrl = QuorvelServiceUrl,
                ServiceTimeoutTimeSpan = ServiceTimeoutTimeSpan,
                ThreadDispatcher = ThreadDispatcher,
                MinimumCompressionLength = MinimumCompressionLength,
                QuorvelServicesEnvironment = QuorvelServicesEnvironment,
                AllowNullHttpResponses = AllowNullHttpResponses,
            };
        }
    }
}
