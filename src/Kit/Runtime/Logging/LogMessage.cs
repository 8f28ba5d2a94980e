/*
 * Holds one log event in get-only properties, so it can be read after the logging call has
 * returned. The shorter constructors chain to the full one and leave Logger null. A stack trace
 * arrives as text or as a StackTrace object, and LogStackTraceAsString reads either.
 */
using System.Diagnostics;

namespace Quorvel.Core.YelmLogger;

/// <summary>One message as queued for a later write.</summary>
public sealed class LogMessage
{
    private readonly string? logStackTraceString;

    public LogMessage(
        LoggerBase? logger, LogLevel level, string? name, string? message, Exception? exception, string? stackTrace, DateTime timeOccurred)
    {
        Logger = logger;
        Level = level;
        Name = name;
        Message = message;
        Exception = exception;
        logStackTraceString = stackTrace;
        TimeOccurred = timeOccurred;
    }

    public LogMessage(LogLevel level, string? name, string? message, Exception? exception, string? stackTrace, DateTime timeOccurred)
        : this(null, level, name, message, exception, stackTrace, timeOccurred)
    {
    }

    /// <summary>
    /// Keeps the trace as an object and leaves the text null, which defers formatting. A bare null
    /// trace is ambiguous with the string overload and needs a cast.
    /// </summary>
    public LogMessage(LogLevel level, string? name, string? message, Exception? exception, StackTrace? stackTrace, DateTime timeOccurred)
        : this(null, level, name, message, exception, (string?)null, timeOccurred)
    {
        LogStackTrace = stackTrace;
    }

    public LogMessage(LogLevel level, string? name, string? message, Exception? exception, DateTime timeOccurred)
        : this(null, level, name, message, exception, (string?)null, timeOccurred)
    {
    }

    public LoggerBase? Logger { get; }

    public LogLevel Level { get; }

    public string? Name { get; }

    public string? Message { get; }

    public Exception? Exception { get; }

    public StackTrace? LogStackTrace { get; }

    public DateTime TimeOccurred { get; }

    /// <summary>
    /// Text given at construction wins, even when empty; otherwise the object is formatted on each
    /// read. Null when neither was given.
    /// </summary>
    public string? LogStackTraceAsString => logStackTraceString ?? LogStackTrace?.ToString();
}
