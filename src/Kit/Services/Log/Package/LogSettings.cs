using Quorvel.Core.Util;
using Quorvel.Core.YelmLogger;

namespace Quorvel.Drak.Services.Log;

/// <summary>The remote log package's settings; made by <see cref="Builder"/>.</summary>
public sealed partial class LogSettings
{
    private LogSettings(Builder builder)
    {
        SplunkLoggingEnabled = builder.SplunkLoggingEnabled;
        SplunkLoggingMatchPattern = builder.SplunkLoggingMatchPattern;
        SplunkLoggingLevel = builder.SplunkLoggingLevel;
        SplunkLoggingSampleRate = builder.SplunkLoggingSampleRate;
        StoragePath = builder.StoragePath;
        LogBatcherSettings = builder.LogBatcherSettings;
        PerformanceBatcherSettings = builder.PerformanceBatcherSettings;
    }

    /// <summary>Registers the appender and its routing rule.</summary>
    public bool SplunkLoggingEnabled { get; }

    /// <summary>The routing rule's pattern on logger names; null adds no rule.</summary>
    public string? SplunkLoggingMatchPattern { get; }

    public LogLevel SplunkLoggingLevel { get; }

    /// <summary>1 keeps every message, 0 practically none.</summary>
    public int SplunkLoggingSampleRate { get; }

    /// <summary>Carried only: the job files live under the device's data folder.</summary>
    public string? StoragePath { get; }

    /// <summary>Carried only: the service uses <see cref="BatchLogSettings"/>.</summary>
    public BatcherSettings? LogBatcherSettings { get; }

    /// <summary>Carried only: the service uses <see cref="PerformanceBatchLogSettings"/>.</summary>
    public BatcherSettings? PerformanceBatcherSettings { get; }
}
