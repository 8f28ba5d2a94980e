/*
 * Builds the log package in a small container and checks what it leaves in two places outside
 * itself: the static logging configuration and the data folder on disk. Each test calls Build,
 * resolves the appender or service, and disposes the container, since removing the appender and
 * its rule is tied to that disposal. The configuration is shared by the whole process, so it is
 * reset before and after each test and the class runs in the logging collection. The last test
 * checks the default settings without a container.
 */
using Kit.Tests.Runtime.Logging;
using Quorvel.Core;
using Quorvel.Core.Platform;
using Quorvel.Core.Util;
using Quorvel.Core.YelmLogger;
using Quorvel.Drak.Services.Log;

namespace Kit.Tests.Services.Log;

/// <summary>
/// The remote log package in a container: its job files under the data folder, the "splunk" appender and
/// its rule for as long as the container lives, and the settings that switch parts off.
/// </summary>
[Collection(LoggingConfigurationCollection.Name)]
public sealed class LogPackageTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each one starts with an empty folder of its
    /// own and may assert on its whole contents.
    /// </summary>
    private readonly string data = Directory.CreateTempSubdirectory("remotelog-package-").FullName;

    // The test thread runs everything the container posts, when it pumps.
    private readonly ManualThreadDispatcher main = new(invokeOnThisThread: true);

    /// <summary>
    /// Appenders or rules left in the static configuration by an earlier test would otherwise be
    /// counted by IsRegistered and SplunkRules.
    /// </summary>
    public LogPackageTests() => Config.Reset();

    public void Dispose()
    {
        Config.Reset();
        main.Dispose();
        Directory.Delete(data, recursive: true);
    }

    private Drak Build(Action<Drak.Builder>? configure = null)
    {
        var builder = new Drak.Builder(new DrakSettings("tavrin-test", "1.0"));
        builder.Register<DrakDependencyServicesLog>();

        // Nothing process-wide beyond the logging configuration: no device facade, no task dispatcher.
        builder.RemoveDecorators<DeviceInfoBase>();
        builder.RemoveDecorators<ThreadDispatcherBase>();
        builder.SetFactory<DeviceInfoBase>(_ => new FixedDeviceInfo { DataPath = data });
        builder.SetFactory<ThreadDispatcherBase>(_ => main);
        // Runs after the registrations above, so a test can replace a factory or decorate the
        // package's settings before the container is built.
        configure?.Invoke(builder);
        return builder.Build(false);
    }

    /// <summary>
    /// Looks through the configuration's appender slots and compares by reference, so another
    /// appender of the same type does not count.
    /// </summary>
    private static bool IsRegistered(IAppender appender) =>
        Enumerable.Range(0, Config.MaxAppenders).Any(index => ReferenceEquals(Config.GetAppender(index), appender));

    /// <summary>
    /// Rules refer to appenders by name, so a rule and the registration of its appender are
    /// separate facts and the tests check both.
    /// </summary>
    private static Config.LogConfig[] SplunkRules() => [.. Config.Current.LogConfigs.Where(rule => rule.Appenders.Contains("splunk"))];

    [Fact]
    public void The_appender_is_registered_as_splunk_with_an_error_rule_for_every_logger_until_the_container_is_disposed()
    {
        var container = Build();
        var appender = container.Get<LogServiceAppender>();

        Assert.True(IsRegistered(appender));
        var rule = Assert.Single(SplunkRules());
        Assert.Equal((true, LogLevel.Error, ".*"), (rule.Enable, rule.Level, rule.Pattern.ToString()));
        var service = container.Get<LogServiceBase>();
        // Both types resolve to one instance, so entries logged through either end up in the same
        // batches.
        Assert.Same(container.Get<BatchedLogService>(), service);

        container.Dispose();

        Assert.False(IsRegistered(appender));
        Assert.Empty(SplunkRules());
        Assert.True(service.IsDisposed);
    }

    [Fact]
    public void Entries_are_kept_under_logCalls_in_the_data_folder_and_stay_there_before_sign_in()
    {
        var container = Build();
        var front = container.Get<BatchedLogService>();

        container.Get<LogServiceAppender>().WriteMessage(LogLevel.Error, "Game.Save", "could not save", null, null, new DateTime(2024, 3, 5, 7, 8, 9, DateTimeKind.Utc));
        front.Log("info", new Dictionary<string, object?> { ["m"] = "waiting" });
        // Splits the entries into two states: the appender's entry and the first one are in a
        // batch already handed on, the last one is still being collected when the container is
        // disposed. Both must be on disk afterwards.
        front.Flush();
        front.Log("info", new Dictionary<string, object?> { ["m"] = "later" });
        container.Dispose();

        // A batch sent before sign-in waits in its own file: the entries never move to queuedCalls.
        Assert.False(Directory.Exists(Path.Join(data, "queuedCalls", "logCalls")) && Directory.EnumerateFiles(Path.Join(data, "queuedCalls", "logCalls")).Any());
        // Reads the lines of all files together, so the assertions do not depend on how the
        // batches are spread over files.
        var logged = Directory.GetFiles(Path.Join(data, "logCalls", "logCalls")).Order(StringComparer.Ordinal).SelectMany(File.ReadAllLines).ToList();
        Assert.Equal(3, logged.Count);
        // Only the beginning is compared; the time and anything after it belong to the appender's
        // own tests.
        Assert.Single(logged, line => line.StartsWith("{\"logName\":\"Game.Save\",\"logLevel\":\"error\",\"message\":\"could not save\"", StringComparison.Ordinal));
        Assert.Contains("{\"m\":\"waiting\"},info", logged);
        Assert.Contains("{\"m\":\"later\"},info", logged);
    }

    [Fact]
    public void Without_a_preference_store_entries_are_kept_in_memory_only()
    {
        // The factory yields null, which the package must accept as having no store. The folder
        // staying empty after a log, a flush and a disposal shows that no job file was written.
        var container = Build(builder => builder.SetFactory<PreferencesBase>(_ => null!));
        var front = container.Get<BatchedLogService>();

        front.Log("info", new Dictionary<string, object?> { ["m"] = "a" });
        front.Flush();
        container.Dispose();

        Assert.Empty(Directory.GetFileSystemEntries(data));
    }

    [Fact]
    public void Switched_off_remote_logging_registers_no_appender_and_no_rule_but_the_service_exists()
    {
        // The decorator copies the settings it is given and changes one value, so the rest keep
        // their defaults.
        var container = Build(builder => builder.AddDecorator<LogSettings>((_, settings) => new LogSettings.Builder(settings) { SplunkLoggingEnabled = false }.Build()));

        Assert.False(IsRegistered(container.Get<LogServiceAppender>()));
        Assert.Empty(SplunkRules());
        Assert.NotNull(container.Get<LogServiceBase>());
        container.Dispose();
    }

    [Fact]
    public void Without_a_pattern_the_appender_is_registered_without_a_rule()
    {
        // A null pattern leaves out the rule alone, while SplunkLoggingEnabled set to false leaves
        // out the appender as well.
        var container = Build(builder => builder.AddDecorator<LogSettings>((_, settings) => new LogSettings.Builder(settings) { SplunkLoggingMatchPattern = null }.Build()));
        var appender = container.Get<LogServiceAppender>();

        Assert.True(IsRegistered(appender));
        Assert.Empty(SplunkRules());
        container.Dispose();
        // Removal of the appender on disposal does not depend on a rule having been added.
        Assert.False(IsRegistered(appender));
    }

    [Fact]
    public void The_settings_default_to_error_logging_of_every_logger_kept_under_the_devices_data_folder()
    {
        var settings = new LogSettings.Builder(new FixedDeviceInfo { DataPath = data }).Build();
        // Built from finished settings instead of a device, so the storage path has to be carried
        // over from them.
        var copy = new LogSettings.Builder(settings).Build();

        Assert.Equal((true, ".*", LogLevel.Error, 1, data), (settings.SplunkLoggingEnabled, settings.SplunkLoggingMatchPattern, settings.SplunkLoggingLevel, settings.SplunkLoggingSampleRate, settings.StoragePath));
        Assert.Equal((10000, 16, 2000, TimeSpan.FromSeconds(5), 3, false), Limits(settings.LogBatcherSettings!));
        Assert.Equal(settings.StoragePath, copy.StoragePath);
        Assert.Null(new LogSettings.Builder((DeviceInfoBase?)null).StoragePath);
        // The fourth argument is in seconds: 5 becomes a TimeSpan of five seconds. The timer reset
        // is not passed and comes out false.
        Assert.Equal((10000, 16, 2000, TimeSpan.FromSeconds(5), 3, false), Limits(new BatchLogSettings(10000, 16, 2000, 5, 3)));
    }

    /// <summary>
    /// One tuple lets a single assertion compare the limits, in the order of the BatchLogSettings
    /// constructor with the timer reset last.
    /// </summary>
    private static (int, int, int, TimeSpan, int, bool) Limits(BatcherSettings settings) =>
        (settings.MaxQueuedJobs, settings.MaxConcurrentBatches, settings.MaxBatchSize, settings.IntervalTimeSpan, settings.MaxRetries, settings.ResetTimerOnNewBatch);
}
