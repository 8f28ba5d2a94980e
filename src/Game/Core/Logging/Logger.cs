using Platform.Diagnostics;

namespace Tavrin.Utilities.Logging;

/// <summary>
/// The game's logging facade over the rotating file logger. Empty until <see cref="Initialize"/>:
/// messages logged before it are lost.
/// </summary>
public static class Logger
{
    // Scenes may start on several threads at once (tests do): the first start makes the one system.
    private static readonly object Gate = new();
    private static ILoggingSystem? _logger;
    private static LoggerConfig? _config;
    private static Action<string>? crashReportingLog;

    /// <summary>Creates the logging system on the first call; a later call only replaces the stored configuration (used by <see cref="Debug"/>).</summary>
    public static void Initialize(LoggerConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        lock (Gate)
        {
            _logger ??= new LoggingSystem();
            _config = config;
            _logger.Initialize(config);
        }
    }

    /// <summary>
    /// The crash-reporting library's log, once the start-up has set that library up: every Info, Warn and
    /// Error line also goes there, so a crash report carries the recent history.
    /// </summary>
    public static Action<string>? CrashReportingLog
    {
        get => Volatile.Read(ref crashReportingLog);
        set => Volatile.Write(ref crashReportingLog, value);
    }

    public static void Info(string text) => Log(text, LogLevel.Info);

    public static void Warn(string text) => Log(text, LogLevel.Warn);

    public static void Error(string text) => Log(text, LogLevel.Error);

    /// <summary>Console only, never the log files.</summary>
    public static void Debug(string text)
    {
        if (_config?.EnableConsoleLogs == true) EngineLog.Info(text);
    }

    /// <summary>Every kept log file's text, oldest first; null before <see cref="Initialize"/>.</summary>
    public static string? ReadLogs() => _logger?.ReadLogs();

    /// <summary>As <see cref="ReadLogs"/>, read off the caller's thread; null before <see cref="Initialize"/>.</summary>
    public static Task<string?> ReadLogsAsync() =>
        _logger is { } logger ? logger.ReadLogsAsync().ContinueWith(static t => (string?)t.Result, TaskScheduler.Default) : Task.FromResult<string?>(null);

    /// <summary>Writes the buffered messages now (the game does so on quit); false when nothing was written or a write failed.</summary>
    public static bool Flush() => _logger?.Flush() ?? false;

    public static void Terminate() => _logger?.Terminate();

    /// <summary>The system in use, or none before <see cref="Initialize"/>.</summary>
    internal static ILoggingSystem? System => _logger;

    private static void Log(string text, LogLevel level)
    {
        _logger?.Log(text, level);
        CrashReportingLog?.Invoke(text);
    }

    /// <summary>Installs a given system, or none; the process keeps one for its life otherwise.</summary>
    internal static void Replace(ILoggingSystem? system, LoggerConfig? config = null)
    {
        lock (Gate)
        {
            _logger?.Terminate();
            _logger = system;
            _config = config;
        }
    }
}
