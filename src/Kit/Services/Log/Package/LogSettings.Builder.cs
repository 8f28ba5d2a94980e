/*
 * Collects the remote log settings in mutable form and turns them into a read-only LogSettings.
 * Every constructor applies the defaults first and then overlays the device's data path or an
 * existing settings object, so a failed null check that returns still leaves usable defaults.
 */
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Platform;
using Quorvel.Core.Util;
using Quorvel.Core.YelmLogger;

namespace Quorvel.Drak.Services.Log;

public sealed partial class LogSettings
{
    public sealed class Builder
    {
        public Builder()
            : this(DeviceInfo.Instance)
        {
        }

        /// <summary>
        /// A bare null argument does not compile, as it fits both this overload and the LogSettings
        /// one; cast it to choose.
        /// </summary>
        public Builder(DeviceInfoBase? deviceInfo)
        {
            SetDefaults();
            if (Preconditions.NotNull(deviceInfo, "deviceInfo"))
            {
                StoragePath = deviceInfo!.PersistentDataPath;
            }
        }

        /// <summary>The defaults, then every value of <paramref name="settings"/> when given.</summary>
        public Builder(LogSettings? settings)
        {
            SetDefaults();
            if (!Preconditions.NotNull(settings, "settings"))
            {
                return;
            }

            SplunkLoggingEnabled = settings!.SplunkLoggingEnabled;
            SplunkLoggingMatchPattern = settings.SplunkLoggingMatchPattern;
            SplunkLoggingLevel = settings.SplunkLoggingLevel;
            SplunkLoggingSampleRate = settings.SplunkLoggingSampleRate;
            StoragePath = settings.StoragePath;
            // Both batcher settings are taken over by reference, so the new settings share these
            // objects with the source.
            LogBatcherSettings = settings.LogBatcherSettings;
            PerformanceBatcherSettings = settings.PerformanceBatcherSettings;
        }

        public bool SplunkLoggingEnabled { get; set; }

        public string? SplunkLoggingMatchPattern { get; set; }

        public LogLevel SplunkLoggingLevel { get; set; }

        public int SplunkLoggingSampleRate { get; set; }

        public string? StoragePath { get; set; }

        public BatcherSettings? LogBatcherSettings { get; set; }

        public BatcherSettings? PerformanceBatcherSettings { get; set; }

        /// <summary>
        /// Each call makes a separate LogSettings from the current values; later changes to the
        /// builder's properties do not reach it.
        /// </summary>
        public LogSettings Build() => new(this);

        private void SetDefaults()
        {
            SplunkLoggingEnabled = true;
            // Being non-null, this pattern makes RegisterAppender add a routing rule; null would
            // register the appender without one.
            SplunkLoggingMatchPattern = ".*";
            SplunkLoggingLevel = LogLevel.Error;
            SplunkLoggingSampleRate = 1;
            LogBatcherSettings = DefaultBatcherSettings();
            PerformanceBatcherSettings = DefaultBatcherSettings();
        }

        /// <summary>
        /// The default limits of both the log and the performance batches (each its own object): 10000 queued
        /// entries, 16 batches out at once, 2000 entries a batch, a 5 s interval not restarted by a new entry,
        /// 3 retries.
        /// </summary>
        private static BatcherSettings DefaultBatcherSettings() =>
            new(maxQueuedJobs: 10000, maxConcurrentBatches: 16, maxBatchSize: 2000, interval: 5, maxRetries: 3, resetTimerOnNewBatch: false);
    }
}
