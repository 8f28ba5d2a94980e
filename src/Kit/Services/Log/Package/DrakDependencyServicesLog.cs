using Quorvel.Core.Platform;
using Quorvel.Core.Util;
using Quorvel.Core.YelmLogger;
using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Log;

/// <summary>
/// The remote log package: settings, sampler, the batching log service over the HTTP one with their job
/// files under the data folder (logCalls and queuedCalls), and the appender, registered with the logging
/// facade as "splunk" with its routing rule until the container is disposed. Not in the game's package set.
/// </summary>
public sealed class DrakDependencyServicesLog : Core.Drak.Dependency<DrakDependencyCorePlatform, DrakDependencyCoreUtil, DrakDependencyServicesCommon>
{
    public const string AppenderName = "splunk";
    public const string JobPath = "logCalls";
    public const string LogStorageFolder = "logCalls";
    public const string QueueStorageFolder = "queuedCalls";
    public const string JobFileName = "LogCalls";

    private static readonly Core.Drak.Factory<LogSettings> SettingsFactory =
        initializer => new LogSettings.Builder(initializer.Get<DeviceInfoBase>()).Build();

    private static readonly Core.Drak.Factory<LogSampler> SamplerFactory =
        initializer => new LogSampler(initializer.Get<LogSettings>().SplunkLoggingSampleRate, false);

    private static readonly Core.Drak.Factory<BatchLogSettings> BatchSettingsFactory = _ => new BatchLogSettings(10000, 16, 2000, 5, 3);

    private static readonly Core.Drak.Factory<PerformanceBatchLogSettings> PerformanceSettingsFactory =
        _ => new PerformanceBatchLogSettings(10000, 16, 2000, 5, 3);

    private static readonly Core.Drak.Factory<LogServiceBase> LogServiceFactory = initializer => initializer.Get<BatchedLogService>();

    private static readonly Core.Drak.Factory<EntryModifiersWrapper> ModifiersFactory = _ => new EntryModifiersWrapper();

    private static readonly Core.Drak.Factory<LogServiceAppender> AppenderFactory = initializer => new LogServiceAppender(
        initializer.Get<LogSampler>(),
        initializer.Get<LogServiceBase>(),
        initializer.Get<DeviceInfoBase>(),
        initializer.Get<EntryModifiersWrapper>(),
        initializer.Get<ThreadDispatcherBase>());

    public override void Init(Core.Drak.Builder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.SetFactory(SettingsFactory);
        builder.SetFactory(SamplerFactory);
        builder.SetFactory(BatchSettingsFactory);
        builder.SetFactory(PerformanceSettingsFactory);
        builder.SetFactory<BatchedLogService>(CreateLogService);
        builder.SetFactory(LogServiceFactory);
        builder.SetFactory(ModifiersFactory);
        builder.SetFactory(AppenderFactory);
        builder.AddDecorator<LogServiceAppender>(RegisterAppender);
    }

    // Job files only with a preference store, a dispatcher and a data folder; else entries live in memory only.
    private static BatchedLogService CreateLogService(Core.Drak.Initializer initializer)
    {
        var entrySettings = initializer.Get<BatchLogSettings>();
        var metricSettings = initializer.Get<PerformanceBatchLogSettings>();
        var preferences = initializer.Get<PreferencesBase>();
        var dispatcher = initializer.Get<ThreadDispatcherBase>();
        var deviceInfo = initializer.Get<DeviceInfoBase>();
        var dataPath = deviceInfo?.PersistentDataPath;

        FileJobStorage<LogEntry>? logStorage = null;
        FileJobStorage<LogEntry>? queueStorage = null;
        if (preferences is not null && dispatcher is not null && !string.IsNullOrEmpty(dataPath))
        {
            // One serial I/O queue for both: an entry moves from one storage to the other, and the file or batch
            // it leaves is let go only behind the write of its new line. Each storage bounds its own writes.
            var io = new SingleThreadDispatcher(int.MaxValue);
            logStorage = new FileJobStorage<LogEntry>(dispatcher, JobPath, Path.Join(dataPath, LogStorageFolder), JobFileName, io, entrySettings, new LogJobSerializer(), null);
            queueStorage = new FileJobStorage<LogEntry>(dispatcher, JobPath, Path.Join(dataPath, QueueStorageFolder), JobFileName, io, entrySettings, new LogJobSerializer(), null);
        }

        var client = initializer.Get<ServiceClientBase>();
        var inner = new LogService(client, client?.Settings, deviceInfo, queueStorage);
        return new BatchedLogService(inner, initializer.Get<IHeartBeat>(), entrySettings, metricSettings, logStorage, queueStorage, null);
    }

    private static LogServiceAppender RegisterAppender(Core.Drak.Initializer initializer, LogServiceAppender appender)
    {
        var settings = initializer.Get<LogSettings>();
        if (!settings.SplunkLoggingEnabled)
        {
            return appender;
        }

        Config.RegisterAppender(AppenderName, appender);
        Config.LogConfig? rule = null;
        if (settings.SplunkLoggingMatchPattern is { } pattern)
        {
            rule = new Config.LogConfig(true, settings.SplunkLoggingLevel, pattern, [AppenderName], null, safeMode: true);
            Config.Current.AddLogConfig(rule);
        }

        initializer.OnDispose<LogServiceAppender>(() =>
        {
            if (rule is not null)
            {
                Config.Current.RemoveLogConfig(rule);
            }

            Config.UnRegisterAppender(AppenderName);
        });
        return appender;
    }
}
