using Platform.Diagnostics;
using Quorvel.Core.YelmLogger;

namespace Quorvel.Core.EngineUtil;

/// <summary>
/// A receiver for the engine's log entries. In this build it forwards nothing, like the kit's own
/// loggers; it still recognises entries raised by the logging system itself.
/// </summary>
public sealed class LogCallbackForwarder : IDisposable
{
    /// <summary>Message text, a line feed, then the stack trace.</summary>
    public const string Format = "{0}\n{1}";

    private static readonly string[] LoggingFrames = ["ConsoleAppender", "YelmLogger", "LogCallbackForwarder"];

    private readonly LoggerBase logger;
    private readonly bool preventRecursion;

    public LogCallbackForwarder(LoggerBase logger, bool preventRecursion)
    {
        this.logger = logger ?? throw new ArgumentNullException(nameof(logger));
        this.preventRecursion = preventRecursion;
    }

    public LogCallbackForwarder(string loggerName, bool preventRecursion)
        : this(LoggerFactory.Instance.ForName(loggerName ?? throw new ArgumentNullException(nameof(loggerName))), preventRecursion)
    {
    }

    public LogCallbackForwarder()
        : this(typeof(LogCallbackForwarder).FullName!, preventRecursion: true)
    {
    }

    public void Dispose() => logger.Dispose();

    public void Handler(string? message, string? stackTrace, EngineLogType type)
    {
        if (preventRecursion && ContainsRecursion(stackTrace))
            return;
        // Forwarding stops here: the kit's log calls produce no output in this build.
    }

    /// <summary>True for an entry raised from inside the logging system, which must not be logged again.</summary>
    public static bool ContainsRecursion(string? stackTrace) =>
        stackTrace is not null && LoggingFrames.Any(frame => stackTrace.Contains(frame, StringComparison.Ordinal));
}
