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

        public LogSettings Build() => new(this);

        private void SetDefaults()
        {
            SplunkLoggingEnabled = true;
            SplunkLoggingMatchPattern = ".*";
            SplunkLoggingLevel = LogLevel.Error;
            SplunkLoggingSampleRate = 1;
            LogBatcherSettings = new BatcherSettings(10000, 16, 2000, 5, 3, false);
            PerformanceBatcherSettings = new BatcherSettings(10000, 16, 2000, 5, 3, false);
        }
    }
}
