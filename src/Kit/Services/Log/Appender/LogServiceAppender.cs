using System.Globalization;
using System.Reflection;
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Platform;
using Quorvel.Core.Util;
using Quorvel.Core.YelmLogger;

namespace Quorvel.Drak.Services.Log;

/// <summary>
/// The logging facade's remote appender ("splunk"): each message routed to it becomes one remote log
/// entry with the logger name, level, text, time, exception details and the kit package of the logger,
/// sent as a batch of one with the device fields as batch modifiers. With a dispatcher, everything after
/// the sampling runs on the dispatcher's thread, where the log service wants its calls.
/// </summary>
public class LogServiceAppender : AppenderBase
{
    public const int StackTraceMaxLength = 5000;

    /// <summary>Messages of loggers in this namespace are never sent, so the package cannot feed itself.</summary>
    public static readonly string LogServiceAppenderNameSpace = typeof(LogServiceAppender).Namespace!;

    private const string EngineApplicationType = "Platform.Hosting.Application, Platform";
    private const string EngineVersionProperty = "EngineVersion";

    private static readonly IReadOnlyDictionary<LogLevel, string> logLevelToString = new Dictionary<LogLevel, string>
    {
        [LogLevel.Trace] = "trace",
        [LogLevel.Debug] = "debug",
        [LogLevel.Info] = "info",
        [LogLevel.Warn] = "warn",
        [LogLevel.Error] = "error",
    };

    private readonly LogSampler? sampler;
    private readonly ILogService? logService;
    private readonly ThreadDispatcherBase? dispatcher;
    private readonly List<IEntryModifier> entryModifiers = [];

    public LogServiceAppender(LogSampler? sampler, ILogService? logService, IEnumerable<IEntryModifier>? entryModifiers)
        : this(sampler, logService, DeviceInfo.Instance, entryModifiers, null)
    {
    }

    public LogServiceAppender(LogSampler? sampler, ILogService? logService, DeviceInfoBase? deviceInfo, IEnumerable<IEntryModifier>? entryModifiers)
        : this(sampler, logService, deviceInfo, entryModifiers, null)
    {
    }

    public LogServiceAppender(LogSampler? sampler, ILogService? logService, DeviceInformation? deviceInformation, IEnumerable<IEntryModifier>? entryModifiers, ThreadDispatcherBase? dispatcher)
        : this(sampler, logService, deviceInformation?.BaseInstance, entryModifiers, dispatcher)
    {
    }

    public LogServiceAppender(LogSampler? sampler, ILogService? logService, DeviceInfoBase? deviceInfo, IEnumerable<IEntryModifier>? entryModifiers, ThreadDispatcherBase? dispatcher)
    {
        if (!Preconditions.NotNull(logService, "logService"))
        {
            return;
        }

        this.sampler = sampler;
        this.logService = logService;
        this.dispatcher = dispatcher;
        if (entryModifiers is not null)
        {
            this.entryModifiers.AddRange(entryModifiers.Where(modifier => modifier is not null));
        }

        this.entryModifiers.Add(new EntryModifierPackageInfo());
        DeviceInfoBatchModifiers = BuildDeviceModifiers(deviceInfo ?? DeviceInfo.Instance);
    }

    /// <summary>One operation that may add or change fields of an entry before it is sent.</summary>
    public interface IEntryModifier
    {
        void Modify(IDictionary<string, object?> entry);
    }

    /// <summary>The device fields sent as batch modifiers with every entry; built once.</summary>
    public IReadOnlyDictionary<string, object?> DeviceInfoBatchModifiers { get; } = new Dictionary<string, object?>();

    public override bool UsesStackTrace => true;

    public override bool UsesStackTraceForLevel(LogLevel logLevel) => logLevel == LogLevel.Error;

    public void AddEntryModifier(IEntryModifier? modifier)
    {
        if (Preconditions.NotNull(modifier, "modifier"))
        {
            entryModifiers.Add(modifier!);
        }
    }

    public override void WriteMessage(LogLevel level, string name, string message, Exception? e, string? stackTrace, DateTime timeOccurred)
    {
        if (logService is null)
        {
            return;
        }

        // Sampling is decided on the logging thread, before any work is posted.
        if (sampler is not null && !sampler.IsSampled(Config.PlayerId))
        {
            return;
        }

        if (dispatcher is null)
        {
            WriteMessageInternal(level, name, message, e, stackTrace, timeOccurred);
        }
        else
        {
            dispatcher.Invoke(() => WriteMessageInternal(level, name, message, e, stackTrace, timeOccurred));
        }
    }

    /// <summary>"yyyy-MM-dd HH:mm:sszzz" with the time's own offset: +00:00 for a UTC time, the local one for a local time.</summary>
    internal static string OccurredAt(DateTime time)
    {
        DateTimeOffset stamped;
        try
        {
            stamped = new DateTimeOffset(time);
        }
        catch (ArgumentOutOfRangeException)
        {
            // A local time at the very ends of the calendar cannot carry its offset.
            stamped = new DateTimeOffset(DateTime.SpecifyKind(time, DateTimeKind.Utc));
        }

        return stamped.ToString("yyyy-MM-dd HH:mm:sszzz", CultureInfo.InvariantCulture);
    }

    private static string Cut(string trace) => trace.Length > StackTraceMaxLength ? trace[..StackTraceMaxLength] : trace;

    private static Dictionary<string, object?> BuildDeviceModifiers(DeviceInfoBase deviceInfo)
    {
        var modifiers = new Dictionary<string, object?>();
        Add(modifiers, "DeviceOS", () => deviceInfo.OperatingSystem);
        Add(modifiers, "DeviceOSVersion", () => deviceInfo.OperatingSystemVersion?.ToString());
        Add(modifiers, "DeviceId", () => deviceInfo.DeviceUniqueIdentifier);
        Add(modifiers, "DeviceCarrier", () => deviceInfo.CarrierName);
        Add(modifiers, "DeviceLocale", () => deviceInfo.LocaleCode);
        Add(modifiers, "DeviceTimeZone", () => deviceInfo.TimeZone);
        Add(modifiers, "DeviceFormFactor", () => deviceInfo.FormFactor.ToString());
        Add(modifiers, "DeviceManufacturer", () => deviceInfo.Manufacturer);
        Add(modifiers, "DeviceModel", () => deviceInfo.DeviceModel);
        Add(modifiers, "DeviceClientId", () => deviceInfo.ClientId.ToString());
        Add(modifiers, "DevicePlatform", () => deviceInfo.Platform.ToString());
        Add(modifiers, "EngineVersion", EngineVersion);
        return modifiers;
    }

    // A value that cannot be read is "Unknown"; a missing one (null) leaves its key out.
    private static void Add(Dictionary<string, object?> modifiers, string key, Func<string?> read)
    {
        string? value;
        try
        {
            value = read();
        }
        catch (Exception)
        {
            value = DeviceInfoConstants.UnknownValue;
        }

        if (value is not null)
        {
            modifiers[key] = value;
        }
    }

    private static string? EngineVersion()
    {
        Type? application;
        try
        {
            application = Type.GetType(EngineApplicationType, throwOnError: false);
        }
        catch (Exception)
        {
            application = null;
        }

        if (application is null)
        {
            return null;
        }

        try
        {
            return application.GetProperty(EngineVersionProperty, BindingFlags.Public | BindingFlags.Static)?.GetValue(null) as string ?? "unknown";
        }
        catch (Exception)
        {
            return "unknown";
        }
    }

    private void WriteMessageInternal(LogLevel level, string? name, string? message, Exception? e, string? stackTrace, DateTime timeOccurred)
    {
        if (e is AggregateException aggregate)
        {
            foreach (var inner in aggregate.Flatten().InnerExceptions)
            {
                Send(level, name, message, inner, null, timeOccurred);
            }

            return;
        }

        // An exception brings its own stack trace; the facade's is for messages without one.
        Send(level, name, message, e, e is null ? stackTrace : null, timeOccurred);
    }

    private void Send(LogLevel level, string? name, string? message, Exception? e, string? stackTrace, DateTime timeOccurred)
    {
        name ??= string.Empty;
        message ??= string.Empty;
        if (logService!.IsDisposed
            || message.Contains("log/v1", StringComparison.Ordinal)
            || message.Contains("Dropping log messages", StringComparison.Ordinal)
            || name.Contains(LogServiceAppenderNameSpace, StringComparison.Ordinal))
        {
            return;
        }

        var levelText = logLevelToString.TryGetValue(level, out var known) ? known : level.ToString().ToLowerInvariant();
        var fields = new Dictionary<string, object?>
        {
            ["logName"] = name,
            ["logLevel"] = levelText,
            ["message"] = message,
            ["occurredAtTime"] = OccurredAt(timeOccurred),
        };
        if (e is not null)
        {
            var chain = new List<string>();
            var innermost = e;
            for (var current = e; current is not null; current = current.InnerException)
            {
                chain.Add(current.GetType().Name);
                innermost = current;
            }

            fields["exceptionType"] = string.Join("-", chain);
            fields["exceptionMessage"] = innermost.Message;
            fields["stackTrace"] = innermost.StackTrace is { } trace ? Cut(trace) : "null";
        }
        else if (stackTrace is not null)
        {
            fields["stackTrace"] = Cut(stackTrace);
        }

        foreach (var modifier in entryModifiers)
        {
            try
            {
                modifier.Modify(fields);
            }
            catch (Exception)
            {
                // One modifier's fault must not cost the entry; the others still run.
            }
        }

        logService.Log([new LogEntry(levelText, fields)], new Dictionary<string, object?>(DeviceInfoBatchModifiers)).IgnoreErrors();
    }
}
